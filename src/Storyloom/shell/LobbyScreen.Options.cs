/*
 * Builds the lobby's search, options and reading-settings pages as node trees under the canvas,
 * and hands the parts that change later to the Manager_Lobby it is given. Search, Options and
 * ReadingPage each lay out one page, store its root in the manager and leave it inactive, so a
 * page stays unseen until it is switched on elsewhere. Options assembles its lines with Row,
 * ReadingEntry, SoundSwitch and Languages, and reaches back into the nodes Row made through the
 * label it returns. Button handlers look up Manager_Lobby.instance when tapped and do nothing if
 * it is null; only the reading panel's Rebuilt handler holds on to the manager passed in.
 */
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Reading;
using Storyloom.Style;

namespace Storyloom.Shell;

public static partial class LobbyScreen
{
    /// <summary>
    /// These strings become node names in the tree, so any lookup by name depends on their exact
    /// spelling. Row also derives its block's name from them: "button_Options_Mail" sits in
    /// "button_Options_MailBlock".
    /// </summary>
    public const string MailButton = "button_Options_Mail";
    public const string FacebookButton = "button_Options_Facebook";
    public const string ConditionsButton = "button_Options_Condition";
    public const string PolicyButton = "button_Options_Policy";
    public const string DeleteButton = "button_Delete";
    public const string RestoreButton = "button_Restore";
    public const string FrenchButton = "button_Language_Fr";
    public const string EnglishButton = "button_Language_En";
    /// <summary>
    /// Names the result card, which is itself the button.
    /// </summary>
    public const string SearchResult = "button_Search_Serie";
    public const string ReadingButton = "button_Options_Reading";
    public const string ReadingPageName = "element_ReadingPage";
    public const string ReadingBackButton = "button_Reading_Back";

    /// <summary>The search tab: a field and the series as its one result.</summary>
    private static void Search(World world, Node canvas, Manager_Lobby m)
    {
        var theme = Theme.Of(world);
        var page = canvas.AddChild("element_Search").Stretch(0, theme.Space.MenuHeight, 0, 0);
        // The backdrop takes raycasts so that a tap between the controls stops at this page and
        // does not reach what lies behind it.
        page.AddPicture(Color.White, world.Art.VerticalGradient(theme.Palette.Navy, theme.Palette.Night)).RaycastTarget = true;
        Localised(m, ShellWidgets.Text(page.AddChild("label_Search_Title").Anchors(0, 1, 1, 1).Pivot(0.5f, 1).At(0, -60).Band(120, 110), theme.Type.Title, theme.Palette.Cream, style: FontStyle.Bold), "home", "search");
        var field = Widgets.TextInput(page, "input_Search", "", theme.Type.Large);
        field.Node.Anchors(0, 1, 1, 1).Pivot(0.5f, 1).At(0, -200).Band(120, 120);
        field.Node.GetComponent<Picture>()!.Color = theme.Palette.Cream;
        // The icon ignores raycasts, so a tap on it still lands on the field beneath.
        field.Node.AddChild("Icon").AnchorAt(1, 0.5f).Pivot(1, 0.5f).At(-30, 0).Size(64, 64).AddPicture(theme.Palette.Plum, ShellStyle.Art(world, "ui/icon_search")).RaycastTarget = false;
        Localised(m, field.Placeholder!, "home", "searchHint");
        if (theme.Palette == Palette.HighContrast)
        {
            // A hint as faint as designed would fall under 7:1 on the field.
            field.Placeholder!.Color = theme.Palette.Ink.WithAlpha(0.8f);
        }


        // Offsets run down from the page's top: the field starts at 200 and is 120 high, so it
        // ends at 320, and the card at 380 leaves a gap of 60. Making the field taller means
        // moving the card as well.
        var result = page.AddChild(SearchResult).Anchors(0, 1, 1, 1).Pivot(0.5f, 1).At(0, -380).Band(120, 300);
        var face = result.AddPicture(theme.Palette.Card, world.Art.RoundedBox(30));
        result.AddChild("image_Cover").AnchorAt(0, 0.5f).Pivot(0, 0.5f).At(24, 0).Size(378, 252).AddPicture(Color.White, ShellStyle.Art(world, "covers/serie")).RaycastTarget = false;
        // The left inset of 430 clears the cover, which starts at 24 and is 378 wide, so it ends
        // at 402 and leaves 28 between picture and text.
        var title = ShellWidgets.Text(result.AddChild("label_Search_Serie").Stretch(430, 110, 30, 30), theme.Type.Lead, theme.Palette.Cream, vertical: VerticalAlignment.Top, style: FontStyle.Bold);
        // The title gets no text here and is not tied to a localisation key: it joins the
        // manager's list of series title labels.
        m.L_SerieTitleLabels.Add(title);
        var read = ShellWidgets.Text(result.AddChild("label_Search_Read").Stretch(430, 30, 30, 200), theme.Type.Small, theme.Palette.Honey, style: FontStyle.Bold);
        Localised(m, read, "home", "read");
        // The button sits on the card's own node with the card's picture as its target, so the
        // whole result is tappable and not just the "read" line.
        var button = result.AddComponent<Button>();
        button.Target = face;
        button.OnClick.Set(() => Manager_Lobby.instance?.OnClick_Serie(0));
        m.element_Search = page;
        page.SetActive(false);
    }

