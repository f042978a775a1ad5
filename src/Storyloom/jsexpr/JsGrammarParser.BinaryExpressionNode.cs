namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>A node with a left operand, an operator and a right operand; text form "left op right".</summary>
    public abstract class BinaryExpressionNode : INode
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

        public override string ToString() => string.Concat(Lop.ToString(), " ", Op, " ", Rop.ToString());

        /// <summary>Walks the left operand, then the right one.</summary>
        public virtual void Walk(JsListener listener)
        {
            Lop.Walk(listener);
            Rop.Walk(listener);
        }

        /// <summary>The walk of the derived nodes: entry line, both operands, exit line.</summary>
        private protected void WalkTraced(JsListener listener, string entry, string exit)
        {
            var trace = listener.Tracer;
            trace?.Line(entry, ToString());
            Lop.Walk(listener);
            Rop.Walk(listener);
            trace?.Line(exit, ToString());
        }
    }
}
