using Storyloom.Engine.Graphics;
using Storyloom.Engine.Logging;

namespace Storyloom.Player;

public partial class Manager_Episode
{
    public const string ModeResources = "resources";
    public const string ModeBundle = "bundle";

    private const string AssetPrefix = "assets/";

    // Pictures already reported missing: a slot shown again must not repeat the warning.
    private readonly HashSet<string> _missingPictures = new(StringComparer.Ordinal);

    /// <summary>Asset name ("assets/" + picture name) to the index of the loaded package that holds it.</summary>
    public Dictionary<string, int> D_Assets = new(StringComparer.Ordinal);

    /// <summary>The picture packages of the "bundle" source, indexed by the values of <see cref="D_Assets"/>.</summary>
    public List<PicturePackage> loadedPackages = [];

    /// <summary>In preview mode, pictures come from the "resources" source all the same.</summary>
    public bool previewPictures;

    /// <summary>Where the screen's episode, statistics and pictures come from.</summary>
    public EpisodeSource source = EpisodeSource.Packaged;

    /// <summary>Makes a package's pictures available to the "bundle" source; later packages win for a shared name.</summary>
    public void AddPicturePackage(PicturePackage package)
    {
        loadedPackages.Add(package);
        foreach (var asset in package.AssetNames)
        {
            D_Assets[asset] = loadedPackages.Count - 1;
        }
    }

    /// <summary>
    /// Hands the picture <paramref name="name"/> to <paramref name="callback"/>, from the source the
    /// screen's <see cref="mode"/> selects; the callback runs before this returns. In "resources" mode
    /// the name loses its last four characters (its extension) and a picture that is not there is
    /// delivered as null; a name too short to have an extension (a passage without a background has
    /// the empty name) delivers nothing. The other sources report a missing name and deliver nothing.
    /// </summary>
    public void GetImage(string? name, Action<Sprite?>? callback)
    {
        name ??= "";
        if (mode == ModeBundle && D_Assets.TryGetValue(AssetPrefix + name, out var index))
        {
            if (callback is not null)
            {
                callback(loadedPackages[index].LoadAsset(AssetPrefix + name));
            }

            return;
        }

        if (mode != ModeResources && !(previewPictures && IsPreview))
        {
            Log.Warning("Image " + name + " not found!");
            return;
        }

        if (callback is null || name.Length < 4)
        {
            return;
        }

        // Picture names carry their extension, which the resource path leaves out.
        var sprite = LoadResourcePicture(name[..^4]);
        if (sprite is null && _missingPictures.Add(name))
        {
            Log.Warning("Image " + name + " not found! (a picture is named with its extension, as in bg/forest.png)");
        }

        callback(sprite);
    }

    private Sprite? LoadResourcePicture(string path)
    {
        // Slots of one scene use the same few pictures again and again: decoding a background costs
        // more than building the rest of its slot.
        var cache = Manager_Request.instance is { Node.World: { } holderWorld } holder && holderWorld == World ? holder.Cache : null;
        if (cache?.Get(path) is { } cached)
        {
            return cached;
        }

        var sprite = source.LoadPicture(World, path);
        if (sprite is not null && cache is not null)
        {
            cache.Add(path, sprite);
        }

        return sprite;
    }
}
