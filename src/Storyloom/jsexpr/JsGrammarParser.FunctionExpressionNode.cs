namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>A call: the callee (any node) and its argument list. Its text form is the callee's alone.</summary>
    public sealed class FunctionExpressionNode : INode
    {
        public FunctionExpressionNode(INode identifierNode, ArgumentsNode argumentsNode)
        {
            IdentifierNode = identifierNode;
            ArgumentsNode = argumentsNode;
            JsTrace.Current?.Line("+ FunctionExpressionNode: ", identifierNode.ToString() ?? string.Empty);
        }

        public INode IdentifierNode { get; set; }

        public ArgumentsNode ArgumentsNode { get; set; }

        /// <summary>Folds the argument lists from the left into nested calls; with none, <paramref name="callee"/> itself.</summary>
        public static INode Chain(INode callee, ReadOnlySpan<ArgumentsNode> argumentLists)
        {
            foreach (var arguments in argumentLists)
            {
                callee = new FunctionExpressionNode(callee, arguments);
            }

            return callee;
        }

        public override string ToString() => IdentifierNode.ToString() ?? string.Empty;

        public void Walk(JsListener listener)
        {
            JsTrace.Current?.Line("> Walk FunctionExpressionNode: ", ToString());
            IdentifierNode.Walk(listener);
            ArgumentsNode.Walk(listener);
        }
    }
}
