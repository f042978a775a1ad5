using System.Text.Json.Serialization;

namespace Storyloom;

/// <summary>
/// One animation instruction of a slot: a tween or an instant step on the slot's timeline.
/// State: when adding a field, update the serialisation and its round-trip test.
/// </summary>
public sealed class AnimPatches
{
    [JsonConstructor]
    internal AnimPatches()
    {
    }

    /// <summary>A number-valued instruction (a move, rotation, scale, fade, show or hide).</summary>
    public AnimPatches(Variables.Op _op, string _path, float _value, string _ease, float _easeTime, int _easeLoops, string _easeLoopType, float _insertTime)
        : this(_op, _path, _ease, _easeTime, _easeLoops, _easeLoopType, _insertTime)
    {
        floatValue = _value;
    }

    /// <summary>A string-valued instruction (a picture swap).</summary>
    public AnimPatches(Variables.Op _op, string _path, string _value, string _ease, float _easeTime, int _easeLoops, string _easeLoopType, float _insertTime)
        : this(_op, _path, _ease, _easeTime, _easeLoops, _easeLoopType, _insertTime)
    {
        stringValue = _value;
    }

    private AnimPatches(Variables.Op _op, string _path, string _ease, float _easeTime, int _easeLoops, string _easeLoopType, float _insertTime)
    {
        op = _op;
        path = _path;
        ease = _ease;
        easeTime = _easeTime;
        easeLoops = _easeLoops;
        easeLoopType = _easeLoopType;
        insertTime = _insertTime;
    }

    /// <summary>Comma-separated address of the animated object and property within the slot.</summary>
    public string path { get; set; } = "";

    /// <summary>Target value when it is a number; absent otherwise.</summary>
    public float? floatValue { get; set; }

    /// <summary>Target value when it is not a number; empty otherwise.</summary>
    public string stringValue { get; set; } = "";

    /// <summary>Name of the easing curve.</summary>
    public string ease { get; set; } = "";

    /// <summary>Duration in seconds.</summary>
    public float easeTime { get; set; }

    /// <summary>Number of loops, 0 for none.</summary>
    public int easeLoops { get; set; }

    /// <summary>Loop kind; empty when not given.</summary>
    public string easeLoopType { get; set; } = "";

    public Variables.Op op { get; set; }

    /// <summary>Seconds from the start of the timeline at which an Insert instruction starts; 0 for Append.</summary>
    public float insertTime { get; set; }
}
