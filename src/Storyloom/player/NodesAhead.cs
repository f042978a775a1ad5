using System.Diagnostics;
using Storyloom.Engine;

namespace Storyloom.Player;

/// <summary>
/// Copies of the screen's templates made while the reader reads, a few a frame, so that the frame that
/// shows the next slot (or panel) only attaches them: a copy is made exactly as <see cref="Node.Instantiate"/>
/// makes one (a deep clone with its inner references remapped), then given its parent when it is taken,
/// which is all <see cref="Node.Instantiate"/> does after the clone. A copy out of the world runs nothing
/// (no awakening, no update, nothing drawn) until it is attached.
/// </summary>
internal sealed class NodesAhead
{
    // How long a frame spends on copies; at least one is made when any is wanted.
    private static readonly long Budget = Stopwatch.Frequency / 2000;

    private readonly Dictionary<Node, Stack<Node>> _ready = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Node, int> _wanted = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies of <paramref name="template"/> ready to be taken.</summary>
    public int Ready(Node template) => _ready.TryGetValue(template, out var copies) ? copies.Count : 0;

    /// <summary>Forgets what was wanted; the copies already made stay, up to what is wanted next.</summary>
    public void StartWants() => _wanted.Clear();

    /// <summary>Asks for at least <paramref name="count"/> copies of <paramref name="template"/>.</summary>
    public void Want(Node? template, int count)
    {
        if (template is null || count <= 0)
        {
            return;
        }

        _wanted[template] = Math.Max(count, _wanted.GetValueOrDefault(template));
    }

    /// <summary>Lets go of the copies no longer wanted, so the pool never holds more than the next step needs.</summary>
    public void EndWants()
    {
        foreach (var (template, copies) in _ready)
        {
            var keep = _wanted.GetValueOrDefault(template);
            while (copies.Count > keep)
            {
                copies.Pop();
            }
        }
    }

    /// <summary>Makes the wanted copies that are missing, within a frame's budget; true while some are still missing.</summary>
    public bool MakeSome()
    {
        if (_wanted.Count == 0)
        {
            return false;
        }

        var started = Stopwatch.GetTimestamp();
        foreach (var (template, count) in _wanted)
        {
            if (!_ready.TryGetValue(template, out var copies))
            {
                copies = new Stack<Node>(count);
                _ready[template] = copies;
            }

            while (copies.Count < count)
            {
                copies.Push(Node.Instantiate(template, null));
                if (Stopwatch.GetTimestamp() - started >= Budget)
                {
                    return true;
                }
            }
        }

        _wanted.Clear();
        return false;
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>: one made ahead when there is one, else made now.</summary>
    public Node Instantiate(Node template, Node? parent)
    {
        if (!_ready.TryGetValue(template, out var copies) || !copies.TryPop(out var copy))
        {
            return Node.Instantiate(template, parent);
        }

        if (parent is not null)
        {
            copy.SetParent(parent);
        }

        return copy;
    }

    /// <summary>Lets go of every copy and want (the screen is leaving, or its templates changed).</summary>
    public void Clear()
    {
        _ready.Clear();
        _wanted.Clear();
    }
}
