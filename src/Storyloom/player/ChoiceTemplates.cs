using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>
/// The choice panel, a sheet anchored under the bottom edge (an anchored height equal to its own shows
/// it whole), and its buttons, which the panel lines up and centres. A button starts transparent; once
/// picked, its text moves to the upper part and the readers' share fills the button behind it.
/// </summary>
internal static class ChoiceTemplates
{
    public static Node Panel(World world)
    {
        var theme = Theme.Of(world);
        var panel = new Node("ChoiceSlot").Anchors(0, 0, 1, 0).Pivot(0.5f, 1);
        panel.Rect.SizeDelta = new Vector2(0, 520);
        panel.AddComponent<Manager_Choice>();

        // The sheet runs past the bottom edge, where its lower corners would show.
        var sheet = panel.AddChild("Sheet").Stretch(0, -160, 0, -8);
        sheet.AddPicture(Color.White, PlayerStyle.Art(world, "ui/sheet")).RaycastTarget = true;
        panel.AddChild("Handle").AnchorAt(0.5f, 1).At(0, -26).Size(96, 10)
            .AddPicture(theme.Palette.Ink.WithAlpha(0.18f), world.Art.RoundedBox(5)).RaycastTarget = false;

        var buttons = panel.AddChild("Buttons").Stretch(48, 36, 48, 52);
        buttons.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 18;
            g.ChildAlignment = Alignment.MiddleCenter;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
        });
        return panel;
    }

    public static Node Button(World world, bool tall)
    {
        var theme = Theme.Of(world);
        var height = tall ? 124f : 140f;
        var node = new Node(tall ? "Choice_Tall" : "Choice").Size(984, height);
        node.AddComponent<LayoutElement>(e =>
        {
            e.MinHeight = tall ? 100 : 110;
            e.PreferredHeight = height;
        });
        var face = node.AddPicture(Color.White, PlayerStyle.Art(world, "ui/choice_button"));

        // In high contrast the face is solid and dark (SolidArt), so its texts turn light.
        var highContrast = theme.Palette == Palette.HighContrast;
        var ink = highContrast ? theme.Palette.Cream : theme.Palette.Ink;
        var fader = node.AddComponent<OpacityGroup>(g => g.Alpha = 0);

        var fill = node.AddChild("Fill").Stretch(10, 10, 10, 10)
            .AddPicture(highContrast ? theme.Palette.Plum : Color.White.WithAlpha(0.8f), PlayerStyle.Art(world, tall ? "ui/choice_fill_tall" : "ui/choice_fill"), PictureType.Filled);
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;

        // Under the texts: the overlay that marks a choice not taken dims the face and its bar, never the words.
        var coloration = node.AddChild("Coloration").Stretch()
            .AddPicture(theme.Palette.Plum.WithAlpha(0), PlayerStyle.Art(world, "ui/choice_overlay"));
        coloration.RaycastTarget = false;

        // The texts share the face inside its rim, so the label moved into the upper part after a pick
        // stays clear of the border and the percentage has the rest.
        var content = node.AddChild("Content").Stretch(56, tall ? 11 : 13, 56, tall ? 11 : 13);
        var text = content.AddChild("Label").Stretch()
            .AddLabel("", tall ? theme.Type.Compact : theme.Type.Body, ink, HorizontalAlignment.Center, VerticalAlignment.Middle);
        var percent = content.AddChild("Percent").Stretch();
        percent.Anchors(0, 0, 1, 0.6f);
        var percentLabel = percent.AddLabel("", tall ? theme.Type.Small : theme.Type.Info, ink, HorizontalAlignment.Center, VerticalAlignment.Middle);
        percentLabel.FontStyle = FontStyle.Bold;

        var button = node.AddComponent<Button>(b =>
        {
            b.Target = face;

            // Picked or not, the buttons keep their colours: the overlay says which was taken.
            b.DisabledColor = Color.White;
        });
        node.AddComponent<Manager_Choice_Under>(u =>
        {
            u.button = button;
            u.label = text;
            u.rect_Label = text.Rect;
            u.label_Percent = percentLabel;
            u.image_Fill = fill;
            u.image_Coloration = coloration;
            u.fader = fader;
        });
        return node;
    }
}