    /// <summary>The options tab: support, about, music, language, the data resets and the version.</summary>
    private static void Options(World world, Node canvas, Manager_Lobby m)
    {
        var theme = Theme.Of(world);
        var page = canvas.AddChild("element_Option").Stretch(0, theme.Space.MenuHeight, 0, 0);
        page.AddPicture(Color.White, world.Art.VerticalGradient(theme.Palette.Navy, theme.Palette.Night)).RaycastTarget = true;
        // Content is a column, so the order of the calls below is the order of the lines on
        // screen.
        var (_, content, _) = Scroller(page, "scroll_Option", 18, new RectOffset(0, 0, 40, 120));
        var title = Block(content, "Title", 130);
        // The right inset of 460 keeps the title clear of the reading pill on the same line, which
        // takes 380 plus a margin of 60, so 20 stay free between them.
        Localised(m, ShellWidgets.Text(title.AddChild("label_Option_Title").Stretch(60, 0, 460, 0), theme.Type.Title, theme.Palette.Cream, style: FontStyle.Bold), "options", "title");
        ReadingEntry(world, title, m);

        // Labels stored in a field of the manager without a Localised call, here and in the rows
        // below, still have no text when this method ends.
        m.label_Support_Title = Heading(theme, content, "label_Support_Title", 100);
        m.label_Support_Mail = Row(world, content, MailButton, "ui/icon_mail", () => Manager_Lobby.instance?.OnClick_Options_Mail());
        m.label_Support_Facebook = Row(world, content, FacebookButton, "ui/icon_social", () => Manager_Lobby.instance?.OnClick_Options_Facebook());

        m.label_Support_About = Heading(theme, content, "label_Support_About", 100);
        m.label_Support_Conditions = Row(world, content, ConditionsButton, "ui/icon_document", () => Manager_Lobby.instance?.OnClick_Options_Condition());
        m.label_Support_Privacy = Row(world, content, PolicyButton, "ui/icon_shield", () => Manager_Lobby.instance?.OnClick_Options_Policy());

        Localised(m, Heading(theme, content, "label_Preferences_Title", 100), "options", "preferences");
        var music = Row(world, content, SoundButton, "ui/icon_music_on", () => Manager_Lobby.instance?.OnClick_Sound(), chevron: false);
        Localised(m, music, "options", "music");
        // Row returns only the label, so the icon is reached through the label's parent and the
        // child name "Icon". Renaming that child in Row, or nesting the label deeper, would make
        // this lookup fail with a null.
        m.image_Sound = music.Node.Parent!.Find("Icon")!.GetComponent<Picture>();
        // Both pictures are kept so that the row's icon can change with the music; the row itself
        // starts with the "on" one.
        m.sprite_Sound_On = ShellStyle.Art(world, "ui/icon_music_on");
        m.sprite_Sound_Off = ShellStyle.Art(world, "ui/icon_music_off");
        SoundSwitch(world, music.Node.Parent!, m);
        Languages(world, content, m);

        var data = Block(content, "element_Data", 0);
        // Block was given a fixed height of 0. Setting -1 lifts it, so the height comes from the
        // column added next and follows whichever reset rows are shown.
        data.GetComponent<LayoutElement>()!.PreferredHeight = -1;
        data.Column(18, new RectOffset(0, 0, 24, 0));
        // Mind the handler names: the restore row asks through Ask_Options_Delete, while the
        // delete row below asks through Ask_DeleteBeta.
        var restore = Row(world, data, RestoreButton, "ui/icon_refresh", () => Manager_Lobby.instance?.Ask_Options_Delete(), chevron: false);
        Localised(m, restore, "options", "restore");

        // The whole block goes, not only the row: a hidden row's block would still hold its place in the column.
        m.button_Restore = RowBlock(restore);
        m.button_Restore.SetActive(false);
        m.label_Delete = Row(world, data, DeleteButton, "ui/icon_close", () => Manager_Lobby.instance?.Ask_DeleteBeta(), chevron: false, danger: true);
        // Like button_Restore, this field holds the column block around the row, not the Button
        // component.
        m.button_Delete = RowBlock(m.label_Delete);
        m.button_Delete.SetActive(false);

        var version = Block(content, "element_Version", 120);
        m.label_VersionNumber = ShellWidgets.Text(version.AddChild("label_VersionNumber").Stretch(60, 0, 60, 0), theme.Type.Small, theme.Palette.Mist, HorizontalAlignment.Center);
        m.element_Option = page;
        page.SetActive(false);
    }

