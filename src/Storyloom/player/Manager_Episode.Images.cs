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

    // Paths the loading's prefetch found no picture for: the first slot to ask takes that answer
    // instead of trying again, so a broken file is reported once, as without the prefetch.
    private readonly HashSet<string> _prefetchFailed = new(StringComparer.Ordinal);

    /// <summary>Decode the episode's pictures on worker threads while it loads; the first slot waits for its own, the others arrive while it is read.</summary>
    public bool prefetchPictures;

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

        if (_prefetchFailed.Remove(path))
        {
            return null;
        }

        var sprite = source.LoadPicture(World, path);
        if (sprite is not null && cache is not null)
        {
            cache.Add(path, sprite);
        }

        return sprite;
    }

    /// <summary>Whether the pictures of this screen come from the "resources" source, the one a prefetch can fill.</summary>
    private bool PicturesFromResources => mode == ModeResources || (previewPictures && IsPreview);

    /// <summary>
    /// Starts decoding the pictures of <paramref name="episode"/> on worker threads, those of
    /// <paramref name="startId"/> first; null when this screen does not prefetch or keeps no sprite cache.
    /// </summary>
    private PicturePrefetch? StartPicturePrefetch(Episode episode, string startId)
    {
        if (!prefetchPictures || !PicturesFromResources || Manager_Request.instance is not { Node.World: { } holderWorld } holder || holderWorld != World)
        {
            return null;
        }

        var paths = PicturePrefetch.PathsOf(episode, startId, holder.Cache.capacity, out var first);
        var firstSlot = paths.Take(first).ToHashSet(StringComparer.Ordinal);
        paths.RemoveAll(holder.Cache.Contains);
        var resources = World.Resources;
        var pictures = source;
        return new PicturePrefetch(paths, path => pictures.LoadPicture(resources, path), paths.TakeWhile(firstSlot.Contains).Count());
    }

    /// <summary>Hands the pictures decoded so far to the sprite cache, and their textures to the host to upload ahead.</summary>
    private void DeliverPrefetched(PicturePrefetch prefetch) =>
        prefetch.Deliver(Manager_Request.instance is { Node.World: { } holderWorld } holder && holderWorld == World ? holder.Cache : null, _prefetchFailed, _prepareTexture ??= PrepareTexture);

    private Action<Sprite>? _prepareTexture;

    /// <summary>Whether the host has the first slot's pictures wholly uploaded (those the prefetch found).</summary>
    private bool FirstSlotUploaded(PicturePrefetch prefetch)
    {
        if (Manager_Request.instance is not { Node.World: { } holderWorld } holder || holderWorld != World)
        {
            return true;
        }

        for (var i = 0; i < prefetch.FirstCount; i++)
        {
            if (holder.Cache.Peek(prefetch.Paths[i]) is { } sprite && !World.Platform.IsPrepared(sprite.Texture))
            {
                return false;
            }
        }

        return true;
    }

    private void PrepareTexture(Sprite sprite) => World.Platform.PrepareTexture(sprite.Texture);
}
