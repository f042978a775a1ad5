/*
 * Builds and reports the tree nodes for sums and differences. Chain folds a flat run of operands
 * into nested nodes, each traced as it is built, and Report later passes a node's operator and
 * operand texts to the listener.
 */
namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>A sum or difference ("+", "-").</summary>
    public sealed class AdditiveExpressionNode : BinaryExpressionNode
    {
        public AdditiveExpressionNode(INode lop, string op, INode rop)
            : this(lop, op, rop, JsTrace.Current)
        {
        }

        internal AdditiveExpressionNode(INode lop, string op, INode rop, JsTracer? tracer)
            : base(lop, op, rop)
        {
            // The text form is built only when a tracer is present, as the null-conditional call
            // skips its arguments otherwise.
            tracer?.Line("+ AdditiveExpressionNode: ", ToString());
        }

        /// <summary>Folds the pairs from the left; with no pair, <paramref name="first"/> itself.</summary>
        public static INode Chain(INode first, ReadOnlySpan<(string Op, INode Operand)> rest) =>
            Chain(first, rest, JsTrace.Current);

        internal static INode Chain(INode first, ReadOnlySpan<(string Op, INode Operand)> rest, JsTracer? tracer)
        {
            // Each new node becomes the left operand of the next, so a - b + c groups as (a - b) +
            // c.
            foreach (var (op, operand) in rest)
            {
                first = new AdditiveExpressionNode(first, op, operand, tracer);
            }

            return first;
        }

        private protected override string EntryLine => "> Walk AdditiveExpressionNode: ";

        private protected override string ExitLine => "< Walk AdditiveExpressionNode: ";

        private protected override void Report(JsListener listener) =>
            listener.ExitAdditiveExpression(new NodeText(Lop), Op, new NodeText(Rop));
    }
}
