using System.Numerics;
using System.Text.Json.Serialization;

namespace Storyloom;

/// <summary>
/// One choice of a choice passage: its button label, target, unlock conditions and layout.
/// State: when adding a field, update the copy in <see cref="Passage"/> and the serialisation.
/// </summary>
public sealed class Choice
{
    // The defaults live here rather than in the properties' initializers, which every constructor
    // would run: the reader's constructor would make an entity list, a background and a margin per
    // choice only to replace them.
    [JsonConstructor]
    internal Choice()
    {
        L_Entities = [];
        background = new();
        margin = new();
    }

    /// <summary>
    /// Keeps the given background, margin and conditions array; the entities are copied into a new
    /// list, so the caller may reuse its list (a missing list gives an empty one).
    /// </summary>
    public Choice(string _text, string _target, Vector3 _position, Vector3 _scale, Background _background, IReadOnlyList<Entity>? _entities, int _height, Margin _margin, Variables.TextVerticalAlign _vAlign, Variables.TraductionStatus _tl_status, Condition[] _conditions)
    {
        text = _text;
        target = _target;
        position = _position;
        scale = _scale;
        background = _background;
        L_Entities = Passage.CopyEntities(_entities);
        height = _height;
        margin = _margin;
        vAlign = _vAlign;
        tl_status = _tl_status;
        conditions = _conditions;
    }

    /// <summary>
    /// A choice that takes the given entity list as its own, for a reader whose freshly read list
    /// nobody else holds: the choice the constructor builds, without copying every entity twice.
    /// </summary>
    internal static Choice FromOwnEntities(string _text, string _target, Vector3 _position, Vector3 _scale, Background _background, List<Entity> _entities, int _height, Margin _margin, Variables.TextVerticalAlign _vAlign, Variables.TraductionStatus _tl_status, Condition[] _conditions) =>
        new(_entities, _background, _margin)
        {
            text = _text,
            target = _target,
            position = _position,
            scale = _scale,
            height = _height,
            vAlign = _vAlign,
            tl_status = _tl_status,
            conditions = _conditions,
        };

    /// <summary>A choice holding the given records, the rest left to an initializer.</summary>
    private Choice(List<Entity> _entities, Background _background, Margin _margin)
    {
        L_Entities = _entities;
        background = _background;
        margin = _margin;
    }

    /// <summary>Label of the choice button.</summary>
    public string text { get; set; } = "";

    /// <summary>Id of the passage shown when the choice is taken.</summary>
    public string target { get; set; } = "";

    public Vector3 position { get; set; }

    public Vector3 scale { get; set; }

    public List<Entity> L_Entities { get; set; }

    public Background background { get; set; }

    public Margin margin { get; set; }

    public Variables.TextVerticalAlign vAlign { get; set; }

    /// <summary>Height of the choice in layout units.</summary>
    public int height { get; set; }

    public Variables.TraductionStatus tl_status { get; set; }

    /// <summary>Unlock conditions, all of which must hold; empty means always offered.</summary>
    public Condition[] conditions { get; set; } = [];

    internal Choice Copy() => new(text, target, position, scale, background, L_Entities, height, margin, vAlign, tl_status, conditions);
}
