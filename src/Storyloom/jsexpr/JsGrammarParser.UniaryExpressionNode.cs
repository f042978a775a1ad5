namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>An operator applied to one operand; text form: the operator directly followed by the operand.</summary>
    public abstract class UniaryExpressionNode : ITreeNode
    {
        protected UniaryExpressionNode(string opor, INode opand)
        {
            Opor = opor;
            Opand = opand;
        }

        public INode Opand { get; }

        public string Opor { get; }

        /// <summary>The line written, before the text form, when the walk enters the node.</summary>
        private protected abstract string EntryLine { get; }

        /// <summary>The line written, before the text form, when the walk leaves the node.</summary>
        private protected abstract string ExitLine { get; }

        public override string ToString() => TextFormBuilder.Of(this);

        /// <summary>Walks the operand, then reports the node.</summary>
        public void Walk(JsListener listener) => TreeWalk.Run(this, listener);

        void ITreeNode.Enter(TreeWalk walk)
        {
            walk.Listener.Tracer?.Line(EntryLine, ToString());
            walk.ThenLeave(this);
            walk.Then(Opand);
        }

        void ITreeNode.Leave(JsListener listener)
        {
            listener.Tracer?.Line(ExitLine, ToString());
            Report(listener);
        }

        void ITreeNode.AppendText(TextFormBuilder form)
        {
            form.Append(Opor);
            form.Then(Opand);
        }

        /// <summary>Calls the listener's handler for this kind of node.</summary>
        private protected abstract void Report(JsListener listener);
    }
}
