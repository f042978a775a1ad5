using System.Collections.Concurrent;

namespace Storyloom.Engine.Text;

/// <summary>
/// The world's fonts: the default family, located and read on first use, and the world's glyph atlases.
/// Families are read once per process and shared by every world, on any thread, so tests and tools pay
/// for them once; an atlas is written to as text is drawn and its pages are textures of one world's
/// host, so each world has its own. Nothing here comes from the content folder: a content reload leaves
/// them be.
/// </summary>
public sealed class FontLibrary
{
    private static readonly ConcurrentDictionary<string, Lazy<FontFamily>> Shared = new(StringComparer.Ordinal);
    private readonly string? _setting;
    private readonly Dictionary<(FontFace Face, int PixelSize), GlyphAtlas> _atlases = [];
    private readonly ConcurrentQueue<GlyphAtlas> _madeAhead = new();
    private FontFamily? _default;

    public FontLibrary(string? setting)
    {
        _setting = setting;
    }

    /// <summary>The default family; throws <see cref="FontNotFoundException"/> when the system has none.</summary>
    public FontFamily Default => _default ??= Get(_setting);

    /// <summary>Replaces the default family (a screen with its own font).</summary>
    public void SetDefault(FontFamily family) => _default = family;

    /// <summary>This world's atlas of a face at a pixel size (see <see cref="GlyphAtlas.Quantize"/>), made on first use.</summary>
    public GlyphAtlas Atlas(FontFace face, int pixelSize)
    {
        if (!_atlases.TryGetValue((face, pixelSize), out var atlas))
        {
            AdoptPrepared();
            if (!_atlases.TryGetValue((face, pixelSize), out atlas))
            {
                atlas = new GlyphAtlas(face, pixelSize);
                _atlases[(face, pixelSize)] = atlas;
            }
        }

        return atlas;
    }

    /// <summary>
    /// Starts making, on a worker thread, the atlases of <paramref name="wanted"/> this world does not have
    /// yet: a new size costs a few milliseconds of rasterising, which a screen pays while it loads rather
    /// than in the frame that first draws the size. Until one is taken in (<see cref="AdoptPrepared"/>, or
    /// the first <see cref="Atlas"/> call that misses) nothing of this world sees it.
    /// </summary>
    /// <param name="faces">The faces, one per size in <paramref name="pixelSizes"/>; pairs given twice are made once.</param>
    /// <param name="pixelSizes">The pixel sizes (see <see cref="GlyphAtlas.Quantize"/>).</param>
    public Task PrepareAtlases(IReadOnlyList<FontFace> faces, IReadOnlyList<int> pixelSizes)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(pixelSizes.Count, faces.Count, nameof(pixelSizes));

        // Parallel lists rather than a set of pairs: a screen asks this in its loading frame, where a new
        // generic instantiation would be compiled on the spot.
        var missingFaces = new List<FontFace>();
        var missingSizes = new List<int>();
        for (var i = 0; i < faces.Count; i++)
        {
            if (!_atlases.ContainsKey((faces[i], pixelSizes[i])))
            {
                missingFaces.Add(faces[i]);
                missingSizes.Add(pixelSizes[i]);
            }
        }

        return missingFaces.Count == 0
            ? Task.CompletedTask
            : Task.Run(() =>
            {
                // An atlas is only written by the thread that owns it: this one until it is queued.
                var made = new HashSet<(FontFace, int)>();
                for (var i = 0; i < missingFaces.Count; i++)
                {
                    if (made.Add((missingFaces[i], missingSizes[i])))
                    {
                        _madeAhead.Enqueue(new GlyphAtlas(missingFaces[i], missingSizes[i]));
                    }
                }
            });
    }

    /// <summary>Takes in the atlases made ahead so far, handing each new one's pages to <paramref name="pageReady"/> (to upload them ahead).</summary>
    public void AdoptPrepared(Action<Graphics.Texture>? pageReady = null)
    {
        while (_madeAhead.TryDequeue(out var atlas))
        {
            if (_atlases.TryAdd((atlas.Face, atlas.PixelSize), atlas) && pageReady is not null)
            {
                foreach (var page in atlas.Pages)
                {
                    pageReady(page);
                }
            }
        }
    }

    /// <summary>A family by setting: a TTF file, a folder, a family name, or null for the system's default.</summary>
    public static FontFamily Get(string? setting)
    {
        var key = setting ?? "";
        var lazy = Shared.GetOrAdd(key, k => new Lazy<FontFamily>(() => FontFamily.Load(FontLocator.Locate(k.Length == 0 ? null : k))));
        try
        {
            return lazy.Value;
        }
        catch
        {
            // A failed lookup is not cached: the user may install the font and retry.
            Shared.TryRemove(new KeyValuePair<string, Lazy<FontFamily>>(key, lazy));
            throw;
        }
    }
}
