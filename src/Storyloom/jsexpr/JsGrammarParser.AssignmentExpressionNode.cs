namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>An assignment ("=", "+=", "-=", "*=", "/=", "%=").</summary>
    public sealed class AssignmentExpressionNode : BinaryExpressionNode
    {
        public AssignmentExpressionNode(INode lop, string op, INode rop)
            : base(lop, op, rop)
        {
            JsTrace.Current?.Line("+ AssignmentExpressionNode: ", ToString());
        }

        /// <summary>Folds the pairs from the left; with no pair, <paramref name="first"/> itself.</summary>
        public static INode Chain(INode first, ReadOnlySpan<(string Op, INode Operand)> rest)
        {
            foreach (var (op, operand) in rest)
            {
                first = new AssignmentExpressionNode(first, op, operand);
            }

            return first;
        }

        public override void Walk(JsListener listener)
        {
            WalkTraced(listener, "> Walk AssignmentExpressionNode: ", "< Walk AssignmentExpressionNode: ");
            listener.ExitAssignmentExpression(new NodeText(Lop), Op, new NodeText(Rop));
        }
    }
}
