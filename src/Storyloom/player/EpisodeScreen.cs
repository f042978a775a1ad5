/*
 * Assembles the node tree of the episode screen once per scene and hands it to Manager_Episode,
 * which runs it from then on. Build creates the parts in drawing order, later children over
 * earlier ones, then adds the manager component with references to them, and last fills the side
 * panels, which need the finished manager. Private helpers each make one part and return its root
 * node or component. Parts that appear only in some situations are left inactive here, waiting for
 * other code to activate them. Button handlers reach the manager through its static instance when
 * clicked, because it does not exist yet while they are wired.
 */
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Scenes;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Saves;
using Storyloom.Style;

namespace Storyloom.Player;

/// <summary>
/// Builds the episode screen (<see cref="SceneNumbers.Episode"/>): the story view stacking slots from the top, the choice
/// container, a top bar with the way home, the loading panel over everything, and the templates the
/// controller makes slots, choices and the end panel from.
/// </summary>
public static class EpisodeScreen
{
    /// <summary>
    /// These are node names, not captions: AddChild gives them to the buttons, so a changed value
    /// changes what a lookup by name has to ask for. The two home buttons have separate names
    /// because both sit under the same canvas, although both call OnClick_Home.
    /// </summary>
    public const string HomeButton = "button_Home";
    public const string DeadEndHomeButton = "button_DeadEndHome";
    public const string BackButton = "button_Back";
    public const string TryAgainButton = "button_TryAgain";
    public const string HistoryButton = "button_History";
    public const string SkipButton = "button_Skip";
    public const string AutoButton = "button_Auto";
    /// <summary>
    /// Used twice, to name the node in LoadingPanel and to find it again in Build; both must use
    /// this constant or the title label comes back null.
    /// </summary>
    private const string LoadingTitle = "label_LoadingTitle";

    /// <summary>
    /// The order matters in three ways: children added later cover earlier ones, the manager is
    /// added after every node it refers to, and the side panels are filled only once the manager
    /// exists.
    /// </summary>
    public static void Build(Scene scene, EpisodeScreenSetup setup)
    {
        var world = scene.World;
        var theme = Theme.Of(world);
        EnsureSpriteCache(world);

        var canvas = Widgets.Canvas(scene, "Canvas_Episode");
        // The backdrop is only painted and does not take part in hit testing, as with the other
        // decorative pictures here.
        canvas.AddChild("Backdrop").Stretch().AddPicture(theme.Palette.Night).RaycastTarget = false;
        var underlay = Underlay(canvas);

        var story = canvas.AddChild("parent_StoryContainer").Stretch();
        story.AddComponent<VerticalLayoutGroup>(g => g.ChildAlignment = Alignment.UpperCenter);
        var choices = canvas.AddChild("parent_ChoiceContainer").Stretch();

        // The sides get a canvas of their own with sort order -1, so their place in this sequence
        // does not put them over the column. They need the underlay now because they repeat its
        // picture across the window; their content follows at the end of Build.
        var sides = EpisodeSides.Build(scene, underlay);
        var deadEnd = DeadEndHint(world, canvas);
        var (back, skip, auto) = TopBar(world, canvas);
        // The handler looks up the instance at click time and does nothing when there is none.
        // Capturing the manager here is impossible, as it is added further down.
        var history = HistoryPanelTemplate.Build(world, canvas, () => Manager_Episode.instance?.CloseHistory());
        var saveNotice = SaveNotice(world, canvas);
        var readingSettings = ReadingQuickPanel.Build(world, canvas);
        var keys = KeysPanel.Build(world, canvas);
        // Has to stay the last child added to the canvas, so that it covers the story, the top bar
        // and the other panels while the episode loads.
        var loading = LoadingPanel(world, canvas, out var fader, out var filler, out var caption);

        canvas.AddComponent<Manager_Save.FrameDriver>();
        // The manager reports to ReadAloud, not to the setup's observer directly; that observer,
        // which may be null, is handed to ReadAloud as its inner one.
        var voice = canvas.AddComponent<ReadAloud>(r => r.inner = setup.Observer);
        var focus = canvas.AddComponent<KeyFocus>();
        var screen = canvas.AddComponent<Manager_Episode>(m =>
        {
            m.mode = setup.Mode;
            m.previewPictures = setup.PreviewPictures;
            m.source = setup.Source;
            m.observer = voice;
            m.expressionOptions = setup.ExpressionOptions;
            // The setup's switches are copied as values. DeferSaves and PrefetchPictures can still
            // be set on the setup afterwards, but a change made after Build does not reach this
            // manager.
            m.deferSaves = setup.DeferSaves;
            m.prefetchPictures = setup.PrefetchPictures;
            m.rect_MainCanvas = canvas.Rect;
            m.parent_StoryContainer = story;
            m.parent_ChoiceContainer = choices;
            m.underlay_Story = underlay;
            m.element_LoadingPanel = loading;
            m.fader_LoadingPanel = fader;
            m.image_LoadingFiller = filler;
            m.label_Loading = caption;
            // LoadingPanel hands out its other parts as out parameters; the title is looked up by
            // name instead, and stays null if no such node or label is found.
            m.label_LoadingTitle = loading.FindDescendant(LoadingTitle)?.GetComponent<Label>();
            m.element_DeadEnd = deadEnd;
            m.element_Back = back;
            m.element_Skip = skip;
            m.element_Auto = auto;
            m.element_History = history;
            m.element_SaveNotice = saveNotice;
            m.element_ReadingSettings = readingSettings;
            m.opensReadingSettings = setup.OpensReadingSettings;
            m.opensKeys = setup.OpensKeys;
            m.opensYourChoices = setup.OpensYourChoices;
            m.element_Keys = keys;
            // The back button is a direct child of the top bar, so its parent is the bar itself.
            // Wrapping the button in another node would make this point at the wrapper.
            m.element_TopBar = back.Parent;
            m.keyFocus = focus;
            MakeTemplates(world, m);
        });
        // Fill takes the finished manager, so it cannot move up to where the sides are built. The
        // name must match the one given in TopBar; the exclamation mark only quiets the compiler
        // and checks nothing at run time.
        sides.Fill(screen, canvas.Find("TopBar")!);
    }

