using Storyloom.Engine.Graphics;

namespace Storyloom.Player;

/// <summary>
/// A package of pictures by asset name ("assets/bg/forest.png"), for the screen's "bundle" picture
/// source. Its pictures are decoded when a package is made and live as long as it does.
/// </summary>
public sealed class PicturePackage
{
    private readonly Dictionary<string, Sprite> _assets;

    public PicturePackage(string name, IReadOnlyDictionary<string, Sprite> assets)
    {
        Name = name;
        _assets = new Dictionary<string, Sprite>(assets, StringComparer.Ordinal);
    }

    public string Name { get; }

    public IEnumerable<string> AssetNames => _assets.Keys;

    /// <summary>The picture stored under <paramref name="assetName"/>, or null.</summary>
    public Sprite? LoadAsset(string assetName) => _assets.GetValueOrDefault(assetName);
}
