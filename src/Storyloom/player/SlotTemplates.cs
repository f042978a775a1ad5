using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>
/// The templates a slot is made of. A slot root carries the animation runner; its first child is the
/// picture layer (background, then entities), its pictures cut to the slot. A label parent is as tall as its slot; its first child,
/// the label area, is as wide as the screen; the label inside carries the text box picture, and its
/// first child, the text box, the text. Labels and text boxes are stretched over their parents, so the
/// slot display places them by insets.
/// </summary>
internal static class SlotTemplates
{
    public const float DefaultSlotHeight = 1920;

    public static Node Slot()
    {
        var slot = new Node("Slot").Size(1080, DefaultSlotHeight);
        slot.AddComponent<Manager_Slot>();
        // A character taller than a split panel would otherwise hang over the panel next to it.
        slot.AddChild("Content").Stretch().AddComponent<Clip>();
        return slot;
    }

    /// <summary>A picture element centred in its parent; it takes its picture's size when one arrives.</summary>
    public static Node PictureElement(string name)
    {
        var node = new Node(name).Size(0, 0);
        node.AddPicture(Color.White).RaycastTarget = false;
        return node;
    }

    public static Node LabelParent(string name)
    {
        var parent = new Node(name).Size(1080, DefaultSlotHeight);
        var area = parent.AddChild("LabelArea").Anchors(0.5f, 0, 0.5f, 1);
        area.Rect.SizeDelta = new Vector2(1080, 0);
        return parent;
    }

    public static Node Label(Theme theme, float fontSize, HorizontalAlignment alignment)
    {
        var label = new Node("Label").Stretch();
        var box = label.AddPicture(Color.White);
        box.Type = PictureType.Sliced;
        box.RaycastTarget = false;
        var text = label.AddChild("TextBox").Stretch().AddLabel("", fontSize, theme.Palette.Ink, alignment, VerticalAlignment.Bottom);
        text.LineSpacing = 1.08f;

        // The speaker's name, on the tab of a box that has one; off for every other box.
        var tab = label.AddChild(SlotNames.SpeakerTab).AnchorAt(0, 1).Pivot(0, 1)
            .At(PlayerStyle.NameTabLeft, -PlayerStyle.NameTabTop).Size(PlayerStyle.NameTabWidth, PlayerStyle.NameTabHeight);
        var name = tab.AddLabel("", theme.Type.Tab, theme.Palette.Cream, HorizontalAlignment.Center, VerticalAlignment.Middle);
        name.FontStyle = FontStyle.Bold;
        name.WordWrap = false;
        name.RaycastTarget = false;
        tab.SetActive(false);
        return label;
    }
}
