/*
 * Edits one line of text while the field holds the keyboard. OnFocus opens an edit; each Update
 * then applies the frame's typed characters and key presses to a working copy and hands the result
 * to SetText, which stores it and tells the listeners. Refresh pushes the text, caret and scroll
 * to the label, placeholder and caret picture. Enter gives up the focus through the world, and
 * OnBlur closes the edit and reports the final text.
 */
using System.Numerics;
using System.Text;
using Storyloom.Engine.Input;

namespace Storyloom.Engine.Ui;

/// <summary>
/// A one-line text field: pressed, it takes the keyboard; typing inserts at the caret, Backspace and Delete
/// erase, Left, Right, Home and End move the caret, Enter (or a press elsewhere) ends the edit. The
/// placeholder shows while the text is empty.
/// </summary>
public sealed class TextInput : Behaviour, IPointerClickHandler, IKeyboardFocusable
{
    private string _text = "";
    /// <summary>
    /// Index in chars from 0 to the text's length; the caret stands before the char at this index.
    /// </summary>
    private int _caret;
    /// <summary>
    /// Seconds since the edit began; the caret shows during the first half of each second.
    /// </summary>
    private float _blink;
    /// <summary>
    /// How far the label is slid left, 0 when the start of the text shows.
    /// </summary>
    private float _scroll;

    /// <summary>The label that shows the text (its rich text is switched off: what is typed shows as typed).</summary>
    public Label? TextComponent { get; set; }

    public Label? Placeholder { get; set; }

    /// <summary>A thin picture placed at the caret while editing.</summary>
    public Picture? Caret { get; set; }

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    public UiEvent<string> OnEndEdit { get; private set; } = new();

    public bool IsFocused { get; private set; }

    public int CaretPosition => _caret;

    /// <summary>
    /// Assigning from code raises OnValueChanged just as typing does, and null counts as empty.
    /// </summary>
    public string Text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public void OnPointerClick(PointerEvent pointer)
    {
    }

    public void OnFocus()
    {
        if (!Interactable)
        {
            return;
        }

        IsFocused = true;
        _caret = _text.Length;
        _blink = 0;
        Refresh();
    }

    public void OnBlur()
    {
        // A field that refused focus while not interactable has no edit to end, so listeners hear
        // nothing.
        if (!IsFocused)
        {
            return;
        }

        // Cleared before Refresh, which then hides the caret and slides the text back to its
        // start.
        IsFocused = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    /// <summary>
    /// Leaves the clone out of editing even if its source was being edited.
    /// </summary>
    protected override void OnCloned(Component source, CloneMap map)
    {
        OnValueChanged = OnValueChanged.Copy();
        OnEndEdit = OnEndEdit.Copy();
        IsFocused = false;
    }

    protected override void Awake()
    {
        if (TextComponent is not null)
        {
            TextComponent.RichText = false;
        }

        Refresh();
    }

    protected override void Update()
    {
        if (!IsFocused)
        {
            return;
        }

        var input = World.Input;
        _blink += World.Time.DeltaTime;
        // Even an idle frame refreshes, or the caret would stop blinking.
        if (input.TypedText.Length == 0 && !AnyEditingKey(input))
        {
            Refresh();
            return;
        }

        var text = _text;
        var caret = Math.Clamp(_caret, 0, text.Length);
        var builder = new StringBuilder(text);
        foreach (var c in input.TypedText)
        {
            // The limit is tested before this frame's Backspace applies: with limit 3 and "abc", x
            // and Backspace together drop x and leave "ab".
            if (char.IsControl(c) || (CharacterLimit > 0 && builder.Length >= CharacterLimit))
            {
                continue;
            }

            builder.Insert(caret++, c);
        }

        if (input.GetKeyDown(Key.Backspace) && caret > 0)
        {
            // A character outside the basic plane takes two chars, so Backspace right after one
            // removes both: caret 3 goes to 1.
            var remove = caret >= 2 && char.IsSurrogatePair(builder[caret - 2], builder[caret - 1]) ? 2 : 1;
            builder.Remove(caret - remove, remove);
            caret -= remove;
        }

        if (input.GetKeyDown(Key.Delete) && caret < builder.Length)
        {
            builder.Remove(caret, caret + 1 < builder.Length && char.IsSurrogatePair(builder[caret], builder[caret + 1]) ? 2 : 1);
        }

        if (input.GetKeyDown(Key.Left))
        {
            caret = Math.Max(0, caret - 1);
        }

        if (input.GetKeyDown(Key.Right))
        {
            caret = Math.Min(builder.Length, caret + 1);
        }

        if (input.GetKeyDown(Key.Home))
        {
            caret = 0;
        }

        if (input.GetKeyDown(Key.End))
        {
            caret = builder.Length;
        }

        // Stored before SetText, which clamps it to the new text and lets handlers read it.
        _caret = caret;
        // Caret moves alone do not notify.
        if (builder.Length != text.Length || !builder.Equals(text))
        {
            SetText(builder.ToString(), notify: true);
        }

        Refresh();
        // Handled last, so characters typed in the same frame are kept before the edit ends.
        if (input.GetKeyDown(Key.Enter))
        {
            World.Unfocus(this);
        }
    }

    /// <summary>
    /// Must name every key Update handles: one left out would be ignored on frames without typed
    /// text.
    /// </summary>
    private static bool AnyEditingKey(InputState input) =>
        input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right)
        || input.GetKeyDown(Key.Home) || input.GetKeyDown(Key.End) || input.GetKeyDown(Key.Enter);