    /// <summary>Makes the templates of slots, choices and the end panel with the world's theme now; again when a reading setting changes it.</summary>
    internal static void MakeTemplates(World world, Manager_Episode m)
    {
        // Read afresh on each call, so a second call picks up the current text styles. Only the
        // manager's template fields are replaced; slots already on screen are not touched here.
        var theme = Theme.Of(world);
        m.template_Slot = SlotTemplates.Slot();
        m.template_Background = SlotTemplates.PictureElement("Background");
        m.template_Entity = SlotTemplates.PictureElement("Entity");
        m.template_LabelParent = SlotTemplates.LabelParent(SlotNames.LabelParent);
        m.template_Label = SlotTemplates.Label(theme, theme.Type.Body, HorizontalAlignment.Justified);
        m.template_Label_InfoParent = SlotTemplates.LabelParent(SlotNames.InfoLabelParent);
        m.template_Label_Info = SlotTemplates.Label(theme, theme.Type.Info, HorizontalAlignment.Center);
        m.template_ChoiceSlot = ChoiceTemplates.Panel(world);
        m.template_Choice = ChoiceTemplates.Button(world, tall: false);
        m.template_Choice_Tall = ChoiceTemplates.Button(world, tall: true);
        m.template_End = EndPanelTemplate.Build(world);
    }

    /// <summary>The process's sprite cache holder, kept across scenes; made with the first episode screen.</summary>
    private static void EnsureSpriteCache(World world)
    {
        // The pattern matches only when a holder exists, its node still belongs to a world, and
        // that world is this one. A second episode screen in the same world therefore returns
        // early, while a different world gets a holder of its own.
        if (Manager_Request.instance is { Node.World: { } live } && live == world)
        {
            return;
        }

        var holder = world.Scenes.Persistent.AddRoot("Manager_Request");
        holder.AddComponent<Manager_Request>();
    }

