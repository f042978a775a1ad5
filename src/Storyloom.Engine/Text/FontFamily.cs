namespace Storyloom.Engine.Text;

/// <summary>
/// A family's faces. A style the family lacks falls back to the nearest face, drawn synthetically
/// (slanted for italic, thickened for bold) so the style still shows.
/// </summary>
public sealed class FontFamily
{
    private readonly FontFace?[] _faces = new FontFace?[4];

    public FontFamily(FontFace regular, FontFace? bold = null, FontFace? italic = null, FontFace? boldItalic = null)
    {
        _faces[(int)FontStyle.Regular] = regular;
        _faces[(int)FontStyle.Bold] = bold;
        _faces[(int)FontStyle.Italic] = italic;
        _faces[(int)FontStyle.BoldItalic] = boldItalic;
    }

    public FontFace Regular => _faces[0]!;

    public static FontFamily Load(FontFiles files)
    {
        var regular = FontFace.Load(files.Regular);
        return new FontFamily(
            regular,
            files.Bold is null ? null : FontFace.Load(files.Bold),
            files.Italic is null ? null : FontFace.Load(files.Italic),
            files.BoldItalic is null ? null : FontFace.Load(files.BoldItalic));
    }

    public bool HasFace(FontStyle style) => _faces[(int)style] is not null;

    /// <summary>The face drawn for a style, and which parts of the style must be synthesised on top of it.</summary>
    public (FontFace Face, FontStyle Synthetic) Resolve(FontStyle style)
    {
        if (_faces[(int)style] is { } exact)
        {
            return (exact, FontStyle.Regular);
        }

        if (style == FontStyle.BoldItalic)
        {
            if (_faces[(int)FontStyle.Bold] is { } bold)
            {
                return (bold, FontStyle.Italic);
            }

            if (_faces[(int)FontStyle.Italic] is { } italic)
            {
                return (italic, FontStyle.Bold);
            }
        }

        return (Regular, style);
    }
}
