using System.Numerics;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;

namespace Storyloom.Engine.Ui;

/// <summary>
/// Ready-made widgets with the engine's plain look (rounded boxes drawn in code), built under a parent and
/// positioned afterwards with <see cref="NodeBuilder"/>. Screens with their own art build the same shapes
/// with their pictures.
/// </summary>
public static class Widgets
{
    public static readonly Color Ink = Color.FromBytes(33, 30, 44);
    public static readonly Color Paper = Color.FromBytes(250, 247, 240);
    public static readonly Color Accent = Color.FromBytes(226, 92, 72);

    /// <summary>A screen root: a node with a canvas, as a root of the scene.</summary>
    public static Node Canvas(Scenes.Scene scene, string name = "Canvas", int sortOrder = 0, CanvasFit fit = CanvasFit.Column)
    {
        var node = scene.AddRoot(name);
        if (fit == CanvasFit.Column)
        {
            // Before the canvas, which finds it when it first takes the screen, and switches it on in a wide window only.
            node.AddComponent<Clip>(c => c.Enabled = false);
        }

        node.AddComponent<Canvas>(c =>
        {
            c.SortOrder = sortOrder;
            c.Fit = fit;
        });
        return node;
    }

    /// <summary>A rounded button with a centred caption (its child "Label").</summary>
    public static Button Button(Node parent, string name, string caption, Action? onClick = null, Color? color = null, float fontSize = 40)
    {
        var node = parent.AddChild(name).Size(400, 110);
        node.AddPicture(color ?? Accent, Art(parent).RoundedBox(28));
        node.AddChild("Label").Stretch(16, 8, 16, 8).AddLabel(caption, fontSize, Color.White, HorizontalAlignment.Center, VerticalAlignment.Middle);
        var button = node.AddComponent<Button>();
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>
    /// A vertical scroll view: "Viewport" (clipping) holding "Content", anchored to the top with a vertical
    /// layout whose height follows its rows. Add rows to <c>Content.Node</c>.
    /// </summary>
    public static ScrollView ScrollView(Node parent, string name, float spacing = 12, RectOffset? padding = null)
    {
        var node = parent.AddChild(name).Size(600, 800);
        var viewport = node.AddChild("Viewport").Stretch();
        // Invisible, but Raycast returns only nodes with a graphic; this one lets a press in the
        // gap between two rows land on the viewport.
        viewport.AddPicture(Color.Clear);
        viewport.AddComponent<Clip>();
        // Anchored along the top edge with the pivot at the top, so the content grows downwards as
        // rows are added and its first row stays in place.
        var content = viewport.AddChild("Content").Anchors(0, 1, 1, 1).Pivot(0.5f, 1);
        // Zero here means as wide as the viewport; the height starts at zero and is set by the
        // fitter below.
        content.Rect.SizeDelta = Vector2.Zero;
        content.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = spacing;
            g.Padding = padding ?? RectOffset.All(0);
            g.ChildControlWidth = true;
            g.ChildForceExpandWidth = true;
        });
        content.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        return node.AddComponent<ScrollView>(s =>
        {
            s.Viewport = viewport.Rect;
            s.Content = content.Rect;
        });
    }

    /// <summary>A dropdown with a caption, an arrow and a list template of rows 100 high.</summary>
    public static Dropdown Dropdown(Node parent, string name, IEnumerable<string> options, float fontSize = 38)
    {
        var node = parent.AddChild(name).Size(500, 100);
        node.AddPicture(Paper, Art(parent).RoundedBox(24));
        // The right inset is wider than the left one to keep a long caption clear of the arrow.
        var caption = node.AddChild("Caption").Stretch(30, 0, 90, 0).AddLabel("", fontSize, Ink, vertical: VerticalAlignment.Middle);
        node.AddChild("Arrow").AnchorAt(1, 0.5f).At(-30, 0).Size(40, 40).AddLabel("▼", 30, Ink, HorizontalAlignment.Center, VerticalAlignment.Middle);

        // Hangs from the dropdown's bottom edge, 8 below it and equally wide, and extends
        // downwards from its top pivot.
        var template = node.AddChild("Template").Anchors(0, 0, 1, 0).Pivot(0.5f, 1).At(0, -8);
        // The viewport's inset of 8 on each side leaves 320 - 16 = 304, enough for three rows of
        // 100 at once; further rows are reached by scrolling.
        template.Rect.SizeDelta = new Vector2(0, 320);
        template.AddPicture(Paper, Art(parent).RoundedBox(24));
        var scroll = template.AddComponent<ScrollView>();
        var viewport = template.AddChild("Viewport").Stretch(8, 8, 8, 8);
        viewport.AddPicture(Color.Clear);
        viewport.AddComponent<Clip>();
        var content = viewport.AddChild("Content").Anchors(0, 1, 1, 1).Pivot(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        content.AddComponent<VerticalLayoutGroup>(g => { g.ChildControlWidth = true; g.ChildForceExpandWidth = true; });
        content.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        scroll.Viewport = viewport.Rect;
        scroll.Content = content.Rect;
        // The width of 0 is only a start, since the layout group controls the width of its
        // children and expands them to the content.
        var item = content.AddChild("Item").Size(0, 100);
        item.AddPicture(Color.Clear);
        item.AddComponent<Button>(b => b.HighlightedColor = Color.FromBytes(230, 226, 216));
        item.AddChild("Checkmark").AnchorAt(0, 0.5f).At(14, 0).Size(16, 16).AddPicture(Accent, Art(parent).Disc(32));
        item.AddChild("Item Label").Stretch(44, 0, 20, 0).AddLabel("", fontSize, Ink, vertical: VerticalAlignment.Middle);
        // Switched off once it is built: layout, drawing and hit testing skip inactive nodes
        // together with their children.
        template.SetActive(false);

        var dropdown = node.AddComponent<Dropdown>(d =>
        {
            d.CaptionText = caption;
            d.Template = template.Rect;
        });
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>A one-line text field with a placeholder and a caret.</summary>
    public static TextInput TextInput(Node parent, string name, string placeholder, float fontSize = 38)
    {
        var node = parent.AddChild(name).Size(600, 100);
        node.AddPicture(Paper, Art(parent).RoundedBox(24));
        // One line, cut at the field's edges: a long entry slides under the area rather than wrapping out of the box.
        var area = node.AddChild("Text Area").Stretch(28, 0, 28, 0);
        area.AddComponent<Clip>();
        var hint = area.AddChild("Placeholder").Stretch().AddLabel(placeholder, fontSize, Ink.WithAlpha(0.45f), vertical: VerticalAlignment.Middle);
        hint.FontStyle = FontStyle.Italic;
        hint.WordWrap = false;
        var text = area.AddChild("Text").Stretch().AddLabel("", fontSize, Ink, vertical: VerticalAlignment.Middle);
        text.WordWrap = false;
        var caret = area.AddChild("Caret").Anchors(0.5f, 0.5f, 0.5f, 0.5f).Size(3, fontSize * 1.1f).AddPicture(Accent);
        return node.AddComponent<TextInput>(t =>
        {
            t.TextComponent = text;
            t.Placeholder = hint;
            t.Caret = caret;
        });
    }

    /// <summary>
    /// A parent without a world fails here with an error that names its path, rather than with a
    /// bare null reference.
    /// </summary>
    private static ProceduralArt Art(Node parent) =>
        (parent.World ?? throw new InvalidOperationException($"'{parent.Path}' is not in a live scene: a widget is drawn with its world's art")).Art;
}
