using Storyloom.JsExpr;
using static Storyloom.JsExpr.JsGrammarParser;

namespace Storyloom.Authoring;

/// <summary>
/// What an expression's syntax tree, as the language itself parsed it, says without running it:
/// the names it reads, the variables it assigns and the kind of each assigned value where the text
/// tells it.
/// </summary>
internal sealed class ExpressionFacts
{
    private readonly Func<string, ValueKind> _kindOf;

    private ExpressionFacts(Func<string, ValueKind> kindOf)
    {
        _kindOf = kindOf;
    }

    /// <summary>Names the expression reads (a plain <c>=</c> target is not read), in order of first use.</summary>
    public List<string> Reads { get; } = [];

    /// <summary>Each assignment: the variable it stores into, its operator and the kind of the stored value.</summary>
    public List<(string Target, string Op, ValueKind Kind)> Assignments { get; } = [];

    /// <summary>Parses with the language's grammar, quietly; throws its <see cref="JsParseException"/>.</summary>
    /// <param name="kindOf">The declared kind of a variable; <see cref="ValueKind.Unknown"/> for a name not declared.</param>
    public static ExpressionFacts Of(string text, Func<string, ValueKind> kindOf)
    {
        var facts = new ExpressionFacts(kindOf);
        facts.Visit(JsGrammarParser.Parse(text, JsOptions.Quiet));
        return facts;
    }

    private ValueKind Visit(INode node)
    {
        switch (node)
        {
            case AssignmentExpressionNode a:
                var target = TargetOf(a.Lop);
                if (a.Op != "=" || a.Lop is not IdentifierExpressionNode)
                {
                    Visit(a.Lop);
                }

                var kind = Visit(a.Rop);
                if (target is not null)
                {
                    Assignments.Add((target, a.Op, kind));
                }

                return a.Op == "=" ? kind : ValueKind.Unknown;
            case IdentifierExpressionNode id:
                Read(id.Id);
                return _kindOf(id.Id);
            case LiteralNode literal:
                return LiteralKind(literal.Lit);
            case UniaryExpressionNode unary:
                Visit(unary.Opand);
                return ValueKind.Number;
            case EqualityExpressionNode or RelationalExpressionNode:
                var b = (BinaryExpressionNode)node;
                Visit(b.Lop);
                Visit(b.Rop);
                return ValueKind.Boolean;
            case LogicalAndExpressionNode or LogicalOrExpressionNode:
                var l = (BinaryExpressionNode)node;
                return Visit(l.Lop) == ValueKind.Boolean & Visit(l.Rop) == ValueKind.Boolean ? ValueKind.Boolean : ValueKind.Unknown;
            case AdditiveExpressionNode add:
                var left = Visit(add.Lop);
                var right = Visit(add.Rop);
                if (add.Op == "-")
                {
                    return ValueKind.Number;
                }

                return left == ValueKind.Text || right == ValueKind.Text ? ValueKind.Text
                    : left == ValueKind.Number && right == ValueKind.Number ? ValueKind.Number
                    : ValueKind.Unknown;
            case MultiplicativeExpressionNode m:
                Visit(m.Lop);
                Visit(m.Rop);
                return ValueKind.Number;
            case FunctionExpressionNode f:
                Visit(f.IdentifierNode);
                Visit(f.ArgumentsNode);
                return ValueKind.Unknown;
            case ArgumentsNode args:
                foreach (var argument in args.ArgumentList)
                {
                    Visit(argument);
                }

                return ValueKind.Unknown;
            case MemberIndexExpressionNode index:
                Visit(index.Array);
                Visit(index.Index);
                return ValueKind.Unknown;
            case ArrayLiteralNode array:
                foreach (var element in array.ElementNodes)
                {
                    Visit(element);
                }

                return ValueKind.Unknown;
            case BinaryExpressionNode other:
                Visit(other.Lop);
                Visit(other.Rop);
                return ValueKind.Unknown;
            default:
                return ValueKind.Unknown;
        }
    }

    /// <summary>The variable an assignment stores into: <c>a = b = 3</c> sets a, an element store sets its array.</summary>
    private static string? TargetOf(INode left) => left switch
    {
        IdentifierExpressionNode id => id.Id,
        AssignmentExpressionNode a => TargetOf(a.Lop),
        MemberIndexExpressionNode index => TargetOf(index.Array),
        _ => null,
    };

    private static ValueKind LiteralKind(string literal) =>
        literal is "true" or "false" ? ValueKind.Boolean
        : literal.StartsWith('"') ? ValueKind.Text
        : ValueKind.Number;

    private void Read(string name)
    {
        if (!Reads.Contains(name))
        {
            Reads.Add(name);
        }
    }
}
