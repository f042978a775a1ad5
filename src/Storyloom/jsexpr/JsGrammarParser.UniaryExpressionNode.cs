namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>An operator applied to one operand; text form: the operator directly followed by the operand.</summary>
    public abstract class UniaryExpressionNode : INode
    {
        protected UniaryExpressionNode(string opor, INode opand)
        {
            Opor = opor;
            Opand = opand;
        }

        public INode Opand { get; }

        public string Opor { get; }

        public override string ToString() => string.Concat(Opor, Opand.ToString());

        /// <summary>Walks the operand.</summary>
        public virtual void Walk(JsListener listener) => Opand.Walk(listener);
    }
}
