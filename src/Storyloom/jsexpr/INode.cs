namespace Storyloom.JsExpr;

/// <summary>A node of the syntax tree. Its text form is <see cref="object.ToString"/>.</summary>
public interface INode
{
    /// <summary>Walks the children, then reports this node to the listener, which drives the machine.</summary>
    void Walk(JsListener listener);
}
