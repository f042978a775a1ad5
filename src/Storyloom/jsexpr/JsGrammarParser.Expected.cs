/*
 * Represents what the parser could have accepted as a set of bits, and turns such a set into the
 * phrase used in a syntax error. Because each token has its own bit, alternatives that fail at the
 * same position combine with a plain OR. DescribeExpected then goes through ExpectedTexts in table
 * order, shortens a long run of operators to one phrase, and joins what is left.
 */
using System.Text;

namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>What the grammar tried at a position; the furthest failure's set makes the parse error.</summary>
    [Flags]
    private enum Expected : ulong
    {
        None = 0,
        Plus = 1UL << 0,
        Minus = 1UL << 1,
        Multiply = 1UL << 2,
        Divide = 1UL << 3,
        Modulus = 1UL << 4,
        Equality = 1UL << 5,
        StrictEquality = 1UL << 6,
        Inequality = 1UL << 7,
        StrictInequality = 1UL << 8,
        LessThan = 1UL << 9,
        LessThanOrEqual = 1UL << 10,
        GreaterThan = 1UL << 11,
        GreaterThanOrEqual = 1UL << 12,
        LogicalAnd = 1UL << 13,
        LogicalOr = 1UL << 14,
        Assignment = 1UL << 15,
        PlusAssignment = 1UL << 16,
        MinusAssignment = 1UL << 17,
        MultiplyAssignment = 1UL << 18,
        DivideAssignment = 1UL << 19,
        ModulusAssignment = 1UL << 20,
        OpenParenthesis = 1UL << 21,
        CloseParenthesis = 1UL << 22,
        OpenBracket = 1UL << 23,
        CloseBracket = 1UL << 24,
        Comma = 1UL << 25,
        Number = 1UL << 26,
        Digit = 1UL << 27,
        String = 1UL << 28,
        ClosingQuote = 1UL << 29,
        Boolean = 1UL << 30,
        Name = 1UL << 31,
        /// <summary>
        /// Bit 32 does not fit in a 32-bit integer, hence the ulong base type and the 1UL shifts.
        /// </summary>
        EndOfText = 1UL << 32,

        // Minus too: where it is the sign of a literal it comes alone and is listed by itself.
        BinaryOperators = Plus | Minus | Multiply | Divide | Modulus | Equality | StrictEquality | Inequality | StrictInequality
            | LessThan | LessThanOrEqual | GreaterThan | GreaterThanOrEqual | LogicalAnd | LogicalOr
            | Assignment | PlusAssignment | MinusAssignment | MultiplyAssignment | DivideAssignment | ModulusAssignment,
    }

    /// <summary>
    /// The order here is the order in the message, whatever the bit values. A flag with no entry
    /// would be dropped from the message without notice, and the end of the text must stay last
    /// because DescribeExpected inserts "an operator" just before it.
    /// </summary>
    private static readonly (Expected Flag, string Text)[] ExpectedTexts =
    [
        (Expected.Number, "a number"),
        (Expected.Digit, "a digit"),
        (Expected.String, "a string literal"),
        (Expected.ClosingQuote, "a closing quote mark"),
        (Expected.Boolean, "true or false"),
        (Expected.Name, "a name"),
        (Expected.Minus, "\"-\""),
        (Expected.OpenBracket, "\"[\""),
        (Expected.OpenParenthesis, "\"(\""),
        (Expected.Comma, "\",\""),
        (Expected.CloseBracket, "\"]\""),
        (Expected.CloseParenthesis, "\")\""),
        (Expected.Plus, "\"+\""),
        (Expected.Multiply, "\"*\""),
        (Expected.Divide, "\"/\""),
        (Expected.Modulus, "\"%\""),
        (Expected.LessThanOrEqual, "\"<=\""),
        (Expected.LessThan, "\"<\""),
        (Expected.GreaterThanOrEqual, "\">=\""),
        (Expected.GreaterThan, "\">\""),
        (Expected.StrictEquality, "\"===\""),
        (Expected.Equality, "\"==\""),
        (Expected.StrictInequality, "\"!==\""),
        (Expected.Inequality, "\"!=\""),
        (Expected.LogicalAnd, "\"&&\""),
        (Expected.LogicalOr, "\"||\""),
        (Expected.PlusAssignment, "\"+=\""),
        (Expected.MinusAssignment, "\"-=\""),
        (Expected.MultiplyAssignment, "\"*=\""),
        (Expected.DivideAssignment, "\"/=\""),
        (Expected.ModulusAssignment, "\"%=\""),
        (Expected.Assignment, "\"=\""),
        (Expected.EndOfText, "the end of the text"),
    ];

    /// <summary>"a name, \"(\" or an operator": what a reader can act on, not the grammar's whole list.</summary>
    private static string DescribeExpected(Expected expected)
    {
        var parts = new List<string>();
        var operators = expected & Expected.BinaryOperators;
        // Up to three operators are named one by one; from four on they share one phrase. After a
        // complete operand at the top level all 21 are possible, which would bury the other
        // choices.
        var listOperators = System.Numerics.BitOperations.PopCount((ulong)operators) < 4;
        foreach (var (flag, text) in ExpectedTexts)
        {
            // Skips flags that are not in the set, and operators too when the shared phrase will
            // stand for them.
            if ((expected & flag) == 0 || (!listOperators && (operators & flag) != 0))
            {
                continue;
            }

            parts.Add(text);
        }

        if (!listOperators)
        {
            // Keeps the end of the text last: with "[", "(" and the end of the text already
            // listed, the index is 3 - 1 = 2, giving "[", "(", an operator or the end of the text.
            parts.Insert(parts.Count - ((expected & Expected.EndOfText) != 0 ? 1 : 0), "an operator");
        }

        // An empty set names nothing, yet the message still needs words after "expected".
        if (parts.Count == 0)
        {
            return "something else";
        }

        var builder = new StringBuilder();
        for (var i = 0; i < parts.Count; i++)
        {
            if (i > 0)
            {
                // One part stands alone, two read "x or y", three read "x, y or z".
                builder.Append(i == parts.Count - 1 ? " or " : ", ");
            }

            builder.Append(parts[i]);
        }

        return builder.ToString();
    }
}
