using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Ui;

namespace Storyloom.Player;

/// <summary>
/// Holds the sprite cache of a world. A single instance per world: a second holder created there
/// while one lives destroys itself. The episode screen creates one in the world's persistent scene,
/// kept across scenes, when there is none; the cache lives and dies with it, so a second world
/// never sees the first one's pictures.
/// </summary>
public sealed class Manager_Request : Behaviour
{
    public const int CacheCapacity = 64;

    public static Manager_Request? instance { get; private set; }

    /// <summary>The live holder's pictures by name; null while there is no holder.</summary>
    public static LRUCache<string, Sprite>? cache => instance?.Cache;

    /// <summary>This holder's pictures by name, made with it.</summary>
    public LRUCache<string, Sprite> Cache { get; } = new(CacheCapacity);

    /// <summary>Forgets every cached picture, so the next request reads it again (an edited picture shows).</summary>
    public void ClearCache() => Cache.Clear();

    /// <summary>Shows <paramref name="_sprite"/> in <paramref name="_image"/> and, when given, sizes <paramref name="_rect_Image"/> to its texture.</summary>
    public static void SetImage(Sprite? _sprite, Picture _image, string? _name, RectTransform? _rect_Image)
    {
        _ = _name;

        // Off while the picture changes, so the element never draws the new picture at the old size.
        _image.Enabled = false;
        _image.Sprite = _sprite;
        if (_rect_Image is not null && _sprite is not null)
        {
            _rect_Image.SetSize(_sprite.Texture.Width, _sprite.Texture.Height);
        }

        _image.Enabled = true;
    }

    protected override void Awake()
    {
        if (instance is { Node.IsDestroyed: false } live && !ReferenceEquals(live, this) && live.Node.World == Node.World)
        {
            Node.Destroy();
            return;
        }

        instance = this;
    }

    protected override void OnDestroy()
    {
        Cache.Clear();
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
