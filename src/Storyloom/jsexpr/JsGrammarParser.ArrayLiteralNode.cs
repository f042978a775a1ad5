namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>An array literal: "[", the elements, "]".</summary>
    public sealed class ArrayLiteralNode : INode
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

        public override string ToString() => string.Concat("[", string.Join(", ", (object[])ElementNodes), "]");

        public void Walk(JsListener listener)
        {
            var trace = listener.Tracer;
            trace?.Line("> Walk ArrayLiteralNode: ", ToString());
            foreach (var element in ElementNodes)
            {
                element.Walk(listener);
            }

            trace?.Line("< Walk ArrayLiteralNode: ", ToString());
            listener.ExitArrayLiteral(new NodeTextList(ElementNodes));
        }
    }
}
