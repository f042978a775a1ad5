/*
 * Represents one ordering comparison and folds a run of them into a left-leaning tree. The
 * operator is kept as text and passed to the listener with both operands, so this one class serves
 * different comparisons and does not itself check or interpret the operator.
 */
namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>An ordering comparison of two numbers.</summary>
    public sealed class RelationalExpressionNode : BinaryExpressionNode
    {
        public RelationalExpressionNode(INode lop, string op, INode rop)
            : this(lop, op, rop, JsTrace.Current)
        {
        }

        internal RelationalExpressionNode(INode lop, string op, INode rop, JsTracer? tracer)
            : base(lop, op, rop)
        {
            tracer?.Line("+ RelationalExpressionNode: ", ToString());
        }

        /// <summary>Folds the pairs from the left; with no pair, <paramref name="first"/> itself.</summary>
        public static INode Chain(INode first, ReadOnlySpan<(string Op, INode Operand)> rest) =>
            Chain(first, rest, JsTrace.Current);

        internal static INode Chain(INode first, ReadOnlySpan<(string Op, INode Operand)> rest, JsTracer? tracer)
        {
            // For a < b < c the first pass makes a < b, and the second makes that node the left
            // operand of < c. The second comparison therefore works on the first one's outcome,
            // not on b.
            foreach (var (op, operand) in rest)
            {
                first = new RelationalExpressionNode(first, op, operand, tracer);
            }

            return first;
        }

        private protected override string EntryLine => "> Walk RelationalExpressionNode: ";

        private protected override string ExitLine => "< Walk RelationalExpressionNode: ";

        private protected override void Report(JsListener listener) =>
            listener.ExitRelationalExpression(new NodeText(Lop), Op, new NodeText(Rop));
    }
}