    /// <summary>
    /// Cuts to the limit before comparing: with limit 3, "abcd" over "abc" changes nothing and
    /// raises no event. That comparison also stops a handler that assigns the same text from
    /// looping.
    /// </summary>
    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        if (value == _text)
        {
            return;
        }

        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            TextComponent.Text = _text;
        }

        Placeholder?.Node.SetActive(_text.Length == 0);
        // Slides the label first, as the caret is placed from the label's position.
        KeepCaretInView();
        if (Caret is null)
        {
            return;
        }

        // The caret blinks twice a second while editing.
        var visible = IsFocused && _blink % 1f < 0.5f;
        Caret.Enabled = visible;
        if (visible && TextComponent is not null)
        {
            var label = TextComponent;
            var width = MeasureWidth(label, _text.AsSpan(0, _caret));
            var full = MeasureWidth(label, _text);
            var box = label.Rect.LocalRect;
            // Left edge of the drawn text: centred in a box from -100 to 100, text 80 wide starts
            // at -40, so a caret 30 into it lands at -10.
            var start = label.HorizontalAlignment switch
            {
                Engine.Text.HorizontalAlignment.Center => box.XMin + (box.Width - full) / 2,
                Engine.Text.HorizontalAlignment.Right => box.XMax - full,
                _ => box.XMin,
            };
            var caretRect = Caret.Rect;
            caretRect.LocalPosition = new Vector3(label.Rect.LocalPosition.X + start + width, caretRect.LocalPosition.Y, 0);
        }
    }

    /// <summary>
    /// A one-line field (its text does not wrap) slides its text left under the clipped area so the
    /// caret stays in sight while editing, and shows the start again once editing ends.
    /// </summary>
    private void KeepCaretInView()
    {
        if (TextComponent is not { WordWrap: false } label)
        {
            return;
        }

        var room = label.Rect.ParentRect.Width;
        var scroll = 0f;
        if (IsFocused && room > 0)
        {
            var full = MeasureWidth(label, _text);
            var caret = MeasureWidth(label, _text.AsSpan(0, Math.Clamp(_caret, 0, _text.Length)));
            // Moves the scroll no further than needed to show the caret: with room 100 and scroll
            // 0, a caret at 130 gives 30.
            scroll = Math.Clamp(_scroll, caret - room, caret);
            // Leaves no gap after the text's end: once the text shrinks to 90 in that room, the
            // scroll returns to 0.
            scroll = Math.Clamp(scroll, 0, Math.Max(0, full - room));
        }

        // Also restores the offset if the label was moved elsewhere.
        if (scroll != _scroll || label.Rect.AnchoredPosition.X != -scroll)
        {
            _scroll = scroll;
            label.Rect.AnchoredPosition = new Vector2(-scroll, label.Rect.AnchoredPosition.Y);
        }
    }

    /// <summary>
    /// Adds advances and pair kerning, scaled by font size: at size 40, advances 0.5 and 0.6 with
    /// kerning -0.05 give 42. Going by runes measures a surrogate pair as one character.
    /// </summary>
    private static float MeasureWidth(Label label, ReadOnlySpan<char> text)
    {
        var face = (label.Font ?? label.World.Fonts.Default).Regular;
        var width = 0f;
        var previous = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            width += face.Advance(rune.Value) * label.FontSize + (previous >= 0 ? face.Kerning(previous, rune.Value) * label.FontSize : 0);
            previous = rune.Value;
        }

        return width;
    }
}
