/*
 * Keeps a variable name as a leaf of the syntax tree. A walk hands the listener the name itself,
 * not a value, so finding the variable is left to the listener's side.
 */
namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>A variable name.</summary>
    public sealed class IdentifierExpressionNode : ITreeNode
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

        public void Walk(JsListener listener) => TreeWalk.Run(this, listener);

        /// <summary>
        /// With no operands to wait for, the exit report is made on entry. ThenLeave is not called,
        /// so Leave has nothing to do.
        /// </summary>
        void ITreeNode.Enter(TreeWalk walk)
        {
            walk.Listener.Tracer?.Line("> Walk IdentifierExpressionNode: ", Id);
            walk.Listener.ExitIdentifierExpression(Id);
        }

        void ITreeNode.Leave(JsListener listener)
        {
        }

        void ITreeNode.AppendText(TextFormBuilder form) => form.Append(Id);
    }
}
