using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Ui;

namespace Storyloom.Player;

/// <summary>
/// Holds the process-wide sprite cache. A single instance: a second holder created while one lives
/// destroys itself. The episode screen creates one, kept across scenes, when there is none.
/// </summary>
public sealed class Manager_Request : Behaviour
{
    public const int CacheCapacity = 64;

    public static Manager_Request? instance { get; private set; }

    /// <summary>Pictures by name, made when the first holder is created; it outlives the holder.</summary>
    public static LRUCache<string, Sprite>? cache { get; private set; }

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
        if (instance is { Node.IsDestroyed: false } && !ReferenceEquals(instance, this))
        {
            Node.Destroy();
            return;
        }

        instance = this;
        cache ??= new LRUCache<string, Sprite>(CacheCapacity);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
