using System.Runtime.InteropServices;

namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>
    /// One reading of one text: a recursive-descent parsing expression grammar, one method per rule.
    /// Choices are ordered and go back to their start before each alternative; a rule that does
    /// not match returns null with the position where it found it. Nodes are built as their rule
    /// matches, so a node built inside an alternative that fails later is traced all the same.
    /// </summary>
    private sealed class Grammar
    {
        private static readonly (string Text, Expected Flag)[] MultiplicativeOperators =
            [("*", Expected.Multiply), ("/", Expected.Divide), ("%", Expected.Modulus)];

        private static readonly (string Text, Expected Flag)[] AdditiveOperators =
            [("+", Expected.Plus), ("-", Expected.Minus)];

        // Where two operators share a prefix the longer comes first.
        private static readonly (string Text, Expected Flag)[] RelationalOperators =
        [
            ("<=", Expected.LessThanOrEqual), ("<", Expected.LessThan),
            (">=", Expected.GreaterThanOrEqual), (">", Expected.GreaterThan),
        ];

        private static readonly (string Text, Expected Flag)[] EqualityOperators =
        [
            ("===", Expected.StrictEquality), ("==", Expected.Equality),
            ("!==", Expected.StrictInequality), ("!=", Expected.Inequality),
        ];

        private static readonly (string Text, Expected Flag)[] LogicalAndOperators = [("&&", Expected.LogicalAnd)];

        private static readonly (string Text, Expected Flag)[] LogicalOrOperators = [("||", Expected.LogicalOr)];

        private static readonly (string Text, Expected Flag)[] AssignmentOperators =
        [
            ("+=", Expected.PlusAssignment), ("-=", Expected.MinusAssignment), ("*=", Expected.MultiplyAssignment),
            ("/=", Expected.DivideAssignment), ("%=", Expected.ModulusAssignment), ("=", Expected.Assignment),
        ];

        private readonly string _text;
        private readonly JsTracer? _tracer;
        private int _pos;

        // Brackets and parentheses open around the current position, and the height of the tree
        // the last rule that matched returned: both are bounded so that neither this parser nor
        // the walk can run out of stack.
        private int _nesting;
        private int _height;

        private int _failPos = -1;
        private Expected _failExpected;

        // Scratch stacks for the operands of a fold and the parts of a list, shared by the nested
        // rules: each works above the count it found and puts the count back.
        private List<(string Op, INode Operand)>? _pairs;
        private List<INode>? _nodes;

        // A sub-expression inside brackets may be read again at the same position: an index that
        // does not close is then read as an array literal, a failed argument list as parentheses.
        // Its first reading is kept, with the trace lines it wrote, so reading it again costs
        // nothing and writes the same lines: without this, nested unclosed brackets take time
        // exponential in their depth.
        private Dictionary<int, Reading>? _readings;

        // The trace lines of the last argument list that failed, which the function rule tries again.
        private int _failedArgumentsStart;
        private int _failedArgumentsEnd;

        public Grammar(string text, JsTracer? tracer)
        {
            _text = text;
            _tracer = tracer;
        }

        /// <summary>The top rule: an assignment expression that runs to the end of the text.</summary>
        public INode Expression()
        {
            _tracer?.BeginRecording();
            try
            {
                var tree = AssignmentExpression();
                if (tree is not null)
                {
                    if (_pos == _text.Length)
                    {
                        return tree;
                    }

                    Fail(_pos, Expected.EndOfText);
                }

                throw SyntaxError();
            }
            finally
            {
                _tracer?.EndRecording();
            }
        }

        private INode? AssignmentExpression() => Fold(AssignmentOperators, Level.Assignment);

        private INode? LogicalOrExpression() => Fold(LogicalOrOperators, Level.LogicalOr);

        private INode? LogicalAndExpression() => Fold(LogicalAndOperators, Level.LogicalAnd);

        private INode? EqualityExpression() => Fold(EqualityOperators, Level.Equality);

        private INode? RelationalExpression() => Fold(RelationalOperators, Level.Relational);

        private INode? AdditiveExpression() => Fold(AdditiveOperators, Level.Additive);

        private INode? MultiplicativeExpression() => Fold(MultiplicativeOperators, Level.Multiplicative);

        /// <summary>
        /// A member-index expression followed by zero or more argument lists. The member-index rule
        /// has already taken every argument list, so the one more this rule tries fails exactly as
        /// that rule's last try did: replaying that try's lines is trying it again.
        /// </summary>
        private INode? FunctionExpression()
        {
            var callee = MemberIndexExpression();
            if (callee is not null)
            {
                _tracer?.Replay(_failedArgumentsStart, _failedArgumentsEnd);
            }

            return callee;
        }

        /// <summary>A factor followed by zero or more postfix parts: an index in brackets, or an argument list.</summary>
        private INode? MemberIndexExpression()
        {
            var factor = Factor();
            if (factor is null)
            {
                return null;
            }

            var height = _height;
            var nodes = _nodes ??= [];
            var mark = nodes.Count;
            while (true)
            {
                var start = _pos;
                var part = Index();
                if (part is null)
                {
                    var traceStart = _tracer?.Mark ?? 0;
                    part = Arguments();
                    if (part is null)
                    {
                        _failedArgumentsStart = traceStart;
                        _failedArgumentsEnd = _tracer?.Mark ?? 0;
                        break;
                    }
                }

                height = Taller(height, _height, start);
                nodes.Add(part);
            }

            _height = height;
            if (nodes.Count == mark)
            {
                return factor;
            }

            var tree = MemberIndexExpressionNode.Chain(factor, CollectionsMarshal.AsSpan(nodes)[mark..]);
            CollectionsMarshal.SetCount(nodes, mark);
            return tree;
        }

        /// <summary>"[", a logical-or expression, "]": yields the inner node.</summary>
        private INode? Index()
        {
            var start = _pos;
            if (!Match("[", Expected.OpenBracket))
            {
                return null;
            }

            var inner = NestedLogicalOrExpression();
            if (inner is null || !Match("]", Expected.CloseBracket))
            {
                _pos = start;
                return null;
            }

            return inner;
        }

        /// <summary>"(", zero or more logical-or expressions each with an optional ",", ")".</summary>
        private ArgumentsNode? Arguments()
        {
            var start = _pos;
            if (!Match("(", Expected.OpenParenthesis))
            {
                return null;
            }

            var arguments = List(Expected.CloseParenthesis, ")", out var height);
            if (arguments is null)
            {
                _pos = start;
                return null;
            }

            // A call is one level: the function node above this list counts it.
            var node = new ArgumentsNode(arguments);
            _height = height;
            return node;
        }

        /// <summary>In order: a minus before a literal, a literal, a name, an array literal, a parenthesised expression.</summary>
        private INode? Factor() =>
            UnaryMinusExpression() ?? Literal() ?? Identifier() ?? ArrayLiteral() ?? Parenthesised();

        private UnaryMinusExpressionNode? UnaryMinusExpression()
        {
            var start = _pos;
            if (!Match("-", Expected.Minus))
            {
                return null;
            }

            var literal = Literal();
            if (literal is null)
            {
                _pos = start;
                return null;
            }

            _height = 1;
            return new UnaryMinusExpressionNode(literal);
        }

        /// <summary>A string literal, a number or a boolean, in this order, as a token.</summary>
        private LiteralNode? Literal()
        {
            var start = _pos;
            SkipWhite();
            var literalStart = _pos;
            if (StringLiteral() || DecimalLiteral() || BooleanLiteral())
            {
                var lit = _text.Substring(literalStart, _pos - literalStart);
                SkipWhite();
                _height = 0;
                return new LiteralNode(lit);
            }

            _pos = start;
            return null;
        }

        /// <summary>A double quote, anything but a double quote (line breaks too), a double quote. No escapes.</summary>
        private bool StringLiteral()
        {
            if (_pos >= _text.Length || _text[_pos] != '"')
            {
                Fail(_pos, Expected.String);
                return false;
            }

            var close = _text.IndexOf('"', _pos + 1);
            if (close < 0)
            {
                Fail(_text.Length, Expected.ClosingQuote);
                return false;
            }

            _pos = close + 1;
            return true;
        }

        /// <summary>
        /// Digits, optionally "." and digits; or "." and digits. A "." after the digits that no digit
        /// follows fails the number as a whole: "5." is left for the name rule.
        /// </summary>
        private bool DecimalLiteral()
        {
            var start = _pos;
            var digits = Digits(_pos);
            var end = start + digits;
            if (end < _text.Length && _text[end] == '.')
            {
                var decimals = Digits(end + 1);
                if (decimals == 0)
                {
                    Fail(end + 1, Expected.Digit);
                    if (digits == 0)
                    {
                        Fail(start, Expected.Number);
                    }

                    return false;
                }

                end += 1 + decimals;
            }
            else if (digits == 0)
            {
                Fail(start, Expected.Number);
                return false;
            }

            _pos = end;
            return true;
        }

        /// <summary>"true" or "false", lower case, with no separation needed from what follows.</summary>
        private bool BooleanLiteral()
        {
            var rest = _text.AsSpan(_pos);
            var length = rest.StartsWith("true") ? 4 : rest.StartsWith("false") ? 5 : 0;
            if (length == 0)
            {
                Fail(_pos, Expected.Boolean);
                return false;
            }

            _pos += length;
            return true;
        }

        /// <summary>A token of letters, digits, "_" and "."; a leading digit only where no number could be read.</summary>
        private IdentifierExpressionNode? Identifier()
        {
            var start = _pos;
            SkipWhite();
            var nameStart = _pos;
            while (_pos < _text.Length && IsNameCharacter(_text[_pos]))
            {
                _pos++;
            }

            if (_pos == nameStart)
            {
                Fail(_pos, Expected.Name);
                _pos = start;
                return null;
            }

            var name = _text.Substring(nameStart, _pos - nameStart);
            SkipWhite();
            _height = 0;
            return new IdentifierExpressionNode(name);
        }

        /// <summary>"[", zero or more logical-or expressions each with an optional ",", "]".</summary>
        private ArrayLiteralNode? ArrayLiteral()
        {
            var start = _pos;
            if (!Match("[", Expected.OpenBracket))
            {
                return null;
            }

            var elements = List(Expected.CloseBracket, "]", out var height);
            if (elements is null)
            {
                _pos = start;
                return null;
            }

            var node = new ArrayLiteralNode(elements);
            _height = Taller(height, 0, start);
            return node;
        }

        /// <summary>"(", a logical-or expression, ")": yields the inner node; no node records the parentheses.</summary>
        private INode? Parenthesised()
        {
            var start = _pos;
            if (!Match("(", Expected.OpenParenthesis))
            {
                return null;
            }

            var inner = NestedLogicalOrExpression();
            if (inner is null || !Match(")", Expected.CloseParenthesis))
            {
                _pos = start;
                return null;
            }

            return inner;
        }

        /// <summary>
        /// The elements of an array literal or an argument list after the opening bracket: logical-or
        /// expressions, each followed by an optional ",", then the closing bracket. Null when it does not close.
        /// </summary>
        private INode[]? List(Expected closeFlag, string close, out int height)
        {
            height = 0;
            var nodes = _nodes ??= [];
            var mark = nodes.Count;
            while (NestedLogicalOrExpression() is { } element)
            {
                height = Math.Max(height, _height);
                nodes.Add(element);
                Match(",", Expected.Comma);
            }

            INode[]? list = null;
            if (Match(close, closeFlag))
            {
                list = CollectionsMarshal.AsSpan(nodes)[mark..].ToArray();
            }

            CollectionsMarshal.SetCount(nodes, mark);
            return list;
        }

        /// <summary>A logical-or expression inside brackets or parentheses, read at most once per position.</summary>
        private INode? NestedLogicalOrExpression()
        {
            var start = _pos;
            if (++_nesting > MaxDepth)
            {
                throw TooDeep(start);
            }

            try
            {
                if (_readings is not null && _readings.TryGetValue(start, out var known))
                {
                    _tracer?.Replay(known.TraceStart, known.TraceEnd);
                    _pos = known.End;
                    _height = known.Height;
                    return known.Node;
                }

                var traceStart = _tracer?.Mark ?? 0;
                var node = LogicalOrExpression();
                (_readings ??= []).TryAdd(start, new Reading(node, _pos, _height, traceStart, _tracer?.Mark ?? 0));
                return node;
            }
            finally
            {
                _nesting--;
            }
        }

        /// <summary>
        /// An operand, then zero or more (operator, operand) pairs, folded from the left. A pair matches
        /// only as a whole: an operator whose operand does not follow is left for a looser rule.
        /// </summary>
        private INode? Fold((string Text, Expected Flag)[] operators, Level level)
        {
            var first = Operand(level);
            if (first is null)
            {
                return null;
            }

            var height = _height;
            var pairs = _pairs;
            var mark = pairs?.Count ?? 0;
            while (true)
            {
                var start = _pos;
                var op = MatchOperator(operators);
                if (op is null)
                {
                    break;
                }

                var operand = Operand(level);
                if (operand is null)
                {
                    _pos = start;
                    break;
                }

                height = Taller(height, _height, start);
                pairs = _pairs ??= [];
                pairs.Add((op, operand));
            }

            _height = height;
            if (pairs is null || pairs.Count == mark)
            {
                return first;
            }

            var rest = CollectionsMarshal.AsSpan(pairs)[mark..];
            var tree = level switch
            {
                Level.Multiplicative => MultiplicativeExpressionNode.Chain(first, rest),
                Level.Additive => AdditiveExpressionNode.Chain(first, rest),
                Level.Relational => RelationalExpressionNode.Chain(first, rest),
                Level.Equality => EqualityExpressionNode.Chain(first, rest),
                Level.LogicalAnd => LogicalAndExpressionNode.Chain(first, rest),
                Level.LogicalOr => LogicalOrExpressionNode.Chain(first, rest),
                _ => AssignmentExpressionNode.Chain(first, rest),
            };
            CollectionsMarshal.SetCount(pairs, mark);
            return tree;
        }

        private INode? Operand(Level level) => level switch
        {
            Level.Multiplicative => FunctionExpression(),
            Level.Additive => MultiplicativeExpression(),
            Level.Relational => AdditiveExpression(),
            Level.Equality => RelationalExpression(),
            Level.LogicalAnd => EqualityExpression(),
            Level.LogicalOr => LogicalAndExpression(),
            _ => LogicalOrExpression(),
        };

        /// <summary>A token of exactly <paramref name="token"/>: white space, the characters, white space.</summary>
        private bool Match(string token, Expected flag)
        {
            var start = _pos;
            SkipWhite();
            if (_text.AsSpan(_pos).StartsWith(token, StringComparison.Ordinal))
            {
                _pos += token.Length;
                SkipWhite();
                return true;
            }

            Fail(_pos, flag);
            _pos = start;
            return false;
        }

        /// <summary>The first of the operators that matches as a token, in the order given.</summary>
        private string? MatchOperator((string Text, Expected Flag)[] operators)
        {
            var start = _pos;
            SkipWhite();
            var rest = _text.AsSpan(_pos);
            var tried = Expected.None;
            foreach (var (text, flag) in operators)
            {
                if (rest.StartsWith(text, StringComparison.Ordinal))
                {
                    _pos += text.Length;
                    SkipWhite();
                    return text;
                }

                tried |= flag;
            }

            Fail(_pos, tried);
            _pos = start;
            return null;
        }

        private void SkipWhite()
        {
            while (_pos < _text.Length && char.IsWhiteSpace(_text[_pos]))
            {
                _pos++;
            }
        }

        /// <summary>The count of characters of the Unicode number categories from <paramref name="from"/>.</summary>
        private int Digits(int from)
        {
            var end = from;
            while (end < _text.Length && char.IsNumber(_text[end]))
            {
                end++;
            }

            return end - from;
        }

        private static bool IsNameCharacter(char c) => char.IsLetter(c) || char.IsDigit(c) || c == '_' || c == '.';

        private void Fail(int position, Expected flag)
        {
            if (position > _failPos)
            {
                _failPos = position;
                _failExpected = flag;
            }
            else if (position == _failPos)
            {
                _failExpected |= flag;
            }
        }

        /// <summary>The height of a node one above subtrees of the two heights; too tall is a parse error at <paramref name="position"/>.</summary>
        private int Taller(int left, int right, int position)
        {
            var height = Math.Max(left, right) + 1;
            if (height > MaxDepth)
            {
                throw TooDeep(position);
            }

            return height;
        }

        private JsParseException TooDeep(int position)
        {
            var (line, column) = LineAndColumn(position);
            var consumed = Consumed(position);
            return new JsParseException(
                $"Expression nested too deeply at line {line}, column {column}: more than {MaxDepth} levels of "
                + $"brackets, parentheses or operators, after \"{consumed}\".",
                line,
                column,
                $"at most {MaxDepth} levels of nesting",
                consumed);
        }

        private JsParseException SyntaxError()
        {
            var position = Math.Max(_failPos, 0);
            var (line, column) = LineAndColumn(position);
            var expected = DescribeExpected(_failExpected);
            var found = position >= _text.Length ? "the end of the text" : $"\"{Upcoming(position)}\"";
            var consumed = Consumed(position);
            var after = consumed.Length > 0 ? $", after \"{consumed}\"" : " at the start of the text";
            return new JsParseException(
                $"Syntax error at line {line}, column {column}: expected {expected}, but found {found}{after}.",
                line,
                column,
                expected,
                consumed);
        }

        private (int Line, int Column) LineAndColumn(int position)
        {
            var line = 1;
            var lineStart = 0;
            for (var i = 0; i < position && i < _text.Length; i++)
            {
                var c = _text[i];
                if (c == '\n' || (c == '\r' && (i + 1 >= _text.Length || _text[i + 1] != '\n')))
                {
                    line++;
                    lineStart = i + 1;
                }
            }

            return (line, position - lineStart + 1);
        }

        /// <summary>The text read before <paramref name="position"/>, its last characters only when long, on one line.</summary>
        private string Consumed(int position)
        {
            const int Shown = 24;
            var before = _text.AsSpan(0, Math.Min(position, _text.Length)).TrimEnd();
            var text = before.Length <= Shown ? before.ToString() : string.Concat("…", before[^Shown..]);
            return OneLine(text);
        }

        /// <summary>The characters at <paramref name="position"/> up to the next white space, a few at most.</summary>
        private string Upcoming(int position)
        {
            const int Shown = 12;
            var end = position;
            while (end < _text.Length && end - position < Shown && !char.IsWhiteSpace(_text[end]))
            {
                end++;
            }

            var text = _text.Substring(position, Math.Max(end - position, 1));
            return OneLine(end < _text.Length && !char.IsWhiteSpace(_text[end]) ? text + "…" : text);
        }

        private static string OneLine(string text) => text.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');

        private enum Level
        {
            Multiplicative,
            Additive,
            Relational,
            Equality,
            LogicalAnd,
            LogicalOr,
            Assignment,
        }

        private readonly record struct Reading(INode? Node, int End, int Height, int TraceStart, int TraceEnd);
    }
}
