namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>A variable name.</summary>
    public sealed class IdentifierExpressionNode : INode
    {
        public IdentifierExpressionNode(string id)
        {
            Id = id;
            JsTrace.Current?.Line("+ IdentifierExpressionNode: ", id);
        }

        public string Id { get; set; }

        public override string ToString() => Id;

        public void Walk(JsListener listener)
        {
            JsTrace.Current?.Line("> Walk IdentifierExpressionNode: ", Id);
            listener.ExitIdentifierExpression(Id);
        }
    }
}
