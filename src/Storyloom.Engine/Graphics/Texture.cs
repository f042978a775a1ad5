using System.Numerics;
using System.Runtime.InteropServices;

namespace Storyloom.Engine.Graphics;

/// <summary>
/// A picture's pixels in memory: RGBA, 8 bits a channel, straight alpha, top row first. The window host
/// uploads it when it is first drawn, again when <see cref="Version"/> changes, and frees the upload once
/// no node uses the texture any more. A texture made with a decoder knows its size at once and decodes
/// its pixels the first time they are read: a host that draws nothing never pays for them.
/// </summary>
public sealed class Texture
{
    private static int _nextId;
    private readonly object? _decodeGate;
    private byte[]? _pixels;
    private Func<byte[]>? _decode;
    private int _users;

    public Texture(string name, int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"{name}: expected {width * height * 4} bytes of RGBA pixels, got {pixels.Length}", nameof(pixels));
        }

        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <param name="decode">
    /// Gives the pixels, <paramref name="width"/> x <paramref name="height"/> of them, when they are first
    /// read; called at most once, on the thread that reads them first.
    /// </param>
    public Texture(string name, int width, int height, Func<byte[]> decode)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        _decode = decode;
        _decodeGate = new object();
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique in the process; hosts key their uploads by it.</summary>
    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels => Volatile.Read(ref _pixels) ?? DecodePixels();

    /// <summary>Whether the pixels are in memory: always, but for a texture whose decoder has not been asked yet.</summary>
    public bool HasPixels => Volatile.Read(ref _pixels) is not null;

    /// <summary>Bumped by <see cref="MarkChanged"/> so hosts know to upload the pixels again.</summary>
    public int Version { get; private set; }

    /// <summary>Textures that are never released (glyph atlases, built-in art) whatever their users.</summary>
    public bool Permanent { get; init; }

    /// <summary>How many live pictures show this texture now.</summary>
    public int Users => _users;

    public void MarkChanged() => Version++;

    /// <summary>
    /// Whether every pixel is fully opaque, so whatever lies under the texture cannot show through it. Found
    /// by one pass over the pixels the first time it is asked after a change; a decoder asks on its own thread
    /// so the frame that first draws the picture does not pay for the pass.
    /// </summary>
    public bool IsOpaque
    {
        get
        {
            var version = Version;
            if (_opaqueVersion != version)
            {
                _opaque = AllOpaque(Pixels);
                _opaqueVersion = version;
            }

            return _opaque;
        }
    }

    private int _opaqueVersion = -1;
    private bool _opaque;

    private static bool AllOpaque(byte[] pixels)
    {
        // RGBA bytes read as little-endian words: the alpha is the top byte of each.
        var words = MemoryMarshal.Cast<byte, uint>(pixels);
        var mask = new Vector<uint>(0xFF000000u);
        var i = 0;
        if (BitConverter.IsLittleEndian)
        {
            var vectors = MemoryMarshal.Cast<uint, Vector<uint>>(words);
            foreach (var vector in vectors)
            {
                if ((vector & mask) != mask)
                {
                    return false;
                }
            }

            i = vectors.Length * Vector<uint>.Count;
        }

        for (var at = i * 4 + 3; at < pixels.Length; at += 4)
        {
            if (pixels[at] != 255)
            {
                return false;
            }
        }

        return true;
    }

    private byte[] DecodePixels()
    {
        lock (_decodeGate!)
        {
            if (_pixels is { } decoded)
            {
                return decoded;
            }

            var pixels = _decode!();
            if (pixels.Length != Width * Height * 4)
            {
                throw new InvalidOperationException($"{Name}: expected {Width * Height * 4} bytes of RGBA pixels, got {pixels.Length}");
            }

            Volatile.Write(ref _pixels, pixels);
            _decode = null;
            return pixels;
        }
    }

    internal void AddUser() => _users++;

    /// <summary>Returns true when the last user went away.</summary>
    internal bool RemoveUser()
    {
        _users--;
        return _users == 0;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
