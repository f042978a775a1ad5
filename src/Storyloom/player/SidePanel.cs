using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Ui;

namespace Storyloom.Player;

/// <summary>
/// One of the panels beside the story's column in a wide window: a card whose <see cref="Content"/>
/// a reader feature fills (the history of what was read on the left, the reading controls on the
/// right), and a tab on its inner edge that folds it away and opens it again. It shows only in a wide
/// window with room for it, and only once something is in it.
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

    /// <summary>The tab's icon, turned to point the way the tab moves the panel.</summary>
    internal RectTransform? TabIcon { get; set; }

    /// <summary>Which side of the column the panel stands on: its tab faces the column.</summary>
    internal bool OnTheLeft { get; set; }

    public bool Folded { get; private set; }

    /// <summary>Folds the panel to its tab, or opens it again.</summary>
    public void SetFolded(bool folded)
    {
        Folded = folded;
        Card?.SetActive(!folded);
        if (TabIcon is not null)
        {
            // The icon is an arrow to the right: it points where a press sends the card.
            var outward = OnTheLeft ? 180f : 0f;
            TabIcon.LocalRotation = new Vector3(0, 0, folded ? 180 - outward : outward);
        }
    }

    public void Toggle() => SetFolded(!Folded);

    protected override void Awake() => SetFolded(Folded);
}
