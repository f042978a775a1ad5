/*
 * Holds a call's arguments and takes part in the walk and the text form without recursing. Enter
 * and AppendText only schedule work on the explicit stack, and Leave reports the arguments to the
 * listener once they have all been walked.
 */
namespace Storyloom.JsExpr;

public sealed partial class JsGrammarParser
{
    /// <summary>The argument list of a call; its walk ends with the call itself.</summary>
    public sealed class ArgumentsNode : ITreeNode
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

        public override string ToString() => TextFormBuilder.Of(this);

        public void Walk(JsListener listener) => TreeWalk.Run(this, listener);

        void ITreeNode.Enter(TreeWalk walk)
        {
            walk.Listener.Tracer?.Line("> Walk ArgumentsNode: ", this);
            // What is scheduled last runs first, so the leave step goes in before the arguments,
            // and these go in from last to first: for (a, b) the order is a, b, leave.
            walk.ThenLeave(this);
            for (var i = ArgumentList.Count - 1; i >= 0; i--)
            {
                walk.Then(ArgumentList[i]);
            }
        }

        void ITreeNode.Leave(JsListener listener)
        {
            listener.Tracer?.Line("< Walk ArgumentsNode: ", this);
            listener.ExitArguments(new NodeTextList(ArgumentList));
        }

        void ITreeNode.AppendText(TextFormBuilder form)
        {
            form.Append("(");
            // Scheduled ahead of the arguments so that it is written after them.
            form.Then(")");
            form.ThenJoined(ArgumentList);
        }
    }
}
