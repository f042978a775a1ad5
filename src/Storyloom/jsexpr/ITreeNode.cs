namespace Storyloom.JsExpr;

/// <summary>
/// A node's share of the walk and of its text form, driven from an explicit stack (<see cref="TreeWalk"/>,
/// <see cref="TextFormBuilder"/>): a flat chain of ten thousand operators leans ten thousand nodes deep, and
/// neither the walk nor the text may recurse once per node.
/// </summary>
internal interface ITreeNode : INode
{
    /// <summary>Writes the entry line and schedules the children, then <see cref="Leave"/>.</summary>
    void Enter(TreeWalk walk);

    /// <summary>Writes the exit line, if any, and reports the node to the listener.</summary>
    void Leave(JsListener listener);

    /// <summary>Appends the text form, scheduling the children's texts rather than building them.</summary>
    void AppendText(TextFormBuilder form);
}
