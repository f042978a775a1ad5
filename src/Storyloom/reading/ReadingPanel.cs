using System.Globalization;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Style;

namespace Storyloom.Reading;

/// <summary>
/// The reading settings as rows a reader taps: text size, contrast, motion, font, the two volumes, skip
/// and auto-forward, and speech. The same rows make the options page's section and the episode screen's quick panel; every
/// tap is applied at once and kept. When the text size, the contrast or the font changes, the rows are
/// built again in the new look.
/// </summary>
public sealed class ReadingPanel : Behaviour
{
    public const string TextSizeDown = "button_TextSize_Down";
    public const string TextSizeUp = "button_TextSize_Up";
    public const string ContrastRow = "row_Contrast";
    public const string MotionRow = "row_Motion";
    public const string FontRow = "row_Font";
    public const string MusicDown = "button_MusicVolume_Down";
    public const string MusicUp = "button_MusicVolume_Up";
    public const string EffectsDown = "button_EffectsVolume_Down";
    public const string EffectsUp = "button_EffectsVolume_Up";
    public const string SpeechRow = "row_Speech";
    public const string SkipUnseenRow = "row_SkipUnseen";
    public const string AutoSpeedRow = "row_AutoSpeed";
    public const string SpeechMissing = "label_Speech_Missing";

    /// <summary>A volume button's step.</summary>
    public const float VolumeStep = 0.1f;

    private readonly Dictionary<string, Label> _values = new(StringComparer.Ordinal);
    private Func<string, string> _text = key => key;
    private Node? _rows;
    private float _width;
    private string _builtIn = "";

    /// <summary>Heard after the rows were built again (the options page resizes its block).</summary>
    public event Action<float>? Rebuilt;

    /// <summary>The rows' total height in layout units, for the column that holds them.</summary>
    public float Height { get; private set; }

    /// <summary>Builds the rows under <paramref name="parent"/>, <paramref name="width"/> wide, their words from <paramref name="text"/> (a key of the "reading" section to its text).</summary>
    public static ReadingPanel Build(Node parent, float width, Func<string, string> text)
    {
        var node = parent.AddChild("element_Reading").Anchors(0, 1, 1, 1).Pivot(0.5f, 1);
        var panel = node.AddComponent<ReadingPanel>(p =>
        {
            p._text = text;
            p._width = width;
        });
        panel.BuildRows();
        return panel;
    }

    /// <summary>The height of one row at the world's text size.</summary>
    public static float RowHeight(World world) => MathF.Round(96 + 38 * Theme.Of(world).Type.Scale);

    protected override void Awake() => ReadingState.Of(World).Changed += OnChanged;

    // A page built before the reader's language was known (the lobby on its first start) takes its words when it is shown.
    protected override void OnEnable()
    {
        if (_rows is not null && _text("title") != _builtIn)
        {
            BuildRows();
        }
    }

    protected override void OnDestroy() => ReadingState.Of(World).Changed -= OnChanged;

    private ReadingState State => ReadingState.Of(World);

    private void OnChanged(ReadingSettings before, ReadingSettings after)
    {
        if (before.TextScale != after.TextScale || before.HighContrast != after.HighContrast || before.Font != after.Font)
        {
            BuildRows();
            Rebuilt?.Invoke(Height);
        }
        else
        {
            Refresh();
        }
    }

