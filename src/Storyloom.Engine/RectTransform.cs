using System.Numerics;

namespace Storyloom.Engine;

/// <summary>
/// Where a node sits in its parent's rectangle, in layout units with y up. The anchors (from 0 to 1 in the
/// parent's rectangle) give the anchor box; the node's size is the anchor box's span plus
/// <see cref="SizeDelta"/>; its pivot (from 0 to 1 in its own rectangle) sits at the anchor reference point
/// (the anchor box at the pivot's proportions) moved by <see cref="AnchoredPosition"/>. A root node's parent
/// rectangle is the screen in pixels, with its origin at the lower left corner.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    public Vector2 Pivot { get; set; } = Half;

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Depth of the local position; kept for the screens that animate it, not used for drawing.</summary>
    public float PositionZ { get; set; }

    /// <summary>The size minus the anchor box's span.</summary>
    public Vector2 SizeDelta { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Rotation in degrees about x, y and z. Rotation about x or y is drawn as the foreshortening of that axis.</summary>
    public Vector3 LocalRotation { get; set; }

    /// <summary>The anchored position with the depth as its third component.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, PositionZ);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            PositionZ = value.Z;
        }
    }

    /// <summary>The rectangle the anchors refer to, in the parent's own coordinates.</summary>
    public Rect ParentRect
    {
        get
        {
            var parent = Node.Parent;
            if (parent is not null)
            {
                return parent.Rect.LocalRect;
            }

            var screen = Node.World?.ScreenSize ?? Vector2.Zero;
            return new Rect(0, 0, screen.X, screen.Y);
        }
    }

    /// <summary>The node's size in layout units.</summary>
    public Vector2 Size => SizeIn(ParentRect);

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The node's own rectangle relative to its pivot, as its children see it.</summary>
    public Rect LocalRect => LocalRectIn(ParentRect);

    /// <summary>The pivot's position in the parent's coordinates (relative to the parent's pivot).</summary>
    public Vector3 LocalPosition
    {
        get => new(PivotPositionIn(ParentRect), PositionZ);
        set
        {
            var parent = ParentRect;
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(parent);
            PositionZ = value.Z;
        }
    }

    /// <summary>The lower left corner's offset from the anchor box's lower left corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper right corner's offset from the anchor box's upper right corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>Transforms this node's own coordinates to screen pixels.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var parent = Node.Parent;
            var local = LocalMatrixIn(ParentRect);
            return parent is null ? local : local * parent.Rect.WorldMatrix;
        }
    }

    /// <summary>The four corners in screen pixels: lower left, lower right, upper right, upper left.</summary>
    public (Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft) WorldCorners
    {
        get
        {
            var m = WorldMatrix;
            var r = LocalRect;
            return (Vector2.Transform(r.Min, m), Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
                Vector2.Transform(r.Max, m), Vector2.Transform(new Vector2(r.XMin, r.YMax), m));
        }
    }

    /// <summary>Sets the size on one axis, keeping the anchors: the size delta absorbs the difference.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var span = ParentRect.Size * (AnchorMax - AnchorMin);
        SizeDelta = axis == Axis.Horizontal
            ? new Vector2(size - span.X, SizeDelta.Y)
            : new Vector2(SizeDelta.X, size - span.Y);
    }

    public void SetSize(float width, float height)
    {
        SetSizeWithCurrentAnchors(Axis.Horizontal, width);
        SetSizeWithCurrentAnchors(Axis.Vertical, height);
    }

    /// <summary>Converts a point in screen pixels to this node's own coordinates; false when the node is flattened to nothing.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inverse))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>Whether a point in screen pixels lies inside the node's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenToLocal(screenPoint, out var local) && LocalRect.Contains(local);

    internal Vector2 SizeIn(Rect parent) => parent.Size * (AnchorMax - AnchorMin) + SizeDelta;

    internal Rect LocalRectIn(Rect parent)
    {
        var size = SizeIn(parent);
        return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
    }

    internal Vector2 AnchorReference(Rect parent)
    {
        var anchorMin = parent.Min + parent.Size * AnchorMin;
        var anchorMax = parent.Min + parent.Size * AnchorMax;
        return anchorMin + (anchorMax - anchorMin) * Pivot;
    }

    internal Vector2 PivotPositionIn(Rect parent) => AnchorReference(parent) + AnchoredPosition;

    internal Matrix3x2 LocalMatrixIn(Rect parent)
    {
        var position = PivotPositionIn(parent);
        var scale = LocalScale;
        var rotation = LocalRotation;
        if (rotation == Vector3.Zero)
        {
            return new Matrix3x2(scale.X, 0, 0, scale.Y, position.X, position.Y);
        }

        // Rotations apply about z, then x, then y; the orthographic view keeps the x and y rows of that
        // rotation, which turns x/y rotation into foreshortening.
        const float toRadians = MathF.PI / 180f;
        var (sx, cx) = MathF.SinCos(rotation.X * toRadians);
        var (sy, cy) = MathF.SinCos(rotation.Y * toRadians);
        var (sz, cz) = MathF.SinCos(rotation.Z * toRadians);
        var m00 = cy * cz + sy * sx * sz;
        var m01 = -cy * sz + sy * sx * cz;
        var m10 = cx * sz;
        var m11 = cx * cz;

        // Row-vector layout: x' = M11 x + M21 y, y' = M12 x + M22 y.
        return new Matrix3x2(m00 * scale.X, m10 * scale.X, m01 * scale.Y, m11 * scale.Y, position.X, position.Y);
    }
}
