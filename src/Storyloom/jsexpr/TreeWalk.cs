namespace Storyloom.JsExpr;

/// <summary>
/// The depth-first, left-to-right walk of a syntax tree, with the pending steps on a stack of its
/// own instead of the call stack. The lines written and the listener's calls are those of a
/// recursive walk, in the same order.
/// </summary>
internal sealed class TreeWalk
{
    private readonly Stack<(INode Node, bool Leaving)> _pending = new();

    private TreeWalk(JsListener listener)
    {
        Listener = listener;
    }

    public JsListener Listener { get; }

    public static void Run(ITreeNode root, JsListener listener)
    {
        var walk = new TreeWalk(listener);
        root.Enter(walk);
        while (walk._pending.TryPop(out var step))
        {
            if (step.Leaving)
            {
                ((ITreeNode)step.Node).Leave(listener);
            }
            else if (step.Node is ITreeNode node)
            {
                node.Enter(walk);
            }
            else
            {
                step.Node.Walk(listener);
            }
        }
    }

    /// <summary>Schedules a child's walk. Steps run last scheduled first: a node schedules its own leaving, then its children from the last.</summary>
    public void Then(INode child) => _pending.Push((child, false));

    /// <summary>Schedules <paramref name="node"/>'s leaving, after every step scheduled later.</summary>
    public void ThenLeave(ITreeNode node) => _pending.Push((node, true));
}
