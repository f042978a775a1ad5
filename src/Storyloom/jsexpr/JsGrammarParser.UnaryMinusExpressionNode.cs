/*
 * Represents a negated operand, fixing the operator to "-" and leaving the walk to the base class.
 * For -5 the listener gets the literal 5 first and the minus afterwards, so the operand has been
 * handled by the time Report runs.
 */
namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>A minus sign before a literal (the only place the language allows one).</summary>
    public sealed class UnaryMinusExpressionNode : UniaryExpressionNode
    {
        public UnaryMinusExpressionNode(INode opand)
            : this(opand, JsTrace.Current)
        {
        }

        internal UnaryMinusExpressionNode(INode opand, JsTracer? tracer)
            : base("-", opand)
        {
            tracer?.Line("+ UnaryMinusExpressionNode: ", ToString());
        }

        private protected override string EntryLine => "> Walk UnaryMinusExpressionNode: ";

        private protected override string ExitLine => "< Walk UnaryMinusExpressionNode: ";

        private protected override void Report(JsListener listener) =>
            listener.ExitUnaryMinusExpression(Opor, new NodeText(Opand));
    }
}
