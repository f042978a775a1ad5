using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Ui;

namespace Storyloom.Player;

/// <summary>
/// One of the panels beside the story's column in a wide window: a card whose <see cref="Content"/>
/// a reader feature fills (the history of what was read on the left, the reading controls on the
/// right), and a tab on its inner edge that folds it away and opens it again. It shows only in a wide
/// window with room for it, and only once something is in it. In a side too narrow for a labelled
/// panel it may stand <see cref="Compact"/>: a slim card without the tab, never folded.
/// </summary>
public sealed class SidePanel : Behaviour
{
    /// <summary>The card's padding around <see cref="Content"/> at its sides and bottom, in layout units.</summary>
    public const float Padding = 32;

    /// <summary>The card's padding above <see cref="Content"/>: a content's title shares that band with the fold tab.</summary>
    public const float TopPadding = 24;

    /// <summary>Where a reader feature puts its rows, stretched over the card inside its padding.</summary>
    public Node? Content { get; internal set; }

    /// <summary>The card behind the content; hidden with it while the panel is folded.</summary>
    internal Node? Card { get; set; }

    /// <summary>The fold tab on the card's edge by the column.</summary>
    internal Node? Tab { get; set; }

    /// <summary>The tab's icon, turned to point the way the tab moves the panel.</summary>
    internal RectTransform? TabIcon { get; set; }

    /// <summary>Which side of the column the panel stands on: its tab faces the column.</summary>
    internal bool OnTheLeft { get; set; }

    public bool Folded { get; private set; }

    /// <summary>
    /// Whether the panel stands slim, in a side with room for icons only. A slim column of icons costs
    /// the story nothing, so it has no tab and never folds; the fold chosen in a wider window waits for it.
    /// </summary>
    public bool Compact { get; private set; }

    /// <summary>Folds the panel to its tab, or opens it again.</summary>
    public void SetFolded(bool folded)
    {
        Folded = folded;
        Show();
        if (TabIcon is not null)
        {
            // The icon is an arrow to the right: it points where a press sends the card.
            var outward = OnTheLeft ? 180f : 0f;
            TabIcon.LocalRotation = new Vector3(0, 0, folded ? 180 - outward : outward);
        }
    }

    public void Toggle() => SetFolded(!Folded);

    internal void SetCompact(bool compact)
    {
        if (Compact == compact)
        {
            return;
        }

        Compact = compact;
        Show();
    }

    protected override void Awake() => SetFolded(Folded);

    private void Show()
    {
        var card = Compact || !Folded;
        if (Card is { } node && node.ActiveSelf != card)
        {
            node.SetActive(card);
        }

        if (Tab is { } tab && tab.ActiveSelf == Compact)
        {
            tab.SetActive(!Compact);
        }
    }
}
