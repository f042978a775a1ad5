using Storyloom.Engine.Logging;

namespace Storyloom.Engine.Ui;

/// <summary>Handlers of a widget event (a button's press), which can be added, removed or all replaced; a failing handler is logged and the others still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _handlers = [];

    public int Count => _handlers.Count;

    public void AddListener(Action handler) => _handlers.Add(handler);

    public void RemoveListener(Action handler) => _handlers.Remove(handler);

    public void RemoveAllListeners() => _handlers.Clear();

    /// <summary>Replaces every handler with this one.</summary>
    public void Set(Action handler)
    {
        _handlers.Clear();
        _handlers.Add(handler);
    }

    public void Invoke()
    {
        foreach (var handler in _handlers.ToArray())
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Log.Error($"UI: a handler failed: {ex.GetType().Name}: {ex.Message}", ex);
            }
        }
    }

    internal UiEvent Copy()
    {
        var copy = new UiEvent();
        copy._handlers.AddRange(_handlers);
        return copy;
    }
}
