namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>A variable name.</summary>
    public sealed class IdentifierExpressionNode : INode
    {
        public IdentifierExpressionNode(string id)
            : this(id, JsTrace.Current)
        {
        }

        internal IdentifierExpressionNode(string id, JsTracer? tracer)
        {
            Id = id;
            tracer?.Line("+ IdentifierExpressionNode: ", id);
        }

        public string Id { get; set; }

        public override string ToString() => Id;

        public void Walk(JsListener listener)
        {
            listener.Tracer?.Line("> Walk IdentifierExpressionNode: ", Id);
            listener.ExitIdentifierExpression(Id);
        }
    }
}