    /// <summary>A tappable line of the options: icon, text, and a chevron for the ones that lead elsewhere.</summary>
    private static Label Row(World world, Node parent, string name, string icon, Action onClick, bool chevron = true, bool danger = false)
    {
        // The nesting is a contract: block, then the row node called name, then the label.
        // RowBlock climbs two parents from the label and the music row climbs one, so an extra
        // layer here breaks both.
        var theme = Theme.Of(world);
        var block = Block(parent, name + "Block", 130);
        var row = block.AddChild(name).Stretch(60, 0, 60, 0);
        var face = row.AddPicture(danger ? theme.Palette.Coral.WithAlpha(0.22f) : theme.Palette.Card, world.Art.RoundedBox(30));
        // If no art comes back for the icon, the arrow picture stands in, so the row still shows
        // something in that place.
        row.AddChild("Icon").AnchorAt(0, 0.5f).At(70, 0).Size(64, 64).AddPicture(danger ? theme.Palette.Coral : theme.Palette.Honey, ShellStyle.Art(world, icon) ?? ShellStyle.Art(world, "ui/icon_next")).RaycastTarget = false;
        var label = ShellWidgets.Text(row.AddChild("label").Stretch(140, 0, 100, 0), theme.Type.Large, danger ? theme.Palette.Coral : theme.Palette.Cream);
        // The music row goes without a chevron because its switch and state text take the right
        // end; the two resets ask a question in place and lead to no other page.
        if (chevron)
        {
            row.AddChild("Chevron").AnchorAt(1, 0.5f).At(-60, 0).Size(44, 44).AddPicture(theme.Palette.Mist, ShellStyle.Art(world, "ui/icon_next")).RaycastTarget = false;
        }

        var button = row.AddComponent<Button>();
        button.Target = face;
        button.OnClick.Set(onClick);
        // The label is the caller's only handle on the row: it sets the text through it and finds
        // the other parts from its node.
        return label;
    }

    /// <summary>The music row's switch: a track lit while the music plays, its knob on the side of the state, and the state in words.</summary>
    private static void SoundSwitch(World world, Node row, Manager_Lobby m)
    {
        // Nothing here reads whether the music is on. The track starts lit, the knob starts in the
        // middle and the state has no text, so the manager has to draw the real state through the
        // fields set below.
        var theme = Theme.Of(world);
        var track = row.AddChild("Switch").AnchorAt(1, 0.5f).Pivot(1, 0.5f).At(-40, 0).Size(124, 68);
        m.image_SoundSwitch = track.AddPicture(theme.Palette.Amber, world.Art.RoundedBox(34));
        // Track and knob let taps through to the row, whose button is the one that toggles the
        // music.
        m.image_SoundSwitch.RaycastTarget = false;
        m.rect_SoundKnob = track.AddChild("Knob").AnchorAt(0.5f, 0.5f).Size(54, 54);
        m.rect_SoundKnob.AddPicture(theme.Palette.Cream, world.Art.Disc(54)).RaycastTarget = false;
        // The switch covers 40 to 164 from the row's right edge, so the text ending at 184 leaves
        // a gap of 20.
        m.label_SoundState = ShellWidgets.Text(row.AddChild("label_SoundState").AnchorAt(1, 0.5f).Pivot(1, 0.5f).At(-184, 0).Size(300, 100), theme.Type.Small, theme.Palette.Mist, HorizontalAlignment.Right);
    }

    /// <summary>The way to the reading settings, on the title's line so the page below keeps its place: a pill with the book and the word.</summary>
    private static void ReadingEntry(World world, Node title, Manager_Lobby m)
    {
        var theme = Theme.Of(world);
        var node = title.AddChild(ReadingButton).AnchorAt(1, 0.5f).Pivot(1, 0.5f).At(-60, 0).Size(380, 96);
        var face = node.AddPicture(theme.Palette.CardHigh, world.Art.RoundedBox(48));
        node.AddChild("Icon").AnchorAt(0, 0.5f).At(52, 0).Size(52, 52).AddPicture(theme.Palette.Honey, ShellStyle.Art(world, "ui/icon_book")).RaycastTarget = false;
        // Shares its key with the heading of the page it opens, so the two always read alike.
        Localised(m, ShellWidgets.Text(node.AddChild("label").Stretch(96, 0, 20, 0), theme.Type.Small, theme.Palette.Cream, style: FontStyle.Bold), "reading", "title");
        var button = node.AddComponent<Button>();
        button.Target = face;
        button.OnClick.Set(() => Manager_Lobby.instance?.Show_ReadingPage());
    }

