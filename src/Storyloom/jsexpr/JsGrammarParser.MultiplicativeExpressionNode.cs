/*
 * Represents one multiplicative operation and builds left-associative trees from a run of them.
 * Chain takes the first operand and the operator-operand pairs after it, and wraps the tree so far
 * as the left operand of each new node. The base class takes the operands and operator; this class
 * supplies its trace labels and the listener call.
 */
namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>A product, quotient or remainder ("*", "/", "%").</summary>
    public sealed class MultiplicativeExpressionNode : BinaryExpressionNode
    {
        public MultiplicativeExpressionNode(INode lop, string op, INode rop)
            : this(lop, op, rop, JsTrace.Current)
        {
        }

        internal MultiplicativeExpressionNode(INode lop, string op, INode rop, JsTracer? tracer)
            : base(lop, op, rop)
        {
            // The text form is computed only when a tracer is present, since ?. skips its
            // arguments on null.
            tracer?.Line("+ MultiplicativeExpressionNode: ", ToString());
        }

        /// <summary>Folds the pairs from the left; with no pair, <paramref name="first"/> itself.</summary>
        public static INode Chain(INode first, ReadOnlySpan<(string Op, INode Operand)> rest) =>
            Chain(first, rest, JsTrace.Current);

        internal static INode Chain(INode first, ReadOnlySpan<(string Op, INode Operand)> rest, JsTracer? tracer)
        {
            foreach (var (op, operand) in rest)
            {
                // The order matters for the result: 8 / 4 / 2 becomes (8 / 4) / 2, which is 1,
                // whereas grouping from the right would give 4.
                first = new MultiplicativeExpressionNode(first, op, operand, tracer);
            }

            return first;
        }

        private protected override string EntryLine => "> Walk MultiplicativeExpressionNode: ";

        private protected override string ExitLine => "< Walk MultiplicativeExpressionNode: ";

        private protected override void Report(JsListener listener) =>
            listener.ExitMultiplicativeExpression(new NodeText(Lop), Op, new NodeText(Rop));
    }
}
