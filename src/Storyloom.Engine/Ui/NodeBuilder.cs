using System.Numerics;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;

namespace Storyloom.Engine.Ui;

/// <summary>Chainable helpers for building screens in code: placing a node and giving it a picture or a label.</summary>
public static class NodeBuilder
{
    /// <summary>Sets both anchors.</summary>
    public static Node Anchors(this Node node, float minX, float minY, float maxX, float maxY)
    {
        node.Rect.AnchorMin = new Vector2(minX, minY);
        node.Rect.AnchorMax = new Vector2(maxX, maxY);
        return node;
    }

    /// <summary>Anchors the node to one point of its parent (0..1 on each axis) with the pivot there too.</summary>
    public static Node AnchorAt(this Node node, float x, float y)
    {
        node.Rect.AnchorMin = node.Rect.AnchorMax = node.Rect.Pivot = new Vector2(x, y);
        return node;
    }

    public static Node Pivot(this Node node, float x, float y)
    {
        node.Rect.Pivot = new Vector2(x, y);
        return node;
    }

    /// <summary>Sets the anchored position.</summary>
    public static Node At(this Node node, float x, float y)
    {
        node.Rect.AnchoredPosition = new Vector2(x, y);
        return node;
    }

    /// <summary>Sets the size (with the current anchors).</summary>
    public static Node Size(this Node node, float width, float height)
    {
        node.Rect.SetSize(width, height);
        return node;
    }

    /// <summary>Stretches the node over its parent with insets from each edge.</summary>
    public static Node Stretch(this Node node, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        node.Rect.AnchorMin = Vector2.Zero;
        node.Rect.AnchorMax = Vector2.One;
        node.Rect.Pivot = new Vector2(0.5f, 0.5f);
        node.Rect.SizeDelta = new Vector2(-left - right, -bottom - top);
        node.Rect.AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return node;
    }

    /// <summary>Stretches across the parent's width at its top, <paramref name="height"/> tall.</summary>
    public static Node TopBand(this Node node, float height, float y = 0)
    {
        node.Anchors(0, 1, 1, 1).Pivot(0.5f, 1);
        node.Rect.SizeDelta = new Vector2(0, height);
        node.Rect.AnchoredPosition = new Vector2(0, y);
        return node;
    }

    public static Picture AddPicture(this Node node, Color color, Sprite? sprite = null, PictureType type = PictureType.Simple) =>
        node.AddComponent<Picture>(p =>
        {
            p.Color = color;
            p.Sprite = sprite;
            p.Type = sprite is not null && sprite.Border != Vector4.Zero && type == PictureType.Simple ? PictureType.Sliced : type;
        });

    public static Label AddLabel(this Node node, string text, float fontSize, Color color,
        HorizontalAlignment horizontal = HorizontalAlignment.Left, VerticalAlignment vertical = VerticalAlignment.Top) =>
        node.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Color = color;
            l.HorizontalAlignment = horizontal;
            l.VerticalAlignment = vertical;
            l.RaycastTarget = false;
        });
}