    /// <summary>The reading settings' page over the options: text size, contrast, motion, font, volumes and speech, applied as they are tapped.</summary>
    private static void ReadingPage(World world, Node canvas, Manager_Lobby m)
    {
        var theme = Theme.Of(world);
        // A child of the canvas and not of the options page, so it is shown and hidden on its own.
        var page = canvas.AddChild(ReadingPageName).Stretch(0, theme.Space.MenuHeight, 0, 0);
        page.AddPicture(Color.White, world.Art.VerticalGradient(theme.Palette.Navy, theme.Palette.Night)).RaycastTarget = true;
        var (_, content, _) = Scroller(page, "scroll_Reading", 18, new RectOffset(0, 0, 40, 120));
        var title = Block(content, "Title", 130);
        var back = title.AddChild(ReadingBackButton).AnchorAt(0, 0.5f).Pivot(0, 0.5f).At(50, 0).Size(96, 96);
        var face = back.AddPicture(theme.Palette.CardHigh, world.Art.Disc(96));
        back.AddChild("Icon").Stretch(24, 24, 24, 24).AddPicture(theme.Palette.Cream, ShellStyle.Art(world, "ui/icon_back")).RaycastTarget = false;
        var button = back.AddComponent<Button>();
        button.Target = face;
        button.OnClick.Set(() => Manager_Lobby.instance?.Remove_ReadingPage());
        // The back button spans 50 to 146, and the inset of 170 leaves 24 before the title.
        Localised(m, ShellWidgets.Text(title.AddChild("label_Reading_Title").Stretch(170, 0, 60, 0), theme.Type.Title, theme.Palette.Cream, style: FontStyle.Bold), "reading", "title");

        var block = Block(content, "element_ReadingSettings", 0);
        var inner = block.AddChild("Inner").Stretch(60, 0, 60, 0);
        // The panel needs its width as a number. The 120 is the sum of Inner's two side insets of
        // 60, so a reference width of 1080 gives 960; change the insets and this figure together.
        var panel = ReadingPanel.Build(inner, world.Options.ReferenceWidth - 120, key => Localisation.Text("reading", key));
        // The height is known only once the panel is built, so the block starts at 0 and takes it
        // here. Without this the column would reserve no room for the settings.
        block.GetComponent<LayoutElement>()!.PreferredHeight = panel.Height;

        // The whole lobby follows a new text size or contrast: it is built again in it, back on this page.
        panel.Rebuilt += _ => m.ReadingLookChanged();
        m.element_ReadingPage = page;
        page.SetActive(false);
    }

    /// <summary>The column block holding the row of <paramref name="label"/>.</summary>
    private static Node RowBlock(Label label) => label.Node.Parent!.Parent!;

    /// <summary>The language switch: the two languages, each named in itself.</summary>
    private static void Languages(World world, Node content, Manager_Lobby m)
    {
        var theme = Theme.Of(world);
        var block = Block(content, "element_Language", 150);
        Localised(m, ShellWidgets.Text(block.AddChild("label_Language").Stretch(60, 0, 560, 0), theme.Type.Large, theme.Palette.Cream), "options", "language");
        // Measured from the right edge, English covers 60 to 240 and French 250 to 430, so the
        // label, which stops at 560, stays clear of both. Neither is marked as the current
        // language here; the manager gets the two faces to do so.
        m.image_Language_Fr = LanguageButton(world, block, FrenchButton, "Français", -250, () => Manager_Lobby.instance?.OnClick_Options_Language("fr"));
        m.image_Language_En = LanguageButton(world, block, EnglishButton, "English", -60, () => Manager_Lobby.instance?.OnClick_Options_Language("en"));
    }

    /// <summary>
    /// Gives back the button's background picture, the part that can show which language is chosen.
    /// The x is where the button's right edge stands from the block's right edge, so a more
    /// negative value moves it left.
    /// </summary>
    private static Picture LanguageButton(World world, Node block, string name, string caption, float x, Action onClick)
    {
        var theme = Theme.Of(world);
        var node = block.AddChild(name).AnchorAt(1, 0.5f).Pivot(1, 0.5f).At(x, 0).Size(180, 96);
        var face = node.AddPicture(theme.Palette.CardHigh, world.Art.RoundedBox(48));
        // A language's own name reads the same in every interface language.
        var label = ShellWidgets.Text(node.AddChild("label").Stretch(10, 0, 10, 0), theme.Type.Small, theme.Palette.Cream, HorizontalAlignment.Center, style: FontStyle.Bold);
        label.Text = caption;
        var button = node.AddComponent<Button>();
        button.Target = face;
        button.OnClick.Set(onClick);
        return face;
    }
}
