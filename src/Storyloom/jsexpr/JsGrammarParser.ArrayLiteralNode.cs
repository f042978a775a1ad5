/*
 * Holds an array literal's elements and serves two traversals, one reporting to a listener and one
 * building the text form. Enter and AppendText only schedule steps, which TreeWalk and
 * TextFormBuilder run last scheduled first, so nested arrays need no recursion here.
 */
namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>An array literal: "[", the elements, "]".</summary>
    public sealed class ArrayLiteralNode : ITreeNode
    {
        public ArrayLiteralNode(INode[] elementNodes)
            : this(elementNodes, JsTrace.Current)
        {
        }

        internal ArrayLiteralNode(INode[] elementNodes, JsTracer? tracer)
        {
            ElementNodes = elementNodes;
            tracer?.Line("+ ArrayLiteralNode: ", elementNodes.Length);
        }

        public INode[] ElementNodes { get; set; }

        public override string ToString() => TextFormBuilder.Of(this);

        public void Walk(JsListener listener) => TreeWalk.Run(this, listener);

        void ITreeNode.Enter(TreeWalk walk)
        {
            walk.Listener.Tracer?.Line("> Walk ArrayLiteralNode: ", this);
            // The leave step goes in first to run last, and the elements go in backwards: for [a,
            // b], a is walked, then b, then the array is left.
            walk.ThenLeave(this);
            for (var i = ElementNodes.Length - 1; i >= 0; i--)
            {
                walk.Then(ElementNodes[i]);
            }
        }

        void ITreeNode.Leave(JsListener listener)
        {
            listener.Tracer?.Line("< Walk ArrayLiteralNode: ", this);
            listener.ExitArrayLiteral(new NodeTextList(ElementNodes));
        }

        void ITreeNode.AppendText(TextFormBuilder form)
        {
            form.Append("[");
            // Scheduled before the elements so that it comes out after them.
            form.Then("]");
            form.ThenJoined(ElementNodes);
        }
    }
}
