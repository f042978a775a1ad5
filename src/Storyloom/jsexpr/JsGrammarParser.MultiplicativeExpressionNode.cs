namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>A product, quotient or remainder ("*", "/", "%").</summary>
    public sealed class MultiplicativeExpressionNode : BinaryExpressionNode
    {
        public MultiplicativeExpressionNode(INode lop, string op, INode rop)
            : base(lop, op, rop)
        {
            JsTrace.Current?.Line("+ MultiplicativeExpressionNode: ", ToString());
        }

        /// <summary>Folds the pairs from the left; with no pair, <paramref name="first"/> itself.</summary>
        public static INode Chain(INode first, ReadOnlySpan<(string Op, INode Operand)> rest)
        {
            foreach (var (op, operand) in rest)
            {
                first = new MultiplicativeExpressionNode(first, op, operand);
            }

            return first;
        }

        public override void Walk(JsListener listener)
        {
            WalkTraced(listener, "> Walk MultiplicativeExpressionNode: ", "< Walk MultiplicativeExpressionNode: ");
            listener.ExitMultiplicativeExpression(new NodeText(Lop), Op, new NodeText(Rop));
        }
    }
}
