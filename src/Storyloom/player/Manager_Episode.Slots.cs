using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Tweening;
using Storyloom.Engine.Ui;
using Storyloom.Shell;
using Storyloom.Style;

namespace Storyloom.Player;

public partial class Manager_Episode
{
    /// <summary>Removes every slot and the end panel from the story view (at the end of the frame).</summary>
    public void ClearScreen()
    {
        parent_StoryContainer?.DestroyChildren();
        _screenMarginMark = _margins.Count;

        // A choice may have lifted the whole story to keep a face in sight; the next slots start from the top.
        if (parent_StoryContainer is { } story)
        {
            story.KillTweens();
            story.Rect.AnchoredPosition = story.Rect.AnchoredPosition with { Y = 0 };
        }

        element_DeadEnd?.SetActive(false);
        underlay_Story?.Clear();
        _slotsOnScreen.Clear();
    }

    /// <summary>Removes the choice panel (at the end of the frame).</summary>
    public void ClearChoice() => parent_ChoiceContainer?.DestroyChildren();

    /// <summary>
    /// Builds the slot of a seen passage as the last child of the story view: its picture layer with
    /// the background and the entities, one label per text, placed by the passage's margins and
    /// paddings, and its animations handed to the slot's runner.
    /// </summary>
    /// <returns>The slot's texts as shown.</returns>
    private List<string> DisplaySlot(string idSlot, Passage passage)
    {
        var root = _nodesAhead.Instantiate(template_Slot!, parent_StoryContainer);
        var runner = root.GetComponent<Manager_Slot>()!;
        runner.SetSlotId(idSlot);
        root.Name = SlotNames.Slot(idSlot);
        float slotHeight = passage.slotHeight;
        root.Rect.SetSizeWithCurrentAnchors(Axis.Vertical, slotHeight);

        var content = root[0];
        content.Rect.LocalScale = passage.scale;
        content.Rect.AnchoredPosition = new Vector2(passage.position.X, passage.position.Y);

        underlay_Story?.Follow(root);
        var background = passage.background;
        var backgroundNode = _nodesAhead.Instantiate(template_Background!, content);
        backgroundNode.Name = SlotNames.Background(idSlot);
        GetImage(background.name, sprite =>
        {
            if (backgroundNode.IsDestroyed)
            {
                return;
            }

            ShowPicture(backgroundNode, sprite);
            underlay_Story?.ShowBackground(root, sprite, rect_MainCanvas?.SizeDelta ?? Vector2.Zero);
            backgroundNode.Rect.LocalScale = background.scale;
            backgroundNode.Rect.AnchoredPosition = new Vector2(background.position.X, background.position.Y);
        });

        foreach (var entity in passage.L_Entities)
        {
            var entityNode = _nodesAhead.Instantiate(template_Entity!, content);
            entityNode.Name = SlotNames.Entity(entity.name, idSlot);
            GetImage(entity.sprite, sprite =>
            {
                if (entityNode.IsDestroyed)
                {
                    return;
                }

                var picture = ShowPicture(entityNode, sprite);
                entityNode.Rect.LocalScale = entity.scale;
                entityNode.Rect.AnchoredPosition = new Vector2(entity.position.X, entity.position.Y);
                entityNode.Rect.LocalRotation = entity.rotation;
                if (picture is not null && entity.opacity != 1f)
                {
                    picture.Color = picture.Color.WithAlpha(entity.opacity);
                }
            });
        }

        var shown = new List<string>(passage.L_Textes.Count);
        _placedTexts.Clear();
        foreach (var text in passage.L_Textes)
        {
            _margins.Record(idSlot, text.margin);
            shown.Add(AddText(root, slotHeight, passage.type, text));
        }

        GrowToFitTexts(root, slotHeight);
        Saves.Manager_Save.instance?.PassageLaidOut(idSlot);

        foreach (var animation in passage.L_Animations)
        {
            runner.AddAnimation(animation);
        }

        observer?.SlotBuilt(idSlot, passage.type, shown);
        return shown;
    }

    /// <summary>Brings in the dead-end hint, in the reader's language, a moment after the dead end shows.</summary>
    private void ShowDeadEndHint()
    {
        if (element_DeadEnd is null)
        {
            return;
        }

        if (Variables.user?.language is { Length: > 0 } language)
        {
            Caption(element_DeadEnd, "label_DeadEnd", language, "deadEnd");
            Caption(element_DeadEnd, "label_Home", language, "home");
            Caption(element_DeadEnd, "label_TryAgain", language, "tryAgain");
        }

        PlaceDeadEndButtons(element_DeadEnd, CanRewind, Theme.Of(World).Type.Lead);

        element_DeadEnd.SetActive(true);
        if (element_DeadEnd.GetComponent<OpacityGroup>() is { } group)
        {
            group.Alpha = 0;
            group.TweenAlpha(1, 0.6f).SetDelay(0.8f);
        }
    }

