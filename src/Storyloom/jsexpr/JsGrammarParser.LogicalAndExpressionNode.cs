namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>A logical and: both operands are computed, the right one converted only when the left is true.</summary>
    public sealed class LogicalAndExpressionNode : BinaryExpressionNode
    {
        public LogicalAndExpressionNode(INode lop, INode rop)
            : this(lop, rop, JsTrace.Current)
        {
        }

        internal LogicalAndExpressionNode(INode lop, INode rop, JsTracer? tracer)
            : base(lop, "&&", rop)
        {
            tracer?.Line("+ LogicalAndExpressionNode: ", ToString());
        }

        /// <summary>Folds the pairs from the left, ignoring their operator texts; with no pair, <paramref name="first"/> itself.</summary>
        public static INode Chain(INode first, ReadOnlySpan<(string Op, INode Operand)> rest) =>
            Chain(first, rest, JsTrace.Current);

        internal static INode Chain(INode first, ReadOnlySpan<(string Op, INode Operand)> rest, JsTracer? tracer)
        {
            foreach (var (_, operand) in rest)
            {
                first = new LogicalAndExpressionNode(first, operand, tracer);
            }

            return first;
        }

        private protected override string EntryLine => "> Walk LogicalAndExpressionNode: ";

        private protected override string ExitLine => "< Walk LogicalAndExpressionNode: ";

        private protected override void Report(JsListener listener) =>
            listener.ExitLogicalAndExpression(new NodeText(Lop), Op, new NodeText(Rop));
    }
}
