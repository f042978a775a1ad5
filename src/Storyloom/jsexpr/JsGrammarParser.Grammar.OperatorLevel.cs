namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    private ref partial struct Grammar
    {
        /// <summary>The operators of one binary level, with what the level's failure records.</summary>
        private sealed class OperatorLevel
        {
            // A bit per ASCII character that begins one of the operators: most positions are ruled out
            // by one test instead of a comparison per operator.
            private readonly ulong _low;
            private readonly ulong _high;

            public OperatorLevel((string Text, Expected Flag)[] operators)
            {
                Operators = operators;
                foreach (var (text, flag) in operators)
                {
                    All |= flag;
                    if (text[0] < 64)
                    {
                        _low |= 1UL << text[0];
                    }
                    else
                    {
                        _high |= 1UL << (text[0] - 64);
                    }
                }
            }

            public (string Text, Expected Flag)[] Operators { get; }

            public Expected All { get; }

            public bool MayStartWith(char c) =>
                c < 64 ? (_low & (1UL << c)) != 0 : c < 128 && (_high & (1UL << (c - 64))) != 0;
        }
    }
}