    /// <summary>Behind the story view and over the backdrop: the last slot's background, out of focus, under short slots.</summary>
    private static StoryUnderlay Underlay(Node canvas)
    {
        var node = canvas.AddChild("element_Underlay").Stretch();
        var picture = node.AddPicture(StoryUnderlay.Dimming);
        picture.RaycastTarget = false;
        var fader = node.AddComponent<OpacityGroup>();
        fader.BlocksRaycasts = false;
        // Anchored along the whole bottom edge with its pivot there, so any height it is given
        // grows upwards. No height is set here.
        var extension = node.AddChild("Extension").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).AddPicture(StoryUnderlay.ExtensionTint);
        extension.RaycastTarget = false;
        extension.Node.SetActive(false);
        var underlay = node.AddComponent<StoryUnderlay>(u =>
        {
            u.picture = picture;
            u.fader = fader;
            u.extension = extension;
        });
        // Inactive until there is a picture to show. EpisodeSides checks this state every frame
        // and shows no side art while the node is inactive.
        node.SetActive(false);
        return underlay;
    }

    /// <summary>The top bar with the way home and, beside it, the way back to the last choice (shown once there is one); the back button.</summary>
    private static (Node Back, Node Skip, Node Auto) TopBar(World world, Node canvas)
    {
        var theme = Theme.Of(world);
        // The bar is 150 units high; the save notice starts 160 below the top edge to clear it, so
        // the two numbers belong together.
        var bar = canvas.AddChild("TopBar").TopBand(150);
        bar.AddPicture(Color.White, PlayerStyle.Art(world, "ui/top_shade")).RaycastTarget = false;

        // Inside the top 128 pixels, where taps never advance the story.
        var home = bar.AddChild(HomeButton).AnchorAt(0, 1).At(20, -8).Size(100, 100);
        var face = home.AddPicture(Color.White, PlayerStyle.Art(world, "ui/round_button"));
        home.AddChild("Icon").Stretch(26, 28, 26, 24).AddPicture(theme.Palette.Cream, PlayerStyle.Art(world, "ui/icon_home")).RaycastTarget = false;
        var button = home.AddComponent<Button>();
        button.Target = face;
        button.OnClick.Set(() => Manager_Episode.instance?.OnClick_Home());

        // Buttons are 100 wide with gaps of 16: home starts at 20 and ends at 120, so this one
        // starts at 136.
        var back = bar.AddChild(BackButton).AnchorAt(0, 1).At(136, -8).Size(100, 100);
        var backFace = back.AddPicture(Color.White, PlayerStyle.Art(world, "ui/round_button"));
        back.AddChild("Icon").Stretch(26, 26, 26, 26).AddPicture(theme.Palette.Cream, PlayerStyle.Art(world, "ui/icon_back")).RaycastTarget = false;
        var backButton = back.AddComponent<Button>();
        backButton.Target = backFace;
        backButton.OnClick.Set(() => Manager_Episode.instance?.Rewind());
        back.SetActive(false);

        var book = bar.AddChild(HistoryButton).AnchorAt(1, 1).At(-20, -8).Pivot(1, 1).Size(100, 100);
        var bookFace = book.AddPicture(Color.White, PlayerStyle.Art(world, "ui/round_button"));
        book.AddChild("Icon").Stretch(26, 26, 26, 26).AddPicture(theme.Palette.Cream, PlayerStyle.Art(world, "ui/icon_book")).RaycastTarget = false;
        var bookButton = book.AddComponent<Button>();
        bookButton.Target = bookFace;
        bookButton.OnClick.Set(() => Manager_Episode.instance?.OpenHistory());

        // The right side uses the same step of 116, counted leftwards from the edge: history at
        // -20, auto at -136, skip at -252. Another button here has to keep that spacing.
        var auto = RoundButton(world, bar, AutoButton, -136, "ui/icon_play", () => Manager_Episode.instance?.ToggleAuto());
        var skip = RoundButton(world, bar, SkipButton, -252, "ui/icon_next", () => Manager_Episode.instance?.ToggleSkip());
        ReadingQuickPanel.AddButton(world, bar);
        return (back, skip, auto);
    }

    /// <summary>A round button of the top bar's right side, <paramref name="x"/> from its right edge; its face is the node's picture.</summary>
    private static Node RoundButton(World world, Node bar, string name, float x, string icon, Action click)
    {
        var node = bar.AddChild(name).AnchorAt(1, 1).At(x, -8).Pivot(1, 1).Size(100, 100);
        var face = node.AddPicture(Color.White, PlayerStyle.Art(world, "ui/round_button"));
        node.AddChild("Icon").Stretch(28, 28, 28, 28).AddPicture(Theme.Of(world).Palette.Cream, PlayerStyle.Art(world, icon)).RaycastTarget = false;
        var button = node.AddComponent<Button>();
        button.Target = face;
        button.OnClick.Set(click);
        return node;
    }

    /// <summary>A quiet line under the top bar, out of the way of the story, for when progress cannot be saved.</summary>
    private static Node SaveNotice(World world, Node canvas)
    {
        var theme = Theme.Of(world);
        var notice = canvas.AddChild("element_SaveNotice").AnchorAt(0.5f, 1).Pivot(0.5f, 1).At(0, -160).Size(760, 64);
        // Hidden twice over, by zero opacity and by being inactive, so showing it takes both
        // activating the node and raising the alpha. The dead-end panel starts the same way.
        notice.AddComponent<OpacityGroup>(g => g.Alpha = 0);
        notice.AddPicture(theme.Palette.Night.WithAlpha(0.7f), PlayerStyle.Art(world, "ui/panel")).RaycastTarget = false;
        notice.AddChild(Manager_Episode.SaveNoticeLabel).Stretch(24, 0, 24, 0)
            .AddLabel("Your progress could not be saved.", theme.Type.Caption, theme.Palette.Cream.WithAlpha(0.85f), HorizontalAlignment.Center, VerticalAlignment.Middle).FontStyle = FontStyle.Italic;
        notice.SetActive(false);
        return notice;
    }

    /// <summary>How far above the bottom of the screen the dead-end panel starts, in layout units (lint keeps dead-end texts clear of it).</summary>
    internal const float DeadEndPanelBottom = 70;

    /// <summary>The dead-end panel's height, in layout units.</summary>
    internal const float DeadEndPanelHeight = 250;

    /// <summary>A dead end keeps no way forward: once it is shown, this says so and offers the way home, and "Try again" where a choice led there.</summary>
    private static Node DeadEndHint(World world, Node canvas)
    {
        var theme = Theme.Of(world);
        var hint = canvas.AddChild("element_DeadEnd").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).At(0, DeadEndPanelBottom);
        // With the anchors stretched across the width, the size is relative: -120 leaves 60 units
        // free on each side. The height is absolute, so the panel reaches from 70 to 320 units
        // above the bottom.
        hint.Rect.SizeDelta = new System.Numerics.Vector2(-120, DeadEndPanelHeight);
        hint.AddComponent<OpacityGroup>(g => g.Alpha = 0);
        // Unlike the decorative pictures, this one takes hits, so a tap on the panel beside its
        // buttons lands on the panel and not on what lies behind it.
        hint.AddPicture(Color.White, PlayerStyle.Art(world, "ui/panel")).RaycastTarget = true;
        hint.AddChild("label_DeadEnd").TopBand(90, -28)
            .AddLabel("This path ends here.", theme.Type.Lead, theme.Palette.Cream, HorizontalAlignment.Center, VerticalAlignment.Middle).FontStyle = FontStyle.Italic;
        var home = hint.AddChild(DeadEndHomeButton).AnchorAt(0.5f, 0).At(0, 34).Size(560, 112);
        home.AddPicture(Color.White, PlayerStyle.Art(world, "ui/button"));
        home.AddChild("label_Home").Stretch(30, 0, 30, 0)
            .AddLabel("Back to home", theme.Type.Lead, Color.White, HorizontalAlignment.Center, VerticalAlignment.Middle).FontStyle = FontStyle.Bold;
        var button = home.AddComponent<Button>();
        button.Target = home.GetComponent<Picture>();
        button.OnClick.Set(() => Manager_Episode.instance?.OnClick_Home());

        // Beside the way home once there is a choice to go back to (placed when the hint is shown).
        var again = hint.AddChild(TryAgainButton).AnchorAt(0.5f, 0).At(0, 34).Size(560, 112);
        again.AddPicture(Color.White, PlayerStyle.Art(world, "ui/button"));
        again.AddChild("label_TryAgain").Stretch(30, 0, 30, 0)
            .AddLabel("Try again", theme.Type.Lead, Color.White, HorizontalAlignment.Center, VerticalAlignment.Middle).FontStyle = FontStyle.Bold;
        var retry = again.AddComponent<Button>();
        retry.Target = again.GetComponent<Picture>();
        retry.OnClick.Set(() => Manager_Episode.instance?.Rewind());
        // It has the same position and size as the home button, so activating it without first
        // moving the two apart would cover the way home.
        again.SetActive(false);
        hint.SetActive(false);
        return hint;
    }

    /// <summary>
    /// Returns the panel's root and hands out the three parts that the manager changes while
    /// loading: the opacity group over the whole panel, the bar's filler and the caption.
    /// </summary>
    private static Node LoadingPanel(World world, Node canvas, out OpacityGroup fader, out Picture filler, out Label caption)
    {
        var theme = Theme.Of(world);
        var panel = canvas.AddChild("element_LoadingPanel").Stretch();
        // Takes hits across the full screen, which keeps taps from reaching the story and the top
        // bar underneath while the panel is active.
        panel.AddPicture(Color.White, world.Art.VerticalGradient(theme.Palette.Navy, theme.Palette.Night)).RaycastTarget = true;
        fader = panel.AddComponent<OpacityGroup>();

        var middle = panel.AddChild("Middle").AnchorAt(0.5f, 0.5f).Size(700, 420);
        // The pivot is in the middle so that the spinner turns in place; its centre lies 80 units
        // below the top of the block.
        var spinner = middle.AddChild("Spinner").AnchorAt(0.5f, 1).Pivot(0.5f, 0.5f).At(0, -80).Size(140, 140);
        spinner.AddPicture(Color.White, PlayerStyle.Art(world, "ui/spinner")).RaycastTarget = false;
        spinner.AddComponent<RotateOverTime>(r => r.thisRect = spinner.Rect);

        var track = middle.AddChild("Track").AnchorAt(0.5f, 0.5f).At(0, -30).Size(660, 48);
        track.AddPicture(Color.White, PlayerStyle.Art(world, "ui/loading_track")).RaycastTarget = false;
        // An inset of 10 on every side of the 660 by 48 track leaves a bar of 640 by 28. The
        // filled type draws only a share of the picture, starting from the left, so progress
        // changes the fill and not the node's size.
        filler = track.AddChild("image_LoadingFiller").Stretch(10, 10, 10, 10)
            .AddPicture(Color.White, PlayerStyle.Art(world, "ui/loading_fill"), PictureType.Filled);
        filler.FillOrigin = FillOrigin.Left;
        filler.RaycastTarget = false;

        var captionNode = middle.AddChild("label_Loading").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).At(0, 40);
        captionNode.Rect.SizeDelta = new System.Numerics.Vector2(0, 70);
        caption = captionNode.AddLabel("LOADING...", theme.Type.Large, theme.Palette.Honey, HorizontalAlignment.Center, VerticalAlignment.Middle);
        caption.FontStyle = FontStyle.Bold;
        // The pivot is at the top here and at the bottom for the caption: the caption spans 40 to
        // 110 above the block's lower edge, while the title hangs from 20 above it to 40 below,
        // leaving 20 units between them.
        var titleNode = middle.AddChild(LoadingTitle).Anchors(0, 0, 1, 0).Pivot(0.5f, 1).At(0, 20);
        titleNode.Rect.SizeDelta = new System.Numerics.Vector2(0, 60);
        titleNode.AddLabel("", theme.Type.Info, theme.Palette.Cream.WithAlpha(0.8f), HorizontalAlignment.Center, VerticalAlignment.Middle).FontStyle = FontStyle.Italic;
        return panel;
    }
}
