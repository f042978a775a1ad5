/*
 * Holds typed handlers in the order they were added and calls them one after another with the same
 * value, logging a failure and going on to the next.
 */
using Storyloom.Engine.Logging;

namespace Storyloom.Engine.Ui;

/// <summary>Handlers of a widget event that carries a value (a dropdown's new index, a text input's text).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _handlers = [];

    public int Count => _handlers.Count;

    public void AddListener(Action<T> handler) => _handlers.Add(handler);

    public void RemoveListener(Action<T> handler) => _handlers.Remove(handler);

    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke(T value)
    {
        // Runs over a snapshot, so handlers may add or remove listeners meanwhile; such changes
        // count from the next Invoke.
        foreach (var handler in _handlers.ToArray())
        {
            try
            {
                handler(value);
            }
            catch (Exception ex)
            {
                Log.Error($"UI: a handler failed: {ex.GetType().Name}: {ex.Message}", ex);
            }
        }
    }

    internal UiEvent<T> Copy()
    {
        var copy = new UiEvent<T>();
        copy._handlers.AddRange(_handlers);
        return copy;
    }
}
