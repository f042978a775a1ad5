using System.Runtime.CompilerServices;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Ui;

namespace Storyloom.Player;

/// <summary>
/// Fills the screen behind the story view with the last slot's background, softened and dimmed, so the
/// space a short slot leaves under it (a split panel waiting for its tap) is the scene out of focus
/// rather than flat colour. It lies under every slot and panel and never hides what they show.
/// </summary>
internal sealed class StoryUnderlay : Component
{
    /// <summary>How long the fill takes to come in over the bare backdrop.</summary>
    public const float FadeSeconds = 0.45f;

    /// <summary>Dark enough that the fill reads as a backdrop, never as a second picture.</summary>
    public static readonly Color Dimming = new(0.42f, 0.40f, 0.46f);

    /// <summary>The reflection under a full slot: near the slot's own colours, a continuation rather than a backdrop.</summary>
    public static readonly Color ExtensionTint = new(0.86f, 0.85f, 0.88f);

    // Softened copies live as long as the picture they were made from, and are made once per screen shape.
    private readonly ConditionalWeakTable<Sprite, Sprite> _softened = new();
    private readonly ConditionalWeakTable<Sprite, Sprite> _edges = new();
    private Node? _slot;

    public Picture? picture;
    public OpacityGroup? fader;

    /// <summary>Under a full slot on a screen taller than the slot: the slot's picture carried on to the bottom edge.</summary>
    public Picture? extension;

    /// <summary>The slot shown last; its background, once it arrives, fills the screen.</summary>
    public void Follow(Node slot) => _slot = slot;

    /// <summary>
    /// Makes the softened copy of <paramref name="background"/> for a screen <paramref name="screenSize"/>
    /// large before a slot shows it, so that slot's first frame does not sample the whole picture.
    /// </summary>
    public void Prepare(Sprite background, System.Numerics.Vector2 screenSize)
    {
        if (screenSize.X > 0 && screenSize.Y > 0)
        {
            Softened(background, screenSize.Y / screenSize.X);
        }
    }

    /// <summary>
    /// Shows the background of <paramref name="slot"/>, if it is still the last one shown, softened to the
    /// shape of a screen <paramref name="screenSize"/> layout units large; no picture clears the fill.
    /// </summary>
    public void ShowBackground(Node slot, Sprite? background, System.Numerics.Vector2 screenSize)
    {
        if (!ReferenceEquals(slot, _slot) || picture is null)
        {
            return;
        }

        if (background is null || screenSize.X <= 0 || screenSize.Y <= 0)
        {
            Hide();
            return;
        }

        var aspect = screenSize.Y / screenSize.X;
        var softened = Softened(background, aspect);
        var wasEmpty = picture.Sprite is null || !Node.ActiveSelf;
        picture.Sprite = softened;
        picture.Color = Dimming;
        Extend(slot, background, screenSize);
        Node.SetActive(true);
        if (wasEmpty && fader is not null)
        {
            Node.KillTweens();
            fader.Alpha = 0;
            fader.TweenAlpha(1, FadeSeconds);
        }
    }

    /// <summary>The screen was cleared: the bare backdrop shows until the next slot's background arrives.</summary>
    public void Clear()
    {
        _slot = null;
        Hide();
    }

    /// <summary>
    /// A full slot on a taller screen leaves a band under it: there the slot's picture goes on, its bottom
    /// edge mirrored and softened, instead of the dimmed fill. Short slots of a split run keep the fill,
    /// which stands for the panels still to come.
    /// </summary>
    private void Extend(Node slot, Sprite background, System.Numerics.Vector2 screenSize)
    {
        if (extension is null)
        {
            return;
        }

        var stacked = 0f;
        if (slot.Parent is { } story)
        {
            foreach (var shown in story.Children)
            {
                if (shown.ActiveSelf && !shown.IsDestroyPending)
                {
                    stacked += shown.Rect.Size.Y;
                }
            }
        }

        var band = screenSize.Y - stacked;
        var full = stacked >= SlotTemplates.DefaultSlotHeight - 0.5f;
        extension.Node.SetActive(full && band >= 1);
        if (!full || band < 1)
        {
            extension.Sprite = null;
            return;
        }

        extension.Rect.SizeDelta = extension.Rect.SizeDelta with { Y = band };
        extension.Sprite = Edge(background, band / screenSize.X);
        extension.Color = ExtensionTint;
    }

    private Sprite Edge(Sprite background, float aspect)
    {
        if (_edges.TryGetValue(background, out var known) && known.PixelHeight == SoftenedPicture.HeightFor(aspect))
        {
            return known;
        }

        var made = SoftenedPicture.MirroredEdge(background, aspect);
        _edges.AddOrUpdate(background, made);
        return made;
    }

    private void Hide()
    {
        Node.KillTweens();
        if (picture is not null)
        {
            picture.Sprite = null;
        }

        if (extension is not null)
        {
            extension.Sprite = null;
            extension.Node.SetActive(false);
        }

        Node.SetActive(false);
    }

    private Sprite Softened(Sprite background, float aspect)
    {
        if (_softened.TryGetValue(background, out var known) && known.PixelHeight == SoftenedPicture.HeightFor(aspect))
        {
            return known;
        }

        var made = SoftenedPicture.Make(background, aspect);
        _softened.AddOrUpdate(background, made);
        return made;
    }
}
