using System.Numerics;
using System.Text.Json.Serialization;

namespace Storyloom;

/// <summary>
/// A sprite placed in a slot or a choice.
/// State: when adding a field, update the copies in <see cref="Passage"/> and <see cref="Choice"/> and the serialisation.
/// </summary>
public sealed class Entity
{
    [JsonConstructor]
    internal Entity()
    {
    }

    public Entity(string _name, string _sprite, Vector3 _position, Vector3 _rotation, Vector3 _scale, float _opacity, Vector3 _tint)
    {
        name = _name;
        sprite = _sprite;
        position = _position;
        rotation = _rotation;
        scale = _scale;
        opacity = _opacity;
        tint = _tint;
    }

    /// <summary>Identifier slot of the entity; nothing fills it from the episode file.</summary>
    public string id { get; set; } = "";

    /// <summary>Name that, with the slot id, addresses the entity's view in animation paths.</summary>
    public string name { get; set; } = "";

    /// <summary>Image name, resolved by the image provider.</summary>
    public string sprite { get; set; } = "";

    public Vector3 position { get; set; }

    /// <summary>Rotation angles in degrees about x, y and z.</summary>
    public Vector3 rotation { get; set; }

    public Vector3 scale { get; set; }

    /// <summary>Alpha applied to the sprite, 1 meaning unchanged.</summary>
    public float opacity { get; set; }

    /// <summary>Red, green and blue of a tint, carried with the entity.</summary>
    public Vector3 tint { get; set; }

    /// <summary>A new entity with the same values; like the constructor, it leaves <see cref="id"/> empty.</summary>
    internal Entity Copy() => new(name, sprite, position, rotation, scale, opacity, tint);
}
