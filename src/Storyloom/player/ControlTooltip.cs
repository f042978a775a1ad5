using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Scenes;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>
/// The name of an icon-only control, in a pill beside it while the mouse rests on it or the keyboard's
/// ring is on it. It has a canvas of its own over the story's, since the name may be wider than the room
/// between the control and the column; it never takes a press.
/// </summary>
public sealed class ControlTooltip : Behaviour
{
    public const string PillName = "element_ControlTooltip";

    private const float Gap = 16;
    private const float PaddingX = 28;
    private const float Height = 84;
    private const float MaximumTextWidth = 640;

    private Node? _shownFor;

    internal Node? Pill { get; set; }

    internal Label? Label { get; set; }

    /// <summary>The text on show; empty while hidden.</summary>
    public string Text => Pill is { ActiveSelf: true } && Label is not null ? Label.Text : "";

    internal static ControlTooltip Build(Scene scene)
    {
        var world = scene.World;
        var theme = Theme.Of(world);
        var canvas = Widgets.Canvas(scene, "Canvas_ControlTooltip", sortOrder: 10, fit: CanvasFit.Window);
        var pill = canvas.AddChild(PillName).AnchorAt(0.5f, 0.5f).Pivot(1, 0.5f).Size(200, Height);
        var face = pill.AddPicture(theme.Palette.Ink.WithAlpha(0.94f), world.Art.RoundedBox(24));
        face.RaycastTarget = false;
        var label = pill.AddChild("Label").Stretch(PaddingX, 0, PaddingX, 0)
            .AddLabel("", theme.Type.Body, theme.Palette.Cream, HorizontalAlignment.Center, VerticalAlignment.Middle);
        label.FontStyle = FontStyle.Bold;
        label.RaycastTarget = false;
        pill.SetActive(false);
        return canvas.AddComponent<ControlTooltip>(t =>
        {
            t.Pill = pill;
            t.Label = label;
        });
    }

    /// <summary>
    /// Shows <paramref name="text"/> beside <paramref name="control"/>, on the side of the column
    /// (<paramref name="towardsLeft"/>: to its left). Asked each frame: the text is measured again only
    /// for another control, the pill moved only when the control has (a window resized under the mouse).
    /// </summary>
    public void Show(Node control, string text, bool towardsLeft)
    {
        if (Pill is null || Label is null)
        {
            return;
        }

        var rect = Pill.Rect;
        if (!ReferenceEquals(_shownFor, control) || !Pill.ActiveSelf)
        {
            _shownFor = control;
            Label.Text = text;
            var width = MathF.Min(Label.GetPreferredSize(MaximumTextWidth).X, MaximumTextWidth) + (2 * PaddingX);
            rect.Pivot = new Vector2(towardsLeft ? 1 : 0, 0.5f);
            rect.SizeDelta = new Vector2(width, Height);
        }

        var (bottomLeft, _, topRight, _) = control.Rect.WorldCorners;
        var edge = new Vector2(towardsLeft ? bottomLeft.X : topRight.X, (bottomLeft.Y + topRight.Y) / 2);
        if (Rect.ScreenToLocal(edge, out var at))
        {
            var position = at + new Vector2(towardsLeft ? -Gap : Gap, 0);
            if (rect.AnchoredPosition != position)
            {
                rect.AnchoredPosition = position;
            }
        }

        if (!Pill.ActiveSelf)
        {
            Pill.SetActive(true);
        }
    }

    public void Hide()
    {
        _shownFor = null;
        if (Pill is { ActiveSelf: true } pill)
        {
            pill.SetActive(false);
        }
    }
}
