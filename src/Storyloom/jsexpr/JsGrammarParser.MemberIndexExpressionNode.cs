namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>
    /// An index into an array. It has no text form of its own, so its text is its class name, and
    /// it writes no line when built.
    /// </summary>
    public sealed class MemberIndexExpressionNode : ITreeNode
    {
        public const string TextForm = nameof(MemberIndexExpressionNode);

        public MemberIndexExpressionNode(INode array, INode index)
        {
            Array = array;
            Index = index;
        }

        public INode Array { get; set; }

        public INode Index { get; set; }

        /// <summary>
        /// Folds the postfix parts from the left: an argument list makes a call of the tree so far,
        /// any other part an index into it. With no part, <paramref name="factor"/> itself.
        /// </summary>
        public static INode Chain(INode factor, ReadOnlySpan<INode> parts) => Chain(factor, parts, JsTrace.Current);

        internal static INode Chain(INode factor, ReadOnlySpan<INode> parts, JsTracer? tracer)
        {
            foreach (var part in parts)
            {
                factor = part is ArgumentsNode arguments
                    ? new FunctionExpressionNode(factor, arguments, tracer)
                    : new MemberIndexExpressionNode(factor, part);
            }

            return factor;
        }

        public override string ToString() => TextForm;

        public void Walk(JsListener listener) => TreeWalk.Run(this, listener);

        void ITreeNode.Enter(TreeWalk walk)
        {
            walk.Listener.Tracer?.Line("> Walk MemberIndexExpressionNode: ", TextForm);
            walk.ThenLeave(this);
            walk.Then(Index);
            walk.Then(Array);
        }

        void ITreeNode.Leave(JsListener listener)
        {
            listener.Tracer?.Line("< Walk MemberIndexExpressionNode: ", TextForm);
            listener.ExitMemberIndexExpression(new NodeText(Index));
        }

        void ITreeNode.AppendText(TextFormBuilder form) => form.Append(TextForm);
    }
}
