namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>A literal as written: a number, true, false, or a string literal with its quote marks.</summary>
    public sealed class LiteralNode : INode
    {
        public LiteralNode(string lit)
        {
            Lit = lit;
            JsTrace.Current?.Line("+ LiteralNode: ", lit);
        }

        public string Lit { get; set; }

        public override string ToString() => Lit;

        public void Walk(JsListener listener)
        {
            JsTrace.Current?.Line("> Walk LiteralNode: ", Lit);
            listener.ExitLiteral(Lit);
        }
    }
}
