using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Ui;
using Storyloom.Shell;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>
/// The reading controls in the right panel of a wide window, as labelled buttons: back to the last
/// choice, skip, auto-forward and the history, and any control added later (the reading settings) under
/// them. In a side with room for icons only, the same buttons stand as a slim column of icons, each
/// named in a tooltip while the mouse rests on it or the keyboard's ring is on it. While they stand
/// beside the column the top bar keeps only the way home; when the window loses the room, the top bar's
/// round buttons come back. A control's face follows the reading each frame: lit while its toggle is
/// on, dimmed while it leads nowhere.
/// </summary>
public sealed class SideControls : Behaviour
{
    public const string BackRow = "button_SideBack";
    public const string SkipRow = "button_SideSkip";
    public const string AutoRow = "button_SideAuto";
    public const string SettingsRow = "button_SideSettings";

    public const string HistoryRow = "button_SideHistory";

    private readonly List<Control> _controls = [];
    private bool _beside;
    private bool _iconsOnly;

    internal Manager_Episode? Screen { get; set; }

    internal EpisodeSides? Sides { get; set; }

    internal SidePanel? Panel { get; set; }

    internal Node? List { get; set; }

    internal Label? TitleLabel { get; set; }

    internal ControlTooltip? Tooltip { get; set; }

    /// <summary>Whether the controls stand as icons only, their names in tooltips.</summary>
    public bool IconsOnly => _iconsOnly;

    /// <summary>Whether the controls stand beside the column now (the top bar then leaves them out).</summary>
    public bool Beside => _beside;

    /// <summary>
    /// Adds a control under the others. <paramref name="topBarTwin"/> is the top bar's button for the same
    /// thing, hidden while the controls stand beside the column; <paramref name="enabled"/> and
    /// <paramref name="on"/> are asked each frame (neither may allocate).
    /// </summary>
    public Node Add(string name, string text, string icon, Action click, Node? topBarTwin = null, Func<bool>? enabled = null, Func<bool>? on = null)
    {
        var (row, face, glyph, label) = SideControlsTemplate.Row(World, List!, name, text, icon);
        var button = row.AddComponent<Button>();
        button.Target = face;
        button.OnClick.Set(click);
        var control = new Control(row, button, face, glyph, label, row.GetComponent<OpacityGroup>()!, topBarTwin, enabled, on);
        SideControlsTemplate.ArrangeRow(glyph, label, _iconsOnly);
        _controls.Add(control);
        Paint(control, true, false);
        topBarTwin?.SetActive(!_beside);
        Fit();
        return row;
    }

    /// <summary>Makes the controls in <paramref name="sides"/>' right panel for <paramref name="screen"/>; the top bar's twins are found by name.</summary>
    internal static SideControls Build(World world, EpisodeSides sides, Manager_Episode screen, Node topBar, ControlTooltip? tooltip)
    {
        var panel = sides.Controls!;
        var (title, list) = SideControlsTemplate.Build(world, panel.Content!, tabOnTheRight: panel.OnTheLeft);
        // On the sides' canvas, which stays active when the panel goes: the top bar's buttons must come back then.
        var controls = sides.Node.AddComponent<SideControls>(c =>
        {
            c.Screen = screen;
            c.Sides = sides;
            c.Panel = panel;
            c.List = list;
            c.TitleLabel = title;
            c.Tooltip = tooltip;
        });

        var language = Variables.user?.language ?? "en";
        var history = sides.History;
        controls.Add(BackRow, Text(language, "backToChoice", "Back to last choice"), "ui/icon_back", () => screen.Rewind(), enabled: () => screen.CanRewind);
        controls.Add(SkipRow, Text(language, "skipRead", "Skip what was read"), "ui/icon_next", screen.ToggleSkip, topBar.FindDescendant(EpisodeScreen.SkipButton), on: () => screen.SkipToggled);
        controls.Add(AutoRow, Text(language, "autoForward", "Auto-forward"), "ui/icon_play", screen.ToggleAuto, topBar.FindDescendant(EpisodeScreen.AutoButton), on: () => screen.AutoForward);
        controls.Add(HistoryRow, Text(language, "history", "History"), "ui/icon_book", screen.ToggleHistory, topBar.FindDescendant(EpisodeScreen.HistoryButton),
            on: () => history is { Node.ActiveSelf: true } ? !history.Folded : screen.HistoryOpen);
        var settings = Localisation.Lookup(language, "reading", "settings") is { Length: > 0 } words ? words : "Reading settings";
        controls.Add(SettingsRow, settings, "ui/icon_settings", screen.ToggleReadingSettings, topBar.FindDescendant(ReadingQuickPanel.OpenButton), on: () => screen.ReadingSettingsOpen);
        title.Text = Text(language, "controls", "Controls");
        return controls;
    }

