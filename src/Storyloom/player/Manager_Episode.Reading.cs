using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Ui;
using Storyloom.Flow;
using Storyloom.Reading;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>The reading settings on the episode screen: solid boxes in high contrast, slots that grow to fit larger text, and the slots on screen built again when a setting changes.</summary>
public partial class Manager_Episode
{
    // The margins of each text as they were before its latest showing: a slot built again for a new
    // text size starts from them, so it lands where it was and not where a second showing would put it.
    private readonly Dictionary<Text, (float Top, float Bottom, float Left, float Right)> _marginsAtShow = [];
    private readonly List<PlacedLabel> _placedTexts = [];
    private ReadingState? _reading;

    private ReadingState Reading => _reading ??= ReadingState.Of(World);

    private bool HighContrast => Reading.Settings.HighContrast;

    /// <summary>A text's label as the slot display placed it, for growing the slot when its text no longer fits.</summary>
    private readonly record struct PlacedLabel(Node Parent, RectTransform Label, float Left, float Bottom, float Right, float Top, float Overflow, bool SizedToText);

    /// <summary>The quick settings panel over the story, opened from the top bar.</summary>
    public Node? element_ReadingSettings;

    /// <summary>Open the quick settings once the loading panel is gone.</summary>
    public bool opensReadingSettings;

    /// <summary>Open the list of keys once the loading panel is gone.</summary>
    public bool opensKeys;

    /// <summary>Whether the quick settings are open (taps and keys are theirs then).</summary>
    public bool ReadingSettingsOpen => element_ReadingSettings is { ActiveSelf: true };

    /// <summary>The top bar: home, back and the settings.</summary>
    public Node? element_TopBar;

    /// <summary>The card listing the keys, opened with `?`.</summary>
    public Node? element_Keys;

    /// <summary>The keyboard's ring over the controls.</summary>
    public KeyFocus? keyFocus;

    /// <summary>Whether the list of keys is open.</summary>
    public bool KeysOpen => element_Keys is { ActiveSelf: true };

    /// <summary>Whether a panel over the story (settings, keys) takes the taps and keys.</summary>
    private bool PanelOpen => ReadingSettingsOpen || KeysOpen;

    /// <summary>Opens the list of keys, or closes it when it is open.</summary>
    public void ToggleKeys()
    {
        if (element_Keys is not { } panel)
        {
            return;
        }

        if (panel.ActiveSelf)
        {
            panel.SetActive(false);
            lastTape = World.Time.Time;
            return;
        }

        if (panel.ChildCount == 0)
        {
            KeysPanel.Fill(World, panel);
        }

        panel.SetActive(true);
    }

    /// <summary>Closes whichever panel is open over the story.</summary>
    private void ClosePanel()
    {
        if (KeysOpen)
        {
            ToggleKeys();
        }
        else if (ReadingSettingsOpen)
        {
            ToggleReadingSettings();
        }
    }

    /// <summary>Opens the quick settings, or closes them when they are open.</summary>
    public void ToggleReadingSettings()
    {
        if (element_ReadingSettings is not { } panel)
        {
            return;
        }

        if (panel.ActiveSelf)
        {
            panel.SetActive(false);

            // The tap that closed them must not also lead the story on.
            lastTape = World.Time.Time;
            return;
        }

        if (panel.ChildCount == 0)
        {
            ReadingQuickPanel.Fill(World, panel);
        }

        panel.SetActive(true);
    }

    private void OpenReading() => Reading.Changed += OnReadingChanged;

    private void OpenReadingSettingsIfAsked()
    {
        if (opensReadingSettings && !ReadingSettingsOpen)
        {
            ToggleReadingSettings();
        }
        else if (opensKeys && !KeysOpen)
        {
            ToggleKeys();
        }
    }

    private void CloseReading() => _reading?.Changed -= OnReadingChanged;

