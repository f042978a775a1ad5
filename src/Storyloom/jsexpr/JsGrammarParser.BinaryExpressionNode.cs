namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>A node with a left operand, an operator and a right operand; text form "left op right".</summary>
    public abstract class BinaryExpressionNode : ITreeNode
    {
        protected BinaryExpressionNode(INode lop, string op, INode rop)
        {
            Lop = lop;
            Op = op;
            Rop = rop;
        }

        public INode Lop { get; }

        public string Op { get; }

        public INode Rop { get; }

        /// <summary>The line written, before the text form, when the walk enters the node.</summary>
        private protected abstract string EntryLine { get; }

        /// <summary>The line written, before the text form, when the walk leaves the node.</summary>
        private protected abstract string ExitLine { get; }

        /// <summary>Most operands are names or literals: those need no builder.</summary>
        public override string ToString() => Lop is LiteralNode or IdentifierExpressionNode && Rop is LiteralNode or IdentifierExpressionNode
            ? string.Concat(Lop.ToString(), " ", Op, " ", Rop.ToString())
            : TextFormBuilder.Of(this);

        /// <summary>Walks the left operand, then the right one, then reports the node.</summary>
        public void Walk(JsListener listener) => TreeWalk.Run(this, listener);

        void ITreeNode.Enter(TreeWalk walk)
        {
            walk.Listener.Tracer?.Line(EntryLine, ToString());
            walk.ThenLeave(this);
            walk.Then(Rop);
            walk.Then(Lop);
        }

        void ITreeNode.Leave(JsListener listener)
        {
            listener.Tracer?.Line(ExitLine, ToString());
            Report(listener);
        }

        void ITreeNode.AppendText(TextFormBuilder form)
        {
            form.Then(Rop);
            form.Then(" ");
            form.Then(Op);
            form.Then(" ");
            form.Then(Lop);
        }

        /// <summary>Calls the listener's handler for this kind of node with both operands' texts.</summary>
        private protected abstract void Report(JsListener listener);
    }
}
