namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>The argument list of a call; its walk ends with the call itself.</summary>
    public sealed class ArgumentsNode : INode
    {
        public ArgumentsNode(IReadOnlyList<INode> argumentList)
            : this(argumentList, JsTrace.Current)
        {
        }

        internal ArgumentsNode(IReadOnlyList<INode> argumentList, JsTracer? tracer)
        {
            ArgumentList = argumentList;
            tracer?.Line("+ ArgumentsNode: ", argumentList.Count);
        }

        public IReadOnlyList<INode> ArgumentList { get; set; }

        public override string ToString() => string.Concat("(", string.Join(", ", ArgumentList), ")");

        public void Walk(JsListener listener)
        {
            var trace = listener.Tracer;
            trace?.Line("> Walk ArgumentsNode: ", ToString());
            foreach (var argument in ArgumentList)
            {
                argument.Walk(listener);
            }

            trace?.Line("< Walk ArgumentsNode: ", ToString());
            listener.ExitArguments(new NodeTextList(ArgumentList));
        }
    }
}
