using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Storyloom.Engine.Text;

/// <summary>
/// One TTF face (regular, bold, italic...) read with a managed rasteriser, so text measures the same with or
/// without a window. Sizes are em sizes in layout units.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    private const int FastCount = 0x2200;
    private readonly stbtt_fontinfo _info;
    private readonly float _emScale;
    private readonly float[] _advance = new float[FastCount];
    private readonly int[] _glyph = new int[FastCount];
    private readonly Dictionary<int, (int Glyph, float Advance)> _other = [];
    private readonly Dictionary<long, float> _kerning = [];
    private readonly Dictionary<int, GlyphAtlas> _atlases = [];

    private FontFace(string path, stbtt_fontinfo info)
    {
        Path = path;
        _info = info;
        _emScale = stbtt_ScaleForMappingEmToPixels(info, 1);
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascent = ascent * _emScale;
        Descent = -descent * _emScale;
        LineGap = lineGap * _emScale;
        Array.Fill(_glyph, -1);
        HasKerning = info.kern != 0 || info.gpos != 0;
    }

    public string Path { get; }

    /// <summary>Height above the baseline for a 1-unit em.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline (positive) for a 1-unit em.</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>Baseline-to-baseline distance for a 1-unit em.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    internal bool HasKerning { get; }

    internal stbtt_fontinfo Info => _info;

    internal float EmScale => _emScale;

    /// <summary>Reads a TTF file; throws <see cref="FontLoadException"/> when it is missing or not a font.</summary>
    public static FontFace Load(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FontLoadException(path, ex.Message);
        }

        stbtt_fontinfo? info = null;
        try
        {
            info = CreateFont(data, 0);
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentException or NullReferenceException)
        {
            info = null;
        }

        if (info is null)
        {
            throw new FontLoadException(path, "not a TrueType font");
        }

        return new FontFace(path, info);
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) > 0;

    /// <summary>Horizontal advance of a character for a 1-unit em.</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < FastCount)
        {
            if (_glyph[codepoint] < 0)
            {
                Fill(codepoint);
            }

            return _advance[codepoint];
        }

        return Other(codepoint).Advance;
    }

    /// <summary>Kerning between two characters for a 1-unit em (usually negative or 0).</summary>
    public float Kerning(int left, int right)
    {
        if (!HasKerning)
        {
            return 0;
        }

        var key = ((long)left << 32) | (uint)right;
        if (_kerning.TryGetValue(key, out var value))
        {
            return value;
        }

        value = stbtt_GetGlyphKernAdvance(_info, GlyphIndex(left), GlyphIndex(right)) * _emScale;
        _kerning[key] = value;
        return value;
    }

    internal int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < FastCount)
        {
            if (_glyph[codepoint] < 0)
            {
                Fill(codepoint);
            }

            return _glyph[codepoint];
        }

        return Other(codepoint).Glyph;
    }

    /// <summary>The atlas of this face at a pixel size (see <see cref="GlyphAtlas.Quantize"/>), made on first use.</summary>
    public GlyphAtlas Atlas(int pixelSize)
    {
        if (!_atlases.TryGetValue(pixelSize, out var atlas))
        {
            atlas = new GlyphAtlas(this, pixelSize);
            _atlases[pixelSize] = atlas;
        }

        return atlas;
    }

    public void Dispose() => _info.Dispose();

    private void Fill(int codepoint)
    {
        var (glyph, advance) = Measure(codepoint);
        _glyph[codepoint] = glyph;
        _advance[codepoint] = advance;
    }

    private (int Glyph, float Advance) Other(int codepoint)
    {
        if (!_other.TryGetValue(codepoint, out var entry))
        {
            entry = Measure(codepoint);
            _other[codepoint] = entry;
        }

        return entry;
    }

    private (int Glyph, float Advance) Measure(int codepoint)
    {
        var glyph = stbtt_FindGlyphIndex(_info, codepoint);
        int advance, bearing;
        stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        return (glyph, advance * _emScale);
    }
}
