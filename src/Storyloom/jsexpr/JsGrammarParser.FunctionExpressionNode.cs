namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>A call: the callee (any node) and its argument list. Its text form is the callee's alone.</summary>
    public sealed class FunctionExpressionNode : INode
    {
        public FunctionExpressionNode(INode identifierNode, ArgumentsNode argumentsNode)
            : this(identifierNode, argumentsNode, JsTrace.Current)
        {
        }

        internal FunctionExpressionNode(INode identifierNode, ArgumentsNode argumentsNode, JsTracer? tracer)
        {
            IdentifierNode = identifierNode;
            ArgumentsNode = argumentsNode;
            tracer?.Line("+ FunctionExpressionNode: ", identifierNode.ToString() ?? string.Empty);
        }

        public INode IdentifierNode { get; set; }

        public ArgumentsNode ArgumentsNode { get; set; }

        /// <summary>Folds the argument lists from the left into nested calls; with none, <paramref name="callee"/> itself.</summary>
        public static INode Chain(INode callee, ReadOnlySpan<ArgumentsNode> argumentLists)
        {
            var tracer = JsTrace.Current;
            foreach (var arguments in argumentLists)
            {
                callee = new FunctionExpressionNode(callee, arguments, tracer);
            }

            return callee;
        }

        public override string ToString() => IdentifierNode.ToString() ?? string.Empty;

        public void Walk(JsListener listener)
        {
            listener.Tracer?.Line("> Walk FunctionExpressionNode: ", ToString());
            IdentifierNode.Walk(listener);
            ArgumentsNode.Walk(listener);
        }
    }
}
