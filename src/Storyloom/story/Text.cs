using System.Text.Json.Serialization;

namespace Storyloom;

/// <summary>
/// One text block of a slot.
/// State: when adding a field, update the serialisation and its round-trip test.
/// </summary>
public sealed class Text
{
    [JsonConstructor]
    internal Text()
    {
    }

    public Text(string _background, string _text, Variables.TextVerticalAlign _vAlign, Margin _margin, Padding _padding, string _speaker, Variables.TraductionStatus _tl_status)
    {
        background = _background;
        text = _text;
        vAlign = _vAlign;
        margin = _margin;
        padding = _padding;
        speaker = _speaker;
        tl_status = _tl_status;
    }

    /// <summary>Image name of the box behind the text; empty means a fully transparent box.</summary>
    public string background { get; set; } = "";

    /// <summary>The text, which may hold <c>${{ … }}</c> interpolations.</summary>
    public string text { get; set; } = "";

    public Variables.TextVerticalAlign vAlign { get; set; }

    public Margin margin { get; set; } = new();

    public Padding padding { get; set; } = new();

    /// <summary>Speaker of a dialog line; empty when none.</summary>
    public string speaker { get; set; } = "";

    public Variables.TraductionStatus tl_status { get; set; }
}
