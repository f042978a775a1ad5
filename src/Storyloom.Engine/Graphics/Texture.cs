namespace Storyloom.Engine.Graphics;

/// <summary>
/// A picture's pixels in memory: RGBA, 8 bits a channel, straight alpha, top row first. The window host
/// uploads it when it is first drawn, again when <see cref="Version"/> changes, and frees the upload once
/// no node uses the texture any more.
/// </summary>
public sealed class Texture
{
    private static int _nextId;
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
        Pixels = pixels;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique in the process; hosts key their uploads by it.</summary>
    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so hosts know to upload the pixels again.</summary>
    public int Version { get; private set; }

    /// <summary>Textures that are never released (glyph atlases, built-in art) whatever their users.</summary>
    public bool Permanent { get; init; }

    /// <summary>How many live pictures show this texture now.</summary>
    public int Users => _users;

    public void MarkChanged() => Version++;

    internal void AddUser() => _users++;

    /// <summary>Returns true when the last user went away.</summary>
    internal bool RemoveUser()
    {
        _users--;
        return _users == 0;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
