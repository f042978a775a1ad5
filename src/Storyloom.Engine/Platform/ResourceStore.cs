using System.Text;
using StbImageSharp;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Logging;

namespace Storyloom.Engine.Platform;

/// <summary>
/// Packaged resources from a content folder, by path without extension ("bg/forest", "E1-zov.en"). Pictures
/// are decoded once and shared while anything holds them, with their nine-slice border when the folder's
/// <see cref="NineSliceTable"/> names one. Loads return null and log one tagged line when the resource is
/// missing or broken. <see cref="Reload"/> forgets what was read, so edited files are read again.
/// A store that <see cref="DecodesOnDemand"/> gives a whole PNG file its size from its header at once and
/// decodes its pixels when they are first read.
/// </summary>
public sealed class ResourceStore
{
    /// <summary>
    /// The most pixels a picture may have: 8192 x 8192, some thirty times a full-screen background. A small
    /// file can claim far more (a megabyte of PNG can decode to gigabytes), so larger pictures are refused
    /// before they are decoded.
    /// </summary>
    public const long MaximumPixels = 8192L * 8192L;

    private static readonly string[] TextExtensions = [".txt", ".json", ".xml", ".csv", ".bytes", ".html", ".htm", ".yaml"];
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];
    private readonly object _gate = new();
    private readonly Dictionary<string, WeakReference<Sprite>> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _pinned = new(StringComparer.Ordinal);
    private readonly string _root;
    private NineSliceTable? _slices;

    /// <summary>The largest file whose pixels wait for their first reader; a larger one is decoded at once, as it was read.</summary>
    private const int MaximumDeferredFileBytes = 64 << 20;

    /// <param name="decodesOnDemand">Whether pictures wait for their pixels to be read to decode them (see <see cref="DecodesOnDemand"/>).</param>
    public ResourceStore(string contentFolder, bool decodesOnDemand = false)
    {
        _root = Path.GetFullPath(contentFolder);
        DecodesOnDemand = decodesOnDemand;
    }

    public string ContentFolder => _root;

    /// <summary>
    /// Whether a picture's pixels are decoded only when something reads them: a host that draws nothing
    /// (the headless one) needs the size of a picture, not its pixels. The load still reads the whole file
    /// and checks it (<see cref="PngLayout"/>), so a damaged file is reported by the load, as when it is
    /// decoded at once; a file that does not pass the check is decoded at once. A window decodes at once,
    /// ahead of the frame that first draws the picture.
    /// </summary>
    public bool DecodesOnDemand { get; }

    /// <summary>
    /// Raised by <see cref="Reload"/>, after the store forgot its pictures and slice table: caches built on
    /// this store's pictures (a screen's own sprite table) clear themselves here.
    /// </summary>
    public event Action? Reloaded;

    /// <summary>
    /// Forgets every decoded picture and the slice table, so the next loads read the files again (a live
    /// preview of edited pictures). Pictures added in code stay; pictures already shown keep their pixels.
    /// </summary>
    public void Reload()
    {
        lock (_gate)
        {
            _pictures.Clear();
            _slices = null;
        }

        Reloaded?.Invoke();
    }

    /// <summary>The text of a resource, or null (with a warning) when there is none.</summary>
    public string? LoadText(string path)
    {
        var file = ResolveFile(path, TextExtensions);
        if (file is null)
        {
            Log.Warning($"TEXT: failed to load {path}");
            return null;
        }

        try
        {
            return File.ReadAllText(file, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"TEXT: failed to load {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Whether a picture resource exists under this path.</summary>
    public bool HasPicture(string path) => ResolveFile(path, PictureExtensions) is not null;

    /// <summary>
    /// The picture of a resource, or null when there is none (with a warning unless <paramref name="quiet"/>).
    /// A file that exists but cannot be decoded is always reported, as an error.
    /// </summary>
    public Sprite? LoadPicture(string path, bool quiet = false)
    {
        lock (_gate)
        {
            if (_pinned.TryGetValue(path, out var pinned))
            {
                return pinned;
            }

            if (_pictures.TryGetValue(path, out var weak) && weak.TryGetTarget(out var cached))
            {
                return cached;
            }
        }

        var file = ResolveFile(path, PictureExtensions);
        if (file is null)
        {
            if (!quiet)
            {
                Log.Warning($"TEXTURE: failed to load {path}");
            }

            return null;
        }

        var sprite = Decode(path, file);
        if (sprite is null)
        {
            return null;
        }

        lock (_gate)
        {
            // Another thread may have decoded it meanwhile: keep one copy.
            if (_pictures.TryGetValue(path, out var weak) && weak.TryGetTarget(out var existing))
            {
                return existing;
            }

            _pictures[path] = new WeakReference<Sprite>(sprite);
        }

        return sprite;
    }

    /// <summary>Adds a picture made in code under a path, kept for the life of the store.</summary>
    public void AddPicture(string path, Sprite sprite)
    {
        lock (_gate)
        {
            _pinned[path] = sprite;
        }
    }

    /// <summary>Decodes a resource ahead of its use (background scene loads call this off the main thread).</summary>
    internal object? Preload(string path) => HasPicture(path) ? LoadPicture(path) : LoadText(path);

    /// <summary>
    /// The file of a resource path with the first extension that exists, or null. Paths that would leave the
    /// content folder (rooted, or climbing out with "..") are refused with a warning.
    /// </summary>
    public string? ResolveFile(string path, IReadOnlyList<string> extensions)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return null;
        }

        if (Path.IsPathRooted(path) || path.Contains('\0'))
        {
            Log.Warning($"RESOURCE: refused {path}: resource paths are relative to the content folder");
            return null;
        }

        foreach (var extension in extensions)
        {
            var candidate = Path.GetFullPath(Path.Combine(_root, path + extension));
            if (!candidate.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                Log.Warning($"RESOURCE: refused {path}: it leads outside the content folder");
                return null;
            }

            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private Sprite? Decode(string path, string file)
    {
        try
        {
            var texture = DecodeTexture(path, file);
            if (texture is null)
            {
                return null;
            }

            var sprite = new Sprite(texture, path);
            return Slices().TryGet(path, out var border) ? sprite.WithBorder(border) : sprite;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Error($"TEXTURE: failed to load {path}: {ex.Message}");
            return null;
        }
    }

    private Texture? DecodeTexture(string path, string file)
    {
        ImageResult image;
        using (var stream = File.OpenRead(file))
        {
            var info = ImageInfo.FromStream(stream);
            if (info is { } claimed && (long)claimed.Width * claimed.Height > MaximumPixels)
            {
                Log.Error($"TEXTURE: failed to load {path}: the picture is {claimed.Width} x {claimed.Height} pixels, more than the limit of {MaximumPixels} pixels (8192 x 8192)");
                return null;
            }

            stream.Position = 0;
            if (DecodesOnDemand && info is { } header && Deferred(path, stream, header) is { } deferred)
            {
                return deferred;
            }

            stream.Position = 0;
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }

        var texture = new Texture(path, image.Width, image.Height, image.Data);

        // Known here, often on a worker thread, rather than in the first frame that draws it.
        _ = texture.IsOpaque;
        return texture;
    }

    /// <summary>A texture that decodes the file's bytes when its pixels are first read; null when the file is not a whole, plain PNG.</summary>
    private static Texture? Deferred(string path, FileStream stream, ImageInfo header)
    {
        if (header.Width <= 0 || header.Height <= 0 || stream.Length > MaximumDeferredFileBytes)
        {
            return null;
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        if (!PngLayout.IsWhole(bytes, out var width, out var height) || width != header.Width || height != header.Height)
        {
            return null;
        }

        return new Texture(path, width, height, () => DecodeLater(path, bytes, width, height));
    }

    /// <summary>
    /// The pixels of a file that passed <see cref="PngLayout.IsWhole"/>. What the check cannot see (a
    /// compressed stream that is wrong yet has the right checksums: a broken encoder, not a damaged file)
    /// is reported with the load's own line, when the pixels are first read, and gives a clear picture.
    /// </summary>
    private static byte[] DecodeLater(string path, byte[] file, int width, int height)
    {
        try
        {
            var image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
            if (image.Width == width && image.Height == height)
            {
                return image.Data;
            }

            Log.Error($"TEXTURE: failed to load {path}: the pixels are {image.Width} x {image.Height}, the header says {width} x {height}");
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Error($"TEXTURE: failed to load {path}: {ex.Message}");
        }

        return new byte[width * height * 4];
    }

    private NineSliceTable Slices()
    {
        lock (_gate)
        {
            if (_slices is { } known)
            {
                return known;
            }
        }

        var table = ReadSliceTable();
        lock (_gate)
        {
            return _slices ??= table;
        }
    }

    /// <summary>The folder's slice table; a folder without one slices nothing, and a broken one is reported once.</summary>
    private NineSliceTable ReadSliceTable()
    {
        var file = ResolveFile(NineSliceTable.ResourcePath, [".json"]);
        if (file is null)
        {
            return NineSliceTable.Empty;
        }

        try
        {
            return NineSliceTable.Parse(File.ReadAllText(file, Encoding.UTF8));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"TEXT: {NineSliceTable.ResourcePath} cannot be read, pictures are drawn unsliced: {ex.Message}");
            return NineSliceTable.Empty;
        }
    }
}