    /// <summary>The way home alone in the middle, or "Try again" and the way home side by side, each caption on one line.</summary>
    private static void PlaceDeadEndButtons(Node hint, bool tryAgain, float captionSize)
    {
        if (hint.FindDescendant(EpisodeScreen.TryAgainButton) is not { } again || hint.FindDescendant(EpisodeScreen.DeadEndHomeButton) is not { } home)
        {
            return;
        }

        again.SetActive(tryAgain);
        var width = tryAgain ? 460f : 560f;
        var offset = tryAgain ? 240f : 0f;
        home.Rect.SizeDelta = new Vector2(width, 112);
        home.Rect.AnchoredPosition = new Vector2(offset, 34);
        again.Rect.SizeDelta = new Vector2(width, 112);
        again.Rect.AnchoredPosition = new Vector2(-offset, 34);
        FitOnOneLine(home.FindDescendant("label_Home")?.GetComponent<Label>(), width - (2 * DeadEndCaptionInset), captionSize);
        FitOnOneLine(again.FindDescendant("label_TryAgain")?.GetComponent<Label>(), width - (2 * DeadEndCaptionInset), captionSize);
    }

    // The captions' inset on each side of their button (see EpisodeScreen.DeadEndHint).
    private const float DeadEndCaptionInset = 30;

    /// <summary>
    /// A caption wider than its button at its design size is made smaller until it fits: wrapped onto
    /// a second line, a longer translation ("Retour à l’accueil") spills over the button's edges.
    /// </summary>
    private static void FitOnOneLine(Label? caption, float width, float size)
    {
        if (caption is null)
        {
            return;
        }

        caption.FontSize = size;
        var wide = caption.PreferredWidth;
        if (wide > width)
        {
            caption.FontSize = MathF.Floor(size * width / wide);
        }
    }

    private static void Caption(Node parent, string name, string language, string key)
    {
        if (parent.FindDescendant(name)?.GetComponent<Label>() is { } caption && Localisation.Lookup(language, "episode", key) is { } text)
        {
            caption.Text = text;
        }
    }

    /// <summary>Creates the end panel in the story view, its captions in the reader's language.</summary>
    private EndPanelReferences? MakeEndPanel()
    {
        if (template_End is null)
        {
            return null;
        }

        var panel = _nodesAhead.Instantiate(template_End, parent_StoryContainer);
        if (Variables.user?.language is { Length: > 0 } language)
        {
            foreach (var (name, key) in EndPanelCaptions)
            {
                Caption(panel, name, language, key);
            }
        }

        EndPanelTemplate.ShowEpisodeTitle(panel, CurrentEpisodeInfo()?.name ?? "");

        return panel.GetComponent<EndPanelReferences>();
    }

    private static readonly (string Label, string Key)[] EndPanelCaptions =
        [("label_End", "end"), ("label_Next", "next"), ("label_Soon", "soon"), ("label_Serie", "serie"), ("label_Home", "home")];

    /// <summary>Puts a delivered picture into an element's picture, sized to the picture (an empty one keeps the element's size).</summary>
    private static Picture? ShowPicture(Node element, Sprite? sprite)
    {
        var picture = element.GetComponentInChildren<Picture>();
        if (picture is null)
        {
            return null;
        }

        picture.Sprite = sprite;
        if (sprite is not null)
        {
            picture.SetNativeSize();
        }

        return picture;
    }

