/*
 * Represents one equality comparison and folds a run of them into a left-leaning tree. The walk,
 * the text form and the operands belong to the base class, which calls back here for the trace
 * labels and the listener's handler.
 */
namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>An equality comparison ("==", "===", "!=", "!==").</summary>
    public sealed class EqualityExpressionNode : BinaryExpressionNode
    {
        public EqualityExpressionNode(INode lop, string op, INode rop)
            : this(lop, op, rop, JsTrace.Current)
        {
        }

        internal EqualityExpressionNode(INode lop, string op, INode rop, JsTracer? tracer)
            : base(lop, op, rop)
        {
            // The argument is evaluated only when there is a tracer, so an untraced parse builds
            // no text here.
            tracer?.Line("+ EqualityExpressionNode: ", ToString());
        }

        /// <summary>Folds the pairs from the left; with no pair, <paramref name="first"/> itself.</summary>
        public static INode Chain(INode first, ReadOnlySpan<(string Op, INode Operand)> rest) =>
            Chain(first, rest, JsTrace.Current);

        internal static INode Chain(INode first, ReadOnlySpan<(string Op, INode Operand)> rest, JsTracer? tracer)
        {
            // The tree so far becomes the left operand of the next pair: a == b != c gives (a ==
            // b) != c. The grammar comes here for three pairs or more and builds shorter runs
            // directly.
            foreach (var (op, operand) in rest)
            {
                first = new EqualityExpressionNode(first, op, operand, tracer);
            }

            return first;
        }

        private protected override string EntryLine => "> Walk EqualityExpressionNode: ";

        private protected override string ExitLine => "< Walk EqualityExpressionNode: ";

        private protected override void Report(JsListener listener) =>
            listener.ExitEqualityExpression(new NodeText(Lop), Op, new NodeText(Rop));
    }
}
