using Storyloom.Engine.Graphics;
using static StbTrueTypeSharp.StbTrueType;

namespace Storyloom.Engine.Text;

/// <summary>
/// Glyphs of one face rasterised at one pixel size into texture pages (white, coverage in alpha). Latin-1 and
/// the French typographic marks are drawn up front; any other character is added when first drawn.
/// </summary>
/// <remarks>An atlas belongs to one world (<see cref="FontLibrary.Atlas"/>) and is only used on its thread: its pages are that world's textures. One made ahead (<see cref="FontLibrary.PrepareAtlases"/>) is built on a worker and handed over whole.</remarks>
public sealed unsafe class GlyphAtlas
{
    private const int Padding = 1;

    private static readonly int[] Prebaked = BuildPrebaked();
    private readonly FontFace _face;
    private readonly float _scale;
    private readonly Dictionary<int, AtlasGlyph> _glyphs = [];
    private readonly List<Texture> _pages = [];
    private readonly int _pageSize;
    private int _cursorX;
    private int _cursorY;
    private int _rowHeight;
    private byte[] _scratch = new byte[64 * 64];

    internal GlyphAtlas(FontFace face, int pixelSize)
    {
        _face = face;
        PixelSize = pixelSize;
        _scale = face.EmScale * pixelSize;
        _pageSize = Math.Clamp((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(pixelSize * 16)), 256, 2048);
        foreach (var codepoint in Prebaked)
        {
            Get(codepoint);
        }
    }

    internal FontFace Face => _face;

    /// <summary>The em size, in pixels, the glyphs are drawn at.</summary>
    public int PixelSize { get; }

    public IReadOnlyList<Texture> Pages => _pages;

    /// <summary>The pixel size an atlas is made for when text is drawn at <paramref name="pixels"/>: sizes are grouped so scaling text does not make an atlas per frame.</summary>
    public static int Quantize(float pixels)
    {
        var size = (int)MathF.Round(pixels);
        return size switch
        {
            <= 4 => 4,
            <= 24 => size,
            <= 48 => (size + 1) / 2 * 2,
            <= 96 => (size + 3) / 4 * 4,
            <= 256 => (size + 7) / 8 * 8,
            _ => 256,
        };
    }

    internal AtlasGlyph Get(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var glyph))
        {
            return glyph;
        }

        glyph = Rasterise(codepoint);
        _glyphs[codepoint] = glyph;
        return glyph;
    }

    private AtlasGlyph Rasterise(int codepoint)
    {
        var index = _face.GlyphIndex(codepoint);
        int x0, y0, x1, y1;
        lock (_face.Gate)
        {
            stbtt_GetGlyphBitmapBox(_face.Info, index, _scale, _scale, &x0, &y0, &x1, &y1);
        }

        var width = x1 - x0;
        var height = y1 - y0;
        if (width <= 0 || height <= 0)
        {
            return new AtlasGlyph(null, 0, 0, 0, 0, 0, 0, 0, 0);
        }

        var page = Reserve(width + 2 * Padding, height + 2 * Padding, out var px, out var py);
        if (_scratch.Length < width * height)
        {
            _scratch = new byte[width * height];
        }

        fixed (byte* output = _scratch)
        {
            lock (_face.Gate)
            {
                stbtt_MakeGlyphBitmap(_face.Info, output, width, height, width, _scale, _scale, index);
            }
        }

        var pixels = page.Pixels;
        for (var row = 0; row < height; row++)
        {
            var target = ((py + Padding + row) * _pageSize + px + Padding) * 4;
            var source = row * width;
            for (var col = 0; col < width; col++)
            {
                pixels[target + col * 4 + 3] = _scratch[source + col];
            }
        }

        page.MarkChanged();
        float size = _pageSize;
        return new AtlasGlyph(page, px / size, py / size, (px + width + 2 * Padding) / size, (py + height + 2 * Padding) / size,
            x0 - Padding, y0 - Padding, width + 2 * Padding, height + 2 * Padding);
    }

    private Texture Reserve(int width, int height, out int x, out int y)
    {
        if (_pages.Count == 0 || _cursorX + width > _pageSize)
        {
            _cursorX = 0;
            _cursorY += _rowHeight;
            _rowHeight = 0;
        }

        if (_pages.Count == 0 || _cursorY + height > _pageSize)
        {
            _pages.Add(NewPage());
            _cursorX = 0;
            _cursorY = 0;
            _rowHeight = 0;
        }

        x = _cursorX;
        y = _cursorY;
        _cursorX += width;
        _rowHeight = Math.Max(_rowHeight, height);
        return _pages[^1];
    }

    private Texture NewPage()
    {
        // White everywhere with no coverage, so filtering at glyph edges blends towards white, not black.
        // Every byte is written here, so the array is not cleared first: a large size's page is 16 MB,
        // made in the frame that first draws the size, and clearing it and then writing it byte by byte
        // took most of that atlas's time.
        var pixels = GC.AllocateUninitializedArray<byte>(_pageSize * _pageSize * 4);
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);

        var name = $"glyphs {Path.GetFileNameWithoutExtension(_face.Path)} {PixelSize}px #{_pages.Count + 1}";
        return new Texture(name, _pageSize, _pageSize, pixels) { Permanent = true };
    }

    private static int[] BuildPrebaked()
    {
        var list = new List<int>();
        for (var c = 0x21; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA1; c <= 0xFF; c++)
        {
            list.Add(c);
        }

        // Typographic quotes, dashes, the ellipsis, the euro and the French ligatures.
        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2026, 0x20AC, 0x0152, 0x0153, 0x0178]);
        return [.. list];
    }
}
