namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>An array literal: "[", the elements, "]".</summary>
    public sealed class ArrayLiteralNode : INode
    {
        public ArrayLiteralNode(INode[] elementNodes)
        {
            ElementNodes = elementNodes;
            JsTrace.Current?.Line("+ ArrayLiteralNode: ", elementNodes.Length);
        }

        public INode[] ElementNodes { get; set; }

        public override string ToString() => string.Concat("[", string.Join(", ", (object[])ElementNodes), "]");

        public void Walk(JsListener listener)
        {
            var trace = JsTrace.Current;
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
