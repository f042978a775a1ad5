namespace Storyloom.Style;

/// <summary>
/// The app's type sizes, in layout units, from the largest to the smallest. Every size is the
/// design size times <see cref="Scale"/>, so a reader's text size moves them all together and the
/// steps keep their proportions.
/// </summary>
internal sealed class TypeScale
{
    public TypeScale(float scale)
    {
        if (!float.IsFinite(scale) || scale <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "a text scale is a positive number");
        }

        Scale = scale;
    }

    /// <summary>The factor on every design size; 1 draws the sizes as designed.</summary>
    public float Scale { get; }

    /// <summary>The app's name on the start-up screen.</summary>
    public float Display => 108 * Scale;

    /// <summary>The brand at the top of the home page.</summary>
    public float Brand => 76 * Scale;

    /// <summary>A page's title.</summary>
    public float Title => 64 * Scale;

    /// <summary>The title of a closing card, as the end of an episode.</summary>
    public float Headline => 60 * Scale;

    /// <summary>The featured series' name on its card.</summary>
    public float Feature => 58 * Scale;

    /// <summary>The caption of a page's one main action, as the series page's play button.</summary>
    public float Action => 48 * Scale;

    /// <summary>A section heading, a popup's question.</summary>
    public float Heading => 46 * Scale;

    /// <summary>The caption of a main button.</summary>
    public float Button => 44 * Scale;

    /// <summary>A lead line: a quiet button, an error, a result's name.</summary>
    public float Lead => 42 * Scale;

    /// <summary>A list row's name, a settings row, a text field.</summary>
    public float Large => 40 * Scale;

    /// <summary>Running text: the story, a choice, a description.</summary>
    public float Body => 38 * Scale;

    /// <summary>A narration box, a banner, a status caption.</summary>
    public float Info => 36 * Scale;

    /// <summary>A choice in a tall window.</summary>
    public float Compact => 34 * Scale;

    /// <summary>Secondary text: a tagline, a blurb, a version number.</summary>
    public float Small => 32 * Scale;

    /// <summary>A row's state line, the story in a tall window, a note.</summary>
    public float Caption => 30 * Scale;

    /// <summary>A small badge.</summary>
    public float Badge => 28 * Scale;

    /// <summary>A speaker's name tab.</summary>
    public float Tab => 26 * Scale;
}
