using System.Numerics;
using System.Text.Json.Serialization;

namespace Storyloom;

/// <summary>
/// One passage of an episode, shown as a slot (or run at once, for conditions, assignments and jumps).
/// The lists a read passage's file leaves out (and its absent background) are one shared empty
/// instance: to change a passage's content, replace a list, never add to it in place.
/// State: when adding a field, update the constructor's copy, <see cref="UpdatePassage"/> and the serialisation.
/// </summary>
public sealed class Passage
{
    // The defaults live here rather than in the properties' initializers, which every constructor
    // would run: the reader's constructor would make six empty lists and a background per passage
    // only to replace them.
    [JsonConstructor]
    internal Passage()
    {
        L_Entities = [];
        background = new();
        L_Textes = [];
        L_Animations = [];
        L_Choice = [];
        L_Condition = [];
        L_SetVariable = [];
    }

    /// <summary>
    /// Keeps the animation list itself and the background as given; entities, choices and conditions
    /// are copied into new records, and the assignment and text lists are new lists of the same items.
    /// </summary>
    public Passage(Variables.PassageType _type, string _idNext, IReadOnlyList<Entity> _entities, Background _background, List<AnimPatches> _animPatches, IReadOnlyList<Choice> _choice, IReadOnlyList<Condition> _condition, IReadOnlyList<string> _setVariable, Vector3 _position, Vector3 _scale, int _slotHeight, IReadOnlyList<Text> _textes, Variables.TransitionType _transitionNext)
        : this()
    {
        type = _type;
        UpdatePassage(_idNext, _entities, _background, _animPatches, _choice, _condition, _setVariable, _position, _scale, _slotHeight, _textes, _transitionNext);
    }

    public Variables.PassageType type { get; set; }

    /// <summary>Id of the passage that follows; empty when the passage names none.</summary>
    public string idNext { get; set; } = "";

    public Variables.TransitionType transitionNext { get; set; }

    /// <summary>Anchored position of the slot's picture layer (background and entities).</summary>
    public Vector3 position { get; set; }

    /// <summary>Scale of the slot's picture layer.</summary>
    public Vector3 scale { get; set; }

    /// <summary>Height of the slot in layout units.</summary>
    public int slotHeight { get; set; }

    public List<Entity> L_Entities { get; set; }

    public Background background { get; set; }

    public List<Text> L_Textes { get; set; }

    public List<AnimPatches> L_Animations { get; set; }

    public List<Choice> L_Choice { get; set; }

    public List<Condition> L_Condition { get; set; }

    /// <summary>Assignment expressions of a variable passage, evaluated in order.</summary>
    public List<string> L_SetVariable { get; set; }

    /// <summary>
    /// Replaces every field but <see cref="type"/>, with the same copying as the constructor: how a
    /// passage restored from a save receives the content read from the episode file.
    /// </summary>
    public void UpdatePassage(string _idNext, IReadOnlyList<Entity> _entities, Background _background, List<AnimPatches> _animPatches, IReadOnlyList<Choice> _choice, IReadOnlyList<Condition> _condition, IReadOnlyList<string> _setVariable, Vector3 _position, Vector3 _scale, int _slotHeight, IReadOnlyList<Text> _textes, Variables.TransitionType _transitionNext)
    {
        idNext = _idNext;
        transitionNext = _transitionNext;
        position = _position;
        scale = _scale;
        slotHeight = _slotHeight;
        background = _background;
        L_Entities = CopyEntities(_entities);
        L_Animations = _animPatches;
        L_Choice = CopyAll(_choice, static c => c.Copy());
        L_Condition = CopyAll(_condition, static c => new Condition(c.target, c.expression));
        L_SetVariable = [.. _setVariable];
        L_Textes = [.. _textes];
    }

    /// <summary>
    /// A passage that takes the given lists as its own, for a reader whose freshly read lists nobody
    /// else holds: the same passage the constructor builds, without copying every record twice.
    /// </summary>
    internal static Passage FromOwnLists(Variables.PassageType _type, string _idNext, List<Entity> _entities, Background _background, List<AnimPatches> _animPatches, List<Choice> _choice, List<Condition> _condition, List<string> _setVariable, Vector3 _position, Vector3 _scale, int _slotHeight, List<Text> _textes, Variables.TransitionType _transitionNext) =>
        new(_entities, _background, _textes, _animPatches, _choice, _condition, _setVariable)
        {
            type = _type,
            idNext = _idNext,
            transitionNext = _transitionNext,
            position = _position,
            scale = _scale,
            slotHeight = _slotHeight,
        };

    /// <summary>A passage holding the given lists and background, the rest left to an initializer.</summary>
    private Passage(List<Entity> _entities, Background _background, List<Text> _textes, List<AnimPatches> _animPatches, List<Choice> _choice, List<Condition> _condition, List<string> _setVariable)
    {
        L_Entities = _entities;
        background = _background;
        L_Textes = _textes;
        L_Animations = _animPatches;
        L_Choice = _choice;
        L_Condition = _condition;
        L_SetVariable = _setVariable;
    }

    internal static List<Entity> CopyEntities(IReadOnlyList<Entity>? entities) =>
        entities is null ? [] : CopyAll(entities, static e => e.Copy());

    private static List<T> CopyAll<T>(IReadOnlyList<T> items, Func<T, T> copy)
    {
        var copies = new List<T>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            copies.Add(copy(items[i]));
        }

        return copies;
    }
}
