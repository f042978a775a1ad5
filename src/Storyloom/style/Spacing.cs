namespace Storyloom.Style;

/// <summary>The app's recurring distances, in layout units. They do not follow the text size: the column stays where it is and its text grows inside it.</summary>
internal sealed record Spacing
{
    public static Spacing Standard { get; } = new();

    /// <summary>The inset of a page's text from the column's sides.</summary>
    public float Gutter { get; init; } = 60;

    /// <summary>The height of the lobby's bottom menu.</summary>
    public float MenuHeight { get; init; } = 170;
}
