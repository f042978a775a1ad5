using System.Numerics;

namespace Storyloom;

/// <summary>
/// One background record per distinct background of an episode read: most slots of an episode
/// share a handful of places. Sharing is safe because nothing changes a background in place (a
/// passage's background is replaced, never written into; see <see cref="Background.Empty"/>).
/// </summary>
internal sealed class BackgroundPool
{
    private readonly Dictionary<Key, Background> _backgrounds = [];

    public Background Get(string name, Vector3 position, Vector3 scale)
    {
        var key = new Key(name, Bits(position), Bits(scale));
        if (!_backgrounds.TryGetValue(key, out var shared))
        {
            shared = new Background(name, position, scale);
            _backgrounds.Add(key, shared);
        }

        return shared;
    }

    // By their bits, not by value: 0 and -0 are written differently, and NaN must find itself.
    private static (int X, int Y, int Z) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    private readonly record struct Key(string Name, (int X, int Y, int Z) Position, (int X, int Y, int Z) Scale);
}
