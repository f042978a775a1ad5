/*
 * Represents one assignment and folds a run of them into a left-leaning tree. The base class holds
 * the operands and drives the walk and the text form; this class supplies the trace labels and the
 * listener call.
 */
namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>An assignment ("=", "+=", "-=", "*=", "/=", "%=").</summary>
    public sealed class AssignmentExpressionNode : BinaryExpressionNode
    {
        public AssignmentExpressionNode(INode lop, string op, INode rop)
            : this(lop, op, rop, JsTrace.Current)
        {
        }

        internal AssignmentExpressionNode(INode lop, string op, INode rop, JsTracer? tracer)
            : base(lop, op, rop)
        {
            // The base constructor has already set the operands, so the text form is complete;
            // with no tracer it is not built at all.
            tracer?.Line("+ AssignmentExpressionNode: ", ToString());
        }

        /// <summary>Folds the pairs from the left; with no pair, <paramref name="first"/> itself.</summary>
        public static INode Chain(INode first, ReadOnlySpan<(string Op, INode Operand)> rest) =>
            Chain(first, rest, JsTrace.Current);

        internal static INode Chain(INode first, ReadOnlySpan<(string Op, INode Operand)> rest, JsTracer? tracer)
        {
            // Each result becomes the next left operand, so a = b += c gives (a = b) += c, with a
            // trace line per node, innermost first.
            foreach (var (op, operand) in rest)
            {
                first = new AssignmentExpressionNode(first, op, operand, tracer);
            }

            return first;
        }

        private protected override string EntryLine => "> Walk AssignmentExpressionNode: ";

        private protected override string ExitLine => "< Walk AssignmentExpressionNode: ";

        private protected override void Report(JsListener listener) =>
            listener.ExitAssignmentExpression(new NodeText(Lop), Op, new NodeText(Rop));
    }
}
