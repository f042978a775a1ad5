/*
 * Keeps a literal as a leaf of the syntax tree, in its source spelling. Nothing is converted here:
 * the listener receives the raw text, so 'a' arrives with its quote marks and 1.50 with its last
 * zero.
 */
namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>A literal as written: a number, true, false, or a string literal with its quote marks.</summary>
    public sealed class LiteralNode : ITreeNode
    {
        public LiteralNode(string lit)
            : this(lit, JsTrace.Current)
        {
        }

        internal LiteralNode(string lit, JsTracer? tracer)
        {
            Lit = lit;
            tracer?.Line("+ LiteralNode: ", lit);
        }

        public string Lit { get; set; }

        public override string ToString() => Lit;

        public void Walk(JsListener listener) => TreeWalk.Run(this, listener);

        /// <summary>
        /// A leaf has no children to queue, so it reports its exit at once and leaves Leave empty.
        /// </summary>
        void ITreeNode.Enter(TreeWalk walk)
        {
            walk.Listener.Tracer?.Line("> Walk LiteralNode: ", Lit);
            walk.Listener.ExitLiteral(Lit);
        }

        void ITreeNode.Leave(JsListener listener)
        {
        }

        void ITreeNode.AppendText(TextFormBuilder form) => form.Append(Lit);
    }
}