    protected override void Update()
    {
        var beside = Sides is { HasRoom: true } && Panel is { Node.ActiveSelf: true };
        var iconsOnly = Panel is { Compact: true };
        if (iconsOnly != _iconsOnly)
        {
            Arrange(iconsOnly);
        }

        if (beside != _beside)
        {
            _beside = beside;
            foreach (var control in _controls)
            {
                control.TopBarTwin?.SetActive(!beside);
            }

            Screen?.ControlsMoved(beside);
        }

        if (!beside)
        {
            Tooltip?.Hide();
            return;
        }

        Control? named = null;
        var focused = Screen?.keyFocus?.Focused;
        foreach (var control in _controls)
        {
            Paint(control, control.Enabled?.Invoke() ?? true, control.On?.Invoke() ?? false);
            if (control.Button.Hovered || ReferenceEquals(control.Button, focused))
            {
                named = control;
            }
        }

        if (_iconsOnly && named is not null)
        {
            Tooltip?.Show(named.Row, named.Label.Text, towardsLeft: !Panel!.OnTheLeft);
        }
        else
        {
            Tooltip?.Hide();
        }
    }

    /// <summary>Lays the same buttons out as labelled rows or as a column of icons; their actions and states stay.</summary>
    private void Arrange(bool iconsOnly)
    {
        _iconsOnly = iconsOnly;
        if (Panel?.Content is { } content && List is not null && TitleLabel is not null)
        {
            SideControlsTemplate.Arrange(content, TitleLabel.Node, List, iconsOnly);
        }

        foreach (var control in _controls)
        {
            SideControlsTemplate.ArrangeRow(control.Icon, control.Label, iconsOnly);
        }

        Fit();
    }

    private void Paint(Control control, bool enabled, bool on)
    {
        if (control.Painted && control.WasEnabled == enabled && control.WasOn == on)
        {
            return;
        }

        var palette = Theme.Of(World).Palette;
        control.Painted = true;
        control.WasEnabled = enabled;
        control.WasOn = on;
        control.Group.Interactable = enabled;
        control.Group.Alpha = enabled ? 1 : 0.45f;
        control.Face.Color = on ? palette.Honey : palette.Card;
        control.Label.Color = on ? palette.Ink : palette.Cream;
        control.Icon.Color = on ? palette.Ink : palette.Cream;
    }

    /// <summary>The card is as tall as its controls, at the top of the window's side, not the side's whole height.</summary>
    private void Fit()
    {
        if (Panel is null)
        {
            return;
        }

        var rows = _controls.Count;
        var stack = (rows * SideControlsTemplate.RowHeight) + (Math.Max(0, rows - 1) * SideControlsTemplate.RowSpacing);
        var height = _iconsOnly
            ? stack + (2 * SideControlsTemplate.CompactPadding)
            : SidePanel.TopPadding + SideControlsTemplate.TitleHeight + 20 + stack + SidePanel.Padding;
        var rect = Panel.Rect;
        var x = Panel.OnTheLeft ? 0f : 1f;
        rect.AnchorMin = new System.Numerics.Vector2(x, 1);
        rect.AnchorMax = new System.Numerics.Vector2(x, 1);
        rect.Pivot = new System.Numerics.Vector2(x, 1);
        // Across, the sides place the panel for their room (see EpisodeSides.Place).
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = -EpisodeSides.Margin };
        rect.SizeDelta = rect.SizeDelta with { Y = height };
    }

    private static string Text(string language, string key, string fallback) =>
        Localisation.Lookup(language, "episode", key) is { Length: > 0 } text ? text : fallback;

    private sealed class Control(Node row, Button button, Picture face, Picture icon, Label label, OpacityGroup group, Node? topBarTwin, Func<bool>? enabled, Func<bool>? on)
    {
        public Node Row { get; } = row;

        public Button Button { get; } = button;

        public Picture Face { get; } = face;

        public Picture Icon { get; } = icon;

        public Label Label { get; } = label;

        public OpacityGroup Group { get; } = group;

        public Node? TopBarTwin { get; } = topBarTwin;

        public Func<bool>? Enabled { get; } = enabled;

        public Func<bool>? On { get; } = on;

        public bool Painted { get; set; }

        public bool WasEnabled { get; set; }

        public bool WasOn { get; set; }
    }
}
