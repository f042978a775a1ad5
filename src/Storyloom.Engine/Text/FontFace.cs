using System.Collections.Concurrent;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Storyloom.Engine.Text;

/// <summary>
/// One TTF face (regular, bold, italic...) read with a managed rasteriser, so text measures the same with or
/// without a window. Sizes are em sizes in layout units.
/// </summary>
/// <remarks>
/// A face is read once per process and shared by every world, on any thread: what it learns about its
/// characters is kept where a reader sees either nothing or the whole answer, and the rasteriser, which
/// is not known to be safe on one font from two threads at once, is only entered under <see cref="Gate"/>.
/// Its glyph atlases are not here: each world draws into its own (<see cref="FontLibrary.Atlas"/>).
/// </remarks>
public sealed unsafe class FontFace : IDisposable
{
    private const int FastCount = 0x2200;
    private readonly stbtt_fontinfo _info;
    private readonly float _emScale;
    private const long Unknown = -1;

    // Glyph index in the high half, the advance's bits in the low half: one write publishes both.
    private readonly long[] _metrics = new long[FastCount];
    private readonly ConcurrentDictionary<int, (int Glyph, float Advance)> _other = new();
    private readonly ConcurrentDictionary<long, float> _kerning = new();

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
        Array.Fill(_metrics, Unknown);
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

    /// <summary>Held while the rasteriser reads the font.</summary>
    internal object Gate { get; } = new();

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
            return BitConverter.Int32BitsToSingle((int)Fast(codepoint));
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

        var leftGlyph = GlyphIndex(left);
        var rightGlyph = GlyphIndex(right);
        lock (Gate)
        {
            value = stbtt_GetGlyphKernAdvance(_info, leftGlyph, rightGlyph) * _emScale;
        }

        _kerning[key] = value;
        return value;
    }

    internal int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < FastCount)
        {
            return (int)(Fast(codepoint) >> 32);
        }

        return Other(codepoint).Glyph;
    }

    public void Dispose() => _info.Dispose();

    private long Fast(int codepoint)
    {
        var packed = Volatile.Read(ref _metrics[codepoint]);
        if (packed == Unknown)
        {
            var (glyph, advance) = Measure(codepoint);
            packed = ((long)glyph << 32) | (uint)BitConverter.SingleToInt32Bits(advance);
            Volatile.Write(ref _metrics[codepoint], packed);
        }

        return packed;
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
        lock (Gate)
        {
            var glyph = stbtt_FindGlyphIndex(_info, codepoint);
            int advance, bearing;
            stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
            return (glyph, advance * _emScale);
        }
    }
}
