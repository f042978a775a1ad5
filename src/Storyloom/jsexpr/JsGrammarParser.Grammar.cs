using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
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
    private ref partial struct Grammar
    {
        // The binary levels, tightest first: each level's operators in the order they are tried.
        // Where two operators share a prefix the longer comes first.
        private static readonly OperatorLevel Multiplicative =
            new([("*", Expected.Multiply), ("/", Expected.Divide), ("%", Expected.Modulus)]);

        private static readonly OperatorLevel Additive = new([("+", Expected.Plus), ("-", Expected.Minus)]);

        private static readonly OperatorLevel Relational = new(
        [
            ("<=", Expected.LessThanOrEqual), ("<", Expected.LessThan),
            (">=", Expected.GreaterThanOrEqual), (">", Expected.GreaterThan),
        ]);

        private static readonly OperatorLevel Equality = new(
        [
            ("===", Expected.StrictEquality), ("==", Expected.Equality),
            ("!==", Expected.StrictInequality), ("!=", Expected.Inequality),
        ]);

        private static readonly OperatorLevel LogicalAnd = new([("&&", Expected.LogicalAnd)]);

        private static readonly OperatorLevel LogicalOr = new([("||", Expected.LogicalOr)]);

        private static readonly OperatorLevel Assignment = new(
        [
            ("+=", Expected.PlusAssignment), ("-=", Expected.MinusAssignment), ("*=", Expected.MultiplyAssignment),
            ("/=", Expected.DivideAssignment), ("%=", Expected.ModulusAssignment), ("=", Expected.Assignment),
        ]);

        private static readonly string[] OneCharacter = [.. Enumerable.Range(0, 128).Select(c => ((char)c).ToString())];

        private static readonly OperatorLevel[] LevelTable =
            [Multiplicative, Additive, Relational, Equality, LogicalAnd, LogicalOr, Assignment];

        // For each ASCII character, a bit per level (tightest first) with an operator beginning with it.
        private static readonly int[] LevelsStartingWith = [.. Enumerable.Range(0, 128)
            .Select(c => LevelTable.Select((level, i) => level.MayStartWith((char)c) ? 1 << i : 0).Sum())];

        // What the levels up to each one try, all failing together at one position.
        private static readonly Expected[] OperatorsUpTo = [.. Enumerable.Range(0, LevelTable.Length)
            .Select(top => LevelTable.Take(top + 1).Aggregate(Expected.None, (all, level) => all | level.All))];

        private readonly string _text;
        private readonly JsTracer? _tracer;
        private int _pos;

        // Brackets and parentheses open around the current position: the only thing this parser
        // recurses on, so it is bounded. A chain of operators or postfix parts is read in a loop,
        // however long, and the walk and the text forms do not recurse on it either.
        private int _nesting;

        private int _failPos = -1;
        private Expected _failExpected;

        // Scratch stacks for the operands of a fold and the parts of a list, shared by the nested
        // rules: each works above the count it found and puts the count back.
        private List<(string Op, INode Operand)>? _pairs;
        private List<INode>? _nodes;

        // The first inner expression of each bracket that did not close, by position. The rules then
        // read the same text again from the same bracket (an index as an array literal, an argument
        // list as parentheses); reusing the first reading, with the trace lines it wrote, costs
        // nothing and writes the same lines. Without it, brackets that do not close nested in one
        // another take time exponential in their depth. Texts that parse at first try never need it.
        private Dictionary<int, Reading>? _unclosed;

        // An operand already read for the bottom level to take (see Levels).
        private INode? _pending;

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

        private INode? AssignmentExpression() => Levels(Level.Assignment);

        private INode? LogicalOrExpression() => Levels(Level.LogicalOr);

        private INode? LogicalAndExpression() => Levels(Level.LogicalAnd);

        private INode? EqualityExpression() => Levels(Level.Equality);

        private INode? RelationalExpression() => Levels(Level.Relational);

        private INode? AdditiveExpression() => Levels(Level.Additive);

        private INode? MultiplicativeExpression() => Levels(Level.Multiplicative);

        /// <summary>
        /// The binary level <paramref name="top"/> and, through its operands, every tighter one. Going
        /// down the levels reads nothing until the first operand, so that operand is read first: when
        /// no operator of these levels can begin after it, each level would only try its operators
        /// there and give the operand back, and the operand is the answer. Otherwise the levels are
        /// entered with the operand kept for the bottom one to take.
        /// </summary>
        private INode? Levels(Level top)
        {
            var operand = FunctionExpression();
            if (operand is null)
            {
                return null;
            }

            var at = SkipWhiteFrom(_pos);
            var next = at < _text.Length ? _text[at] : '\0';
            var levels = next < LevelsStartingWith.Length ? LevelsStartingWith[next] & ((2 << (int)top) - 1) : 0;
            if (levels == 0)
            {
                Fail(at, OperatorsUpTo[(int)top]);
                return operand;
            }

            _pending = operand;
            return Fold(LevelTable[(int)top], top);
        }

        /// <summary>
        /// A member-index expression followed by zero or more argument lists. The member-index rule
        /// has already taken every argument list, so the one more this rule tries fails exactly as
        /// that rule's last try did: replaying that try's lines is trying it again.
        /// </summary>
        private INode? FunctionExpression()
        {
            if (_pending is { } pending)
            {
                _pending = null;
                return pending;
            }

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

            INode? single = null;
            var count = 0;
            var mark = 0;
            while (true)
            {
                var start = _pos;
                SkipWhite();
                var next = _pos < _text.Length ? _text[_pos] : '\0';
                _pos = start;
                if (next != '[' && next != '(')
                {
                    // Neither part can begin here: both tries fail without reading anything.
                    Fail(SkipWhiteFrom(start), Expected.OpenBracket | Expected.OpenParenthesis);
                    _failedArgumentsStart = _failedArgumentsEnd = 0;
                    break;
                }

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

                if (count == 0)
                {
                    single = part;
                }
                else
                {
                    var nodes = _nodes ??= [];
                    if (count == 1)
                    {
                        mark = nodes.Count;
                        nodes.Add(single!);
                    }

                    nodes.Add(part);
                }

                count++;
            }

            if (count == 0)
            {
                return factor;
            }

            if (count == 1)
            {
                return single is ArgumentsNode arguments
                    ? new FunctionExpressionNode(factor, arguments, _tracer)
                    : new MemberIndexExpressionNode(factor, single!);
            }

            var tree = MemberIndexExpressionNode.Chain(factor, CollectionsMarshal.AsSpan(_nodes)[mark..], _tracer);
            CollectionsMarshal.SetCount(_nodes!, mark);
            return tree;
        }

        /// <summary>"[", a logical-or expression, "]": yields the inner node.</summary>
        private INode? Index()
        {
            var start = _pos;
            if (!Match('[', Expected.OpenBracket))
            {
                return null;
            }

            var inner = FirstInnerExpression(out var reading);
            if (inner is null || !Match(']', Expected.CloseBracket))
            {
                Unclosed(start, reading);
                return null;
            }

            return inner;
        }

        /// <summary>"(", zero or more logical-or expressions each with an optional ",", ")".</summary>
        private ArgumentsNode? Arguments()
        {
            var start = _pos;
            if (!Match('(', Expected.OpenParenthesis))
            {
                return null;
            }

            var arguments = List(start, ')', Expected.CloseParenthesis);
            return arguments is null ? null : new ArgumentsNode(arguments, _tracer);
        }

        /// <summary>
        /// In order: a minus before a literal, a literal, a name, an array literal, a parenthesised
        /// expression. The next character rules most alternatives out at once; those are recorded as
        /// tried, as trying them would.
        /// </summary>
        private INode? Factor()
        {
            var start = _pos;
            SkipWhite();
            var at = _pos;
            var c = at < _text.Length ? _text[at] : '\0';
            _pos = start;
            INode? node;
            if (c == '-' && (node = UnaryMinusExpression()) is not null)
            {
                return node;
            }

            if ((c == '"' || c == '.' || c == 't' || c == 'f' || char.IsNumber(c)) && (node = Literal()) is not null)
            {
                return node;
            }

            if (IsNameCharacter(c) && (node = Identifier()) is not null)
            {
                return node;
            }

            if (c == '[' && (node = ArrayLiteral()) is not null)
            {
                return node;
            }

            if (c == '(' && (node = Parenthesised()) is not null)
            {
                return node;
            }

            Fail(at, Expected.Minus | Expected.String | Expected.Number | Expected.Boolean | Expected.Name
                | Expected.OpenBracket | Expected.OpenParenthesis);
            return null;
        }

        private UnaryMinusExpressionNode? UnaryMinusExpression()
        {
            var start = _pos;
            if (!Match('-', Expected.Minus))
            {
                return null;
            }

            var literal = Literal();
            if (literal is null)
            {
                _pos = start;
                return null;
            }

            return new UnaryMinusExpressionNode(literal, _tracer);
        }

        /// <summary>A string literal, a number or a boolean, in this order, as a token.</summary>
        private LiteralNode? Literal()
        {
            var start = _pos;
            SkipWhite();
            var literalStart = _pos;
            if (StringLiteral() || DecimalLiteral() || BooleanLiteral())
            {
                var lit = Text(literalStart, _pos - literalStart);
                SkipWhite();
                return new LiteralNode(lit, _tracer);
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

            var name = Text(nameStart, _pos - nameStart);
            SkipWhite();
            return new IdentifierExpressionNode(name, _tracer);
        }

        /// <summary>"[", zero or more logical-or expressions each with an optional ",", "]".</summary>
        private ArrayLiteralNode? ArrayLiteral()
        {
            var start = _pos;
            if (!Match('[', Expected.OpenBracket))
            {
                return null;
            }

            var elements = List(start, ']', Expected.CloseBracket);
            return elements is null ? null : new ArrayLiteralNode(elements, _tracer);
        }

        /// <summary>"(", a logical-or expression, ")": yields the inner node; no node records the parentheses.</summary>
        private INode? Parenthesised()
        {
            var start = _pos;
            if (!Match('(', Expected.OpenParenthesis))
            {
                return null;
            }

            var inner = FirstInnerExpression(out var reading);
            if (inner is null || !Match(')', Expected.CloseParenthesis))
            {
                Unclosed(start, reading);
                return null;
            }

            return inner;
        }

        /// <summary>
        /// The elements of an array literal or an argument list after the opening bracket: logical-or
        /// expressions, each followed by an optional ",", then the closing bracket. Null, with the
        /// position back at <paramref name="start"/>, when it does not close.
        /// </summary>
        private INode[]? List(int start, char close, Expected closeFlag)
        {
            var element = FirstInnerExpression(out var reading);
            if (element is null)
            {
                if (Match(close, closeFlag))
                {
                    return [];
                }

                Unclosed(start, reading);
                return null;
            }

            var nodes = _nodes ??= [];
            var mark = nodes.Count;
            do
            {
                nodes.Add(element);
                Match(',', Expected.Comma);
            }
            while ((element = InnerExpression()) is not null);

            INode[]? list = null;
            if (Match(close, closeFlag))
            {
                list = CollectionsMarshal.AsSpan(nodes)[mark..].ToArray();
            }
            else
            {
                Unclosed(start, reading);
            }

            CollectionsMarshal.SetCount(nodes, mark);
            return list;
        }

        /// <summary>
        /// The first logical-or expression after an opening bracket. When a bracket that did not close
        /// is read again from the same place (an index as an array literal, an argument list as
        /// parentheses), this is what is read again: the first reading is reused and its lines replayed.
        /// </summary>
        private INode? FirstInnerExpression(out Reading reading)
        {
            var start = _pos;
            if (_unclosed is not null && _unclosed.TryGetValue(start, out reading))
            {
                Enter(start);
                _tracer?.Replay(reading.TraceStart, reading.TraceEnd);
                _pos = reading.End;
                _nesting--;
                return reading.Node;
            }

            var traceStart = _tracer?.Mark ?? 0;
            var node = InnerExpression();
            reading = new Reading(start, node, _pos, traceStart, _tracer?.Mark ?? 0);
            return node;
        }

        /// <summary>A logical-or expression inside brackets or parentheses, one level deeper.</summary>
        private INode? InnerExpression()
        {
            // No finally: an exception out of here ends the whole parse, nesting and all.
            Enter(_pos);
            var node = LogicalOrExpression();
            _nesting--;
            return node;
        }

        /// <summary>
        /// One bracket deeper. Each bracket costs a few frames per operator level between it and the
        /// next one, so on a thread with a small stack the limit may come before the count does.
        /// </summary>
        private void Enter(int position)
        {
            if (++_nesting > MaxDepth || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            {
                ThrowTooDeep(position);
            }
        }

        /// <summary>Keeps the first reading of a bracket that did not close, and goes back to before the bracket.</summary>
        private void Unclosed(int start, Reading reading)
        {
            (_unclosed ??= []).TryAdd(reading.Start, reading);
            _pos = start;
        }

        /// <summary>
        /// An operand, then zero or more (operator, operand) pairs, folded from the left. A pair matches
        /// only as a whole: an operator whose operand does not follow is left for a looser rule.
        /// </summary>
        private INode? Fold(OperatorLevel operators, Level level)
        {
            var first = Operand(level);
            if (first is null)
            {
                return null;
            }

            // Most levels hold no pair or one or two: those stay in locals, more go to the shared stack.
            (string Op, INode Operand) one = default;
            (string Op, INode Operand) two = default;
            var count = 0;
            var mark = 0;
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

                if (count == 0)
                {
                    one = (op, operand);
                }
                else if (count == 1)
                {
                    two = (op, operand);
                }
                else
                {
                    var pairs = _pairs ??= [];
                    if (count == 2)
                    {
                        mark = pairs.Count;
                        pairs.Add(one);
                        pairs.Add(two);
                    }

                    pairs.Add((op, operand));
                }

                count++;
            }

            switch (count)
            {
                case 0:
                    return first;
                case 1:
                    return Build(level, first, one.Op!, one.Operand!);
                case 2:
                    return Build(level, Build(level, first, one.Op!, one.Operand!), two.Op!, two.Operand!);
            }

            var rest = CollectionsMarshal.AsSpan(_pairs)[mark..];
            var tree = level switch
            {
                Level.Multiplicative => MultiplicativeExpressionNode.Chain(first, rest, _tracer),
                Level.Additive => AdditiveExpressionNode.Chain(first, rest, _tracer),
                Level.Relational => RelationalExpressionNode.Chain(first, rest, _tracer),
                Level.Equality => EqualityExpressionNode.Chain(first, rest, _tracer),
                Level.LogicalAnd => LogicalAndExpressionNode.Chain(first, rest, _tracer),
                Level.LogicalOr => LogicalOrExpressionNode.Chain(first, rest, _tracer),
                _ => AssignmentExpressionNode.Chain(first, rest, _tracer),
            };
            CollectionsMarshal.SetCount(_pairs!, mark);
            return tree;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        /// <summary>The fold of a single pair: the one node of the level, as the level's Chain builds it.</summary>
        private readonly INode Build(Level level, INode left, string op, INode right) => level switch
        {
            Level.Multiplicative => new MultiplicativeExpressionNode(left, op, right, _tracer),
            Level.Additive => new AdditiveExpressionNode(left, op, right, _tracer),
            Level.Relational => new RelationalExpressionNode(left, op, right, _tracer),
            Level.Equality => new EqualityExpressionNode(left, op, right, _tracer),
            Level.LogicalAnd => new LogicalAndExpressionNode(left, right, _tracer),
            Level.LogicalOr => new LogicalOrExpressionNode(left, right, _tracer),
            _ => new AssignmentExpressionNode(left, op, right, _tracer),
        };

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

        /// <summary>A token of the one character <paramref name="token"/>: white space, the character, white space.</summary>
        private bool Match(char token, Expected flag)
        {
            var start = _pos;
            SkipWhite();
            if (_pos < _text.Length && _text[_pos] == token)
            {
                _pos++;
                SkipWhite();
                return true;
            }

            Fail(_pos, flag);
            _pos = start;
            return false;
        }

        /// <summary>The first of the level's operators that matches as a token, in the level's order.</summary>
        private string? MatchOperator(OperatorLevel level)
        {
            var start = _pos;
            SkipWhite();
            if (_pos < _text.Length && level.MayStartWith(_text[_pos]))
            {
                var rest = _text.AsSpan(_pos);
                foreach (var (text, _) in level.Operators)
                {
                    if (rest.StartsWith(text))
                    {
                        _pos += text.Length;
                        SkipWhite();
                        return text;
                    }
                }
            }

            Fail(_pos, level.All);
            _pos = start;
            return null;
        }

        /// <summary>A piece of the text; one-character names and digits, the most common, come from a table.</summary>
        private string Text(int start, int length)
        {
            if (length == 1 && _text[start] < OneCharacter.Length)
            {
                return OneCharacter[_text[start]];
            }

            return _text.Substring(start, length);
        }

        private int SkipWhiteFrom(int position)
        {
            while (position < _text.Length && char.IsWhiteSpace(_text[position]))
            {
                position++;
            }

            return position;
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

        private readonly record struct Reading(int Start, INode? Node, int End, int TraceStart, int TraceEnd);
    }
}