    private void BuildRows()
    {
        _rows?.Destroy();
        _values.Clear();
        _builtIn = _text("title");
        var rows = Node.AddChild("Rows").Stretch();
        _rows = rows;
        var height = RowHeight(World);
        var gap = 14f;
        var y = 0f;
        Node Next(string name)
        {
            var row = rows.AddChild(name).Anchors(0, 1, 1, 1).Pivot(0.5f, 1).At(0, -y);
            row.Rect.SizeDelta = new System.Numerics.Vector2(0, height);
            y += height + gap;
            return row;
        }

        Stepper(Next("row_TextSize"), "textSize", "TextSize", TextSizeDown, TextSizeUp,
            () => State.Change(State.Settings.StepTextScale(-1)), () => State.Change(State.Settings.StepTextScale(1)));
        Toggle(Next(ContrastRow), "contrast", () => State.Change(State.Settings with { HighContrast = !State.Settings.HighContrast }));
        Toggle(Next(MotionRow), "motion", () => State.Change(State.Settings with { ReducedMotion = !State.Settings.ReducedMotion }));
        Toggle(Next(FontRow), "font", () => State.Change(State.Settings with { Font = FontChoices.OfSystem.After(State.Settings.Font) }));
        Stepper(Next("row_MusicVolume"), "musicVolume", "MusicVolume", MusicDown, MusicUp,
            () => State.Change(State.Settings with { MusicVolume = ReadingSettings.StepVolume(State.Settings.MusicVolume, -VolumeStep) }),
            () => State.Change(State.Settings with { MusicVolume = ReadingSettings.StepVolume(State.Settings.MusicVolume, VolumeStep) }));
        Stepper(Next("row_EffectsVolume"), "effectsVolume", "EffectsVolume", EffectsDown, EffectsUp,
            () => State.Change(State.Settings with { EffectsVolume = ReadingSettings.StepVolume(State.Settings.EffectsVolume, -VolumeStep) }),
            () => State.Change(State.Settings with { EffectsVolume = ReadingSettings.StepVolume(State.Settings.EffectsVolume, VolumeStep) }));
        Toggle(Next(SkipUnseenRow), "skipUnseen", () => State.Change(State.Settings with { SkipUnseen = !State.Settings.SkipUnseen }));
        Toggle(Next(AutoSpeedRow), "autoSpeed", () => State.Change(State.Settings.NextAutoDelay()));
        var speech = Next(SpeechRow);
        Toggle(speech, "speech", () => State.Change(State.Settings with { Speech = !State.Settings.Speech }));
        if (!State.Speech.IsAvailable)
        {
            // Greyed out, and the line under it says what would make it work.
            speech.GetComponent<Button>()!.Interactable = false;
            speech.AddComponent<OpacityGroup>(g => g.Alpha = 0.5f);
            var theme = Theme.Of(World);
            var note = rows.AddChild(SpeechMissing).Anchors(0, 1, 1, 1).Pivot(0.5f, 1).At(0, -y);
            note.Rect.SizeDelta = new System.Numerics.Vector2(-80, height);
            note.AddLabel(_text("speechMissing"), theme.Type.Small, theme.Palette.Mist, HorizontalAlignment.Left, VerticalAlignment.Top);
            y += height;
        }

        Height = y;
        Node.Rect.SizeDelta = new System.Numerics.Vector2(Node.Rect.SizeDelta.X, y);
        Refresh();
    }

    /// <summary>Writes every row's value as the settings now stand.</summary>
    public void Refresh()
    {
        var s = State.Settings;
        SetValue("TextSize", Percent(s.TextScale));
        SetValue("contrast", OnOff(s.HighContrast));
        SetValue("motion", OnOff(s.ReducedMotion));
        SetValue("font", FontName(s.Font));
        SetValue("MusicVolume", Percent(s.MusicVolume));
        SetValue("EffectsVolume", Percent(s.EffectsVolume));
        SetValue("speech", OnOff(s.Speech && State.Speech.IsAvailable));
        SetValue("skipUnseen", OnOff(s.SkipUnseen));
        SetValue("autoSpeed", AutoSpeed(s));
    }

    /// <summary>The text of a row's value, as shown ("115 %", "On").</summary>
    public string ValueOf(string key) => _values.TryGetValue(key, out var label) ? label.Text : "";

    private string FontName(string family) =>
        family.Length == 0 ? _text("fontDefault")
        : FontChoices.OfSystem.IsDyslexiaFriendly(family) ? family + " · " + _text("fontDyslexia")
        : family;

