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

    public ResourceStore(string contentFolder)
    {
        _root = Path.GetFullPath(contentFolder);
    }

    public string ContentFolder => _root;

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
            ImageResult image;
            using (var stream = File.OpenRead(file))
            {
                if (ImageInfo.FromStream(stream) is { } info && (long)info.Width * info.Height > MaximumPixels)
                {
                    Log.Error($"TEXTURE: failed to load {path}: the picture is {info.Width} x {info.Height} pixels, more than the limit of {MaximumPixels} pixels (8192 x 8192)");
                    return null;
                }

                stream.Position = 0;
                image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            }

            var texture = new Texture(path, image.Width, image.Height, image.Data);

            // Known here, often on a worker thread, rather than in the first frame that draws it.
            _ = texture.IsOpaque;
            var sprite = new Sprite(texture, path);
            return Slices().TryGet(path, out var border) ? sprite.WithBorder(border) : sprite;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Error($"TEXTURE: failed to load {path}: {ex.Message}");
            return null;
        }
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