    /// <summary>A text box drawn solid, its text at full contrast on it, in place of the box picture.</summary>
    private void SolidBox(Picture box, Label text)
    {
        var palette = Theme.Of(World).Palette;
        box.Sprite = World.Art.RoundedBox(24);
        box.Type = PictureType.Sliced;
        box.Color = palette.Night;
        text.Color = palette.Cream;
    }

    private void RememberMargin(Text text) =>
        _marginsAtShow[text] = (text.margin.top, text.margin.bottom, text.margin.left, text.margin.right);

    private void PlacedText(Node labelParent, RectTransform label, Margin margin, Padding padding, float slotHeight, float textHeight, bool sizedToText)
    {
        // A box sized to its text only overflows by rising above the slot; a box of set margins when its text is taller than its inside.
        var overflow = sizedToText
            ? -margin.top
            : textHeight - (slotHeight - margin.top - margin.bottom - padding.top - padding.bottom);
        _placedTexts.Add(new PlacedLabel(labelParent, label, margin.left, margin.bottom, margin.right, margin.top, overflow, sizedToText));
    }

    /// <summary>
    /// With a larger text or another font, a slot whose text no longer fits grows by what is missing
    /// instead of cutting it: every label keeps its bottom and its own height, the one that overflowed
    /// gets the room it needs. At the design text size and font nothing moves.
    /// </summary>
    private void GrowToFitTexts(Node root, float slotHeight)
    {
        if (Theme.Of(World).Type.Scale == 1 && Reading.Settings.Font.Length == 0)
        {
            return;
        }

        var grow = 0f;
        foreach (var placed in _placedTexts)
        {
            grow = MathF.Max(grow, placed.Overflow);
        }

        // Half a unit is rounding, not a cut line.
        if (grow <= 0.5f)
        {
            return;
        }

        grow = MathF.Ceiling(grow);
        root.Rect.SetSizeWithCurrentAnchors(Axis.Vertical, slotHeight + grow);
        foreach (var placed in _placedTexts)
        {
            placed.Parent.Rect.SetSizeWithCurrentAnchors(Axis.Vertical, slotHeight + grow);
            var gained = placed.SizedToText ? 0 : MathF.Max(0, placed.Overflow);
            Inset(placed.Label, placed.Left, placed.Bottom, placed.Right, placed.Top + grow - gained);
        }
    }

    private void OnReadingChanged(ReadingSettings before, ReadingSettings after)
    {
        if (before.TextScale == after.TextScale && before.HighContrast == after.HighContrast && before.Font == after.Font)
        {
            return;
        }

        EpisodeScreen.MakeTemplates(World, this);
        ShowAgain();
    }

    /// <summary>Builds the slots on screen, and an unpicked choice panel, again with the theme now in force; nothing is read or told again.</summary>
    private void ShowAgain()
    {
        if (Variables.episode is not { } episode || _slotsOnScreen.Count == 0 || script_End is not null || _leaving)
        {
            return;
        }

        var ids = _slotsOnScreen.ToArray();
        var deadEnd = element_DeadEnd is { ActiveSelf: true };
        ClearScreen();
        var listening = observer;
        observer = null;
        try
        {
            foreach (var id in ids)
            {
                if (!episode.D_Passage.TryGetValue(id, out var passage))
                {
                    continue;
                }

                foreach (var text in passage.L_Textes)
                {
                    if (_marginsAtShow.TryGetValue(text, out var m))
                    {
                        (text.margin.top, text.margin.bottom, text.margin.left, text.margin.right) = m;
                    }
                }

                DisplaySlot(id, passage);
                _slotsOnScreen.Add(id);
            }

            if (_stepper is { Awaits: StepperWait.Pick, PanelId: { } panelId } stepper && episode.D_Passage.TryGetValue(panelId, out var panel))
            {
                ClearChoice();
                DisplayChoice(panelId, panel, stepper.Snapshot().PanelOffered);
            }
        }
        finally
        {
            observer = listening;
        }

        if (deadEnd)
        {
            ShowDeadEndHint();
        }
    }
}