    private string OnOff(bool on) => _text(on ? "on" : "off");

    // An offered wait by its name; one set by hand between the steps as the factor it is.
    private string AutoSpeed(ReadingSettings s) =>
        ReadingSettings.AutoDelays[s.AutoDelayStep] == s.AutoDelay ? _text("autoSpeed" + s.AutoDelayStep)
        : "×" + s.AutoDelay.ToString("0.##", CultureInfo.InvariantCulture);

    // Written as the reader's language writes a percentage: French puts a narrow no-break space before the sign.
    private string Percent(float value) =>
        ((int)MathF.Round(value * 100)).ToString(CultureInfo.InvariantCulture) + _text("percent");

    private void SetValue(string key, string text)
    {
        if (_values.TryGetValue(key, out var label))
        {
            label.Text = text;
        }
    }

    private Picture Face(Node row)
    {
        var theme = Theme.Of(World);
        return row.AddPicture(theme.Palette.Card, World.Art.RoundedBox(30));
    }

    private void Caption(Node row, string key, float right)
    {
        var theme = Theme.Of(World);
        row.AddChild("label").Stretch(40, 0, right, 0).AddLabel(_text(key), theme.Type.Large, theme.Palette.Cream, HorizontalAlignment.Left, VerticalAlignment.Middle);
    }

    /// <summary>A row tapped as a whole: a switch, or the next of its choices (the font, auto-forward's speed); its value on the right.</summary>
    private void Toggle(Node row, string key, Action onClick)
    {
        var theme = Theme.Of(World);
        var face = Face(row);
        Caption(row, key, _width * 0.45f);
        var value = row.AddChild("label_Value").Stretch(_width * 0.5f, 0, 40, 0)
            .AddLabel("", theme.Type.Large, theme.Palette.Honey, HorizontalAlignment.Right, VerticalAlignment.Middle);
        value.FontStyle = FontStyle.Bold;
        _values[key] = value;
        var button = row.AddComponent<Button>();
        button.Target = face;
        button.OnClick.Set(onClick);
    }

    /// <summary>A row with a value between a smaller and a larger step.</summary>
    private void Stepper(Node row, string key, string valueKey, string downName, string upName, Action down, Action up)
    {
        var theme = Theme.Of(World);
        Face(row);
        var size = RowHeight(World) - 30;

        // Room for "100 %" at the text size in force, so a larger text never runs under the buttons.
        var room = MathF.Round(140 * theme.Type.Scale) + 30;
        Caption(row, key, (size * 2) + room + 50);
        StepButton(row, downName, "−", -(size + 40 + room), size, down);
        var value = row.AddChild("label_Value").AnchorAt(1, 0.5f).Pivot(1, 0.5f).At(-(size + 40), 0).Size(room, size)
            .AddLabel("", theme.Type.Large, theme.Palette.Honey, HorizontalAlignment.Center, VerticalAlignment.Middle);
        value.FontStyle = FontStyle.Bold;
        value.WordWrap = false;
        _values[valueKey] = value;
        StepButton(row, upName, "+", -30, size, up);
    }

    private void StepButton(Node row, string name, string sign, float x, float size, Action onClick)
    {
        var theme = Theme.Of(World);
        var node = row.AddChild(name).AnchorAt(1, 0.5f).Pivot(1, 0.5f).At(x, 0).Size(size, size);
        var face = node.AddPicture(theme.Palette.CardHigh, World.Art.Disc(96));
        node.AddChild("label").Stretch().AddLabel(sign, theme.Type.Heading, theme.Palette.Cream, HorizontalAlignment.Center, VerticalAlignment.Middle).FontStyle = FontStyle.Bold;
        var button = node.AddComponent<Button>();
        button.Target = face;
        button.OnClick.Set(onClick);
    }
}
