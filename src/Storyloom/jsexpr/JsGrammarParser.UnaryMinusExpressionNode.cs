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

        public override void Walk(JsListener listener)
        {
            var trace = listener.Tracer;
            trace?.Line("> Walk UnaryMinusExpressionNode: ", ToString());
            base.Walk(listener);
            trace?.Line("< Walk UnaryMinusExpressionNode: ", ToString());
            listener.ExitUnaryMinusExpression(Opor, new NodeText(Opand));
        }
    }
}
