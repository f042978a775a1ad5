using System.Text.Json.Serialization;

namespace Storyloom;

/// <summary>
/// One text block of a slot.
/// State: when adding a field, update the serialisation and its round-trip test.
/// </summary>
public sealed class Text
{
    // Until its record is made, a side set is only its values. Once made, the record is the text's
    // own for good: the layout writes into it and the margin journal holds it, so every reader of the
    // text, on any thread, must be handed the same one.
    private Margin? _marginRecord;
    private Padding? _paddingRecord;
    private readonly Sides _marginRead;
    private readonly Sides _paddingRead;

    [JsonConstructor]
    internal Text()
    {
    }

    public Text(string _background, string _text, Variables.TextVerticalAlign _vAlign, Margin _margin, Padding _padding, string _speaker, Variables.TraductionStatus _tl_status)
        : this(_background, _text, _vAlign, _speaker, _tl_status)
    {
        _marginRecord = _margin;
        _paddingRecord = _padding;
    }

    /// <summary>
    /// A text whose margin and padding records are made from <paramref name="_margin"/> and
    /// <paramref name="_padding"/> when first asked for: most texts of a big episode are never laid
    /// out, and the two records were a third of the objects a read made.
    /// </summary>
    internal Text(string _background, string _text, Variables.TextVerticalAlign _vAlign, Sides _margin, Sides _padding, string _speaker, Variables.TraductionStatus _tl_status)
        : this(_background, _text, _vAlign, _speaker, _tl_status)
    {
        _marginRead = _margin;
        _paddingRead = _padding;
    }

    private Text(string _background, string _text, Variables.TextVerticalAlign _vAlign, string _speaker, Variables.TraductionStatus _tl_status)
    {
        background = _background;
        text = _text;
        vAlign = _vAlign;
        speaker = _speaker;
        tl_status = _tl_status;
    }

    /// <summary>Image name of the box behind the text; empty means a fully transparent box.</summary>
    public string background { get; set; } = "";

    /// <summary>The text, which may hold <c>${{ … }}</c> interpolations.</summary>
    public string text { get; set; } = "";

    public Variables.TextVerticalAlign vAlign { get; set; }

    public Margin margin
    {
        get => _marginRecord ?? Made(ref _marginRecord, new Margin(_marginRead.Top, _marginRead.Bottom, _marginRead.Left, _marginRead.Right));
        set => _marginRecord = value;
    }

    public Padding padding
    {
        get => _paddingRecord ?? Made(ref _paddingRecord, new Padding(_paddingRead.Top, _paddingRead.Bottom, _paddingRead.Left, _paddingRead.Right));
        set => _paddingRecord = value;
    }

    /// <summary>Speaker of a dialog line; empty when none.</summary>
    public string speaker { get; set; } = "";

    public Variables.TraductionStatus tl_status { get; set; }

    private static T Made<T>(ref T? field, T made)
        where T : class => Interlocked.CompareExchange(ref field, made, null) ?? made;
}
