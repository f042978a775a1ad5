namespace Storyloom.Authoring;

/// <summary>One pick of a story test: a number among the offered choices (from 1, as `play --choose`), or an offered choice's text.</summary>
internal readonly record struct StoryPick(int Number, string? Text)
{
    public override string ToString() => Text is null ? Number.ToString(System.Globalization.CultureInfo.InvariantCulture) : "\"" + Text + "\"";
}
