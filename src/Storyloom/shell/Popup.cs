using Storyloom.Engine;
using Storyloom.Engine.Ui;

namespace Storyloom.Shell;

/// <summary>The pieces of a popup built by <see cref="ShellWidgets.Popup"/>.</summary>
internal sealed record Popup(Node Panel, RectTransform Container, Label Question, Button Yes, Button No)
{
    public Label YesLabel => Yes.Node.GetComponentInChildren<Label>()!;

    public Label NoLabel => No.Node.GetComponentInChildren<Label>()!;
}