    /// <summary>Builds the label of one text in the slot; returns the text as shown.</summary>
    private string AddText(Node root, float slotHeight, Variables.PassageType type, Text text)
    {
        var theme = Theme.Of(World);
        var info = type == Variables.PassageType.Info;
        var labelParent = _nodesAhead.Instantiate(info ? template_Label_InfoParent! : template_LabelParent!, root);
        labelParent.Rect.SetSizeWithCurrentAnchors(Axis.Vertical, slotHeight);
        var screenWidth = CanvasWidth;
        var area = labelParent[0];
        area.Rect.SetSizeWithCurrentAnchors(Axis.Horizontal, screenWidth);

        var label = _nodesAhead.Instantiate(info ? template_Label_Info! : template_Label!, area);
        var textBox = label[0];
        var component = textBox.GetComponentInChildren<Label>()!;
        if (Variables.screenRatio == Variables.aspectRatio.Tall && !info)
        {
            component.FontSize = theme.Type.Caption;
        }

        var box = label.GetComponent<Picture>()!;
        component.Color = PlayerStyle.TextOn(theme.Palette, text.background);
        if (HighContrast)
        {
            SolidBox(box, component);
        }
        else if (text.background.Length > 0)
        {
            GetImage(text.background, sprite =>
            {
                if (label.IsDestroyed || label.IsDestroyPending)
                {
                    return;
                }

                box.Sprite = sprite;
                box.Type = PictureType.Sliced;
            });
        }
        else
        {
            box.Color = new Color(0, 0, 0, 0);
        }

        component.VerticalAlignment = text.vAlign switch
        {
            Variables.TextVerticalAlign.Center => VerticalAlignment.Middle,
            Variables.TextVerticalAlign.Bottom => VerticalAlignment.Bottom,
            _ => VerticalAlignment.Top,
        };
        component.HorizontalAlignment = type == Variables.PassageType.Narration ? HorizontalAlignment.Justified : HorizontalAlignment.Center;

        var shown = InterpolateExpression(text.text);
        var drawn = ShowSpeaker(label, text, shown);
        var margin = text.margin;
        var padding = text.padding;
        RememberMargin(text);
        var sizedToText = margin.top < 0 || margin.bottom < 0;
        var width = screenWidth - padding.left - padding.right - margin.left - margin.right;

        // The engine measures the label's own text: it takes the shown text first, then the one query.
        component.Text = drawn;
        var height = component.GetPreferredHeight(width);

        // A negative top (or bottom) margin sizes the box to its text: the label keeps the text's
        // height plus that many units, at the bottom margin.
        if (margin.top < 0)
        {
            margin.top = slotHeight - height + margin.top;
        }
        else if (margin.bottom < 0)
        {
            margin.bottom = slotHeight - height + margin.top;
        }

        margin.top -= margin.bottom;

        Inset(label.Rect, margin.left, margin.bottom, margin.right, margin.top);
        Inset(textBox.Rect, padding.left, padding.bottom, padding.right, padding.top);
        PlacedText(labelParent, label.Rect, margin, padding, slotHeight, height, sizedToText);
        return shown;
    }

    /// <summary>
    /// On a box with a name tab, writes the speaker's name on the tab and returns the text without a
    /// first line that only repeats the name; on any other box the name stays in the text as written.
    /// </summary>
    private static string ShowSpeaker(Node label, Text text, string shown)
    {
        if (text.speaker.Length == 0 || text.background != PlayerStyle.NameTabBox || label.Find(SlotNames.SpeakerTab) is not { } tab
            || tab.GetComponent<Label>() is not { } name)
        {
            return shown;
        }

        name.Text = text.speaker;
        var room = PlayerStyle.NameTabWidth - 16;
        var width = name.PreferredWidth;
        if (width > room)
        {
            // A long name is set smaller rather than spilling off its tab.
            name.FontSize = MathF.Max(14, name.FontSize * room / width);
        }

        tab.SetActive(true);
        return WithoutNameLine(shown, text.speaker);
    }

    /// <summary>The text without its first line when that line, read without its tags, is the speaker's name.</summary>
    internal static string WithoutNameLine(string shown, string speaker)
    {
        var end = shown.Length;
        var next = end;
        var newline = shown.IndexOf('\n');
        if (newline >= 0)
        {
            end = newline;
            next = newline + 1;
        }

        foreach (var tag in LineBreakTags)
        {
            var at = shown.IndexOf(tag, StringComparison.OrdinalIgnoreCase);
            if (at >= 0 && at < end)
            {
                end = at;
                next = at + tag.Length;
            }
        }

        if (end == shown.Length)
        {
            return shown;
        }

        var first = Storyloom.Engine.Text.RichTextParser.PlainText(shown[..end]).Trim();
        return string.Equals(first, speaker.Trim(), StringComparison.OrdinalIgnoreCase) ? shown[next..].TrimStart('\r', '\n') : shown;
    }

    private static readonly string[] LineBreakTags = ["<br>", "<br/>", "<br />"];

    /// <summary>Places a rectangle stretched over its parent by its four insets.</summary>
    private static void Inset(RectTransform rect, float left, float bottom, float right, float top)
    {
        rect.AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        rect.SizeDelta = new Vector2(-right - left, -top - bottom);
    }
}
