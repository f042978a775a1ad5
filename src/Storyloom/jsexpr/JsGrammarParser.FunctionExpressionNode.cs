namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>A call: the callee (any node) and its argument list. Its text form is the callee's alone.</summary>
    public sealed class FunctionExpressionNode : ITreeNode
    {
        public FunctionExpressionNode(INode identifierNode, ArgumentsNode argumentsNode)
            : this(identifierNode, argumentsNode, JsTrace.Current)
        {
        }

        internal FunctionExpressionNode(INode identifierNode, ArgumentsNode argumentsNode, JsTracer? tracer)
        {
            IdentifierNode = identifierNode;
            ArgumentsNode = argumentsNode;
            tracer?.Line("+ FunctionExpressionNode: ", this);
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

        public override string ToString() => TextFormBuilder.Of(this);

        public void Walk(JsListener listener) => TreeWalk.Run(this, listener);

        /// <summary>The call itself is the arguments' leaving: this node has no exit of its own.</summary>
        void ITreeNode.Enter(TreeWalk walk)
        {
            walk.Listener.Tracer?.Line("> Walk FunctionExpressionNode: ", this);
            walk.Then(ArgumentsNode);
            walk.Then(IdentifierNode);
        }

        void ITreeNode.Leave(JsListener listener)
        {
        }

        void ITreeNode.AppendText(TextFormBuilder form) => form.Then(IdentifierNode);
    }
}
