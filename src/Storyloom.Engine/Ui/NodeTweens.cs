/*
 * Builds tweens from a getter, a setter, an end value and a duration, on the Tweener of the world
 * that holds the component. Each shortcut gets that runner from Run and tags its tween through
 * SetTarget; KillTweens later finds tweens by the same tag, component by component. A shortcut
 * added without the tag would be missed there. No state is kept here: the getters and setters
 * close over the component and work on its live properties.
 */
using System.Numerics;
using Storyloom.Engine.Audio;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Tweening;

namespace Storyloom.Engine.Ui;

/// <summary>
/// Tweens of the properties screens animate, on the world's runner, each targeting the component it moves
/// (so destroying the node, or <see cref="KillTweens"/>, stops them). They start on the next frame.
/// </summary>
public static class NodeTweens
{
    public static Tween TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        Run(rect).To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);

    /// <summary>
    /// The setter re-reads the position and replaces only X, so an X and a Y tween can run on one
    /// rectangle together. TweenAnchoredPosition writes both axes and would compete with either.
    /// </summary>
    public static Tween TweenAnchoredPositionX(this RectTransform rect, float end, float duration) =>
        Run(rect).To(() => rect.AnchoredPosition.X, x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x }, end, duration).SetTarget(rect);

    public static Tween TweenAnchoredPositionY(this RectTransform rect, float end, float duration) =>
        Run(rect).To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, end, duration).SetTarget(rect);

    public static Tween TweenLocalPosition(this RectTransform rect, Vector3 end, float duration) =>
        Run(rect).To(() => rect.LocalPosition, v => rect.LocalPosition = v, end, duration).SetTarget(rect);

    /// <summary>Local rotation in degrees about x, y and z.</summary>
    public static Tween TweenRotation(this RectTransform rect, Vector3 end, float duration) =>
        Run(rect).To(() => rect.LocalRotation, v => rect.LocalRotation = v, end, duration).SetTarget(rect);

    public static Tween TweenScale(this RectTransform rect, Vector3 end, float duration) =>
        Run(rect).To(() => rect.LocalScale, v => rect.LocalScale = v, end, duration).SetTarget(rect);

    /// <summary>
    /// The one factor goes to z as well as x and y, so a different z scale is not kept.
    /// </summary>
    public static Tween TweenScale(this RectTransform rect, float end, float duration) =>
        rect.TweenScale(new Vector3(end, end, end), duration);

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        Run(rect).To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration).SetTarget(rect);

    public static Tween TweenAnchorMin(this RectTransform rect, Vector2 end, float duration) =>
        Run(rect).To(() => rect.AnchorMin, v => rect.AnchorMin = v, end, duration).SetTarget(rect);

    public static Tween TweenAnchorMax(this RectTransform rect, Vector2 end, float duration) =>
        Run(rect).To(() => rect.AnchorMax, v => rect.AnchorMax = v, end, duration).SetTarget(rect);

    /// <summary>The opacity of a whole subtree.</summary>
    public static Tween TweenAlpha(this OpacityGroup group, float end, float duration) =>
        Run(group).To(() => group.Alpha, a => group.Alpha = a, end, duration).SetTarget(group);

    /// <summary>A picture's or a label's colour alpha, keeping its red, green and blue.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float end, float duration) =>
        Run(graphic).To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), end, duration).SetTarget(graphic);

    /// <summary>
    /// The colour travels as a Vector4 of red, green, blue and alpha and is rebuilt on each write.
    /// Alpha is part of it, so running this beside TweenAlpha on one graphic makes both write the
    /// same value.
    /// </summary>
    public static Tween TweenColor(this Graphic graphic, Color end, float duration) =>
        Run(graphic).To(
            () => new Vector4(graphic.Color.R, graphic.Color.G, graphic.Color.B, graphic.Color.A),
            v => graphic.Color = new Color(v.X, v.Y, v.Z, v.W),
            new Vector4(end.R, end.G, end.B, end.A),
            duration).SetTarget(graphic);

    /// <summary>
    /// The FillAmount setter clamps to 0..1, so an end of 1.5 shows a full picture before the
    /// duration is over.
    /// </summary>
    public static Tween TweenFillAmount(this Picture picture, float end, float duration) =>
        Run(picture).To(() => picture.FillAmount, f => picture.FillAmount = f, end, duration).SetTarget(picture);

    public static Tween TweenVolume(this AudioSource source, float end, float duration) =>
        Run(source).To(() => source.Volume, v => source.Volume = v, end, duration).SetTarget(source);

    /// <summary>Kills the tweens of a node and of all its components; returns how many.</summary>
    public static int KillTweens(this Node node, bool complete = false)
    {
        // A node outside a world has no runner to search, so nothing is killed.
        if (node.World is not { } world)
        {
            return 0;
        }

        // Finds tweens targeted at the node itself; the shortcuts above target components, which
        // the loop below covers.
        var killed = world.Tweens.Kill(node, complete);
        foreach (var component in node.Components)
        {
            killed += world.Tweens.Kill(component, complete);
        }

        return killed;
    }

    /// <summary>
    /// There is no fallback for a component outside a world, so tweens are to be created while it
    /// is in one.
    /// </summary>
    private static Tweener Run(Component component) => component.World.Tweens;
}
