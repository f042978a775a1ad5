using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Scenes;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;

namespace Storyloom.Saves.Browser;

/// <summary>
/// The save browser, a developer tool: a user id (this device's by default) and a list button at the
/// top, the user's cloud files as rows with their cloud time and their download, upload, delete and
/// open buttons, the save folder and the open-folder button at the bottom, and a busy overlay over
/// everything while an operation runs. Escape closes it. The scene arguments "user" (the id to start
/// with) and "list" ("true": list at once) let a command line open it on a given user's files. In a
/// landscape or square window the whole screen stands as a card of the phone's width in the middle of
/// the window, over the background across it all, its smallest text no less legible than the lobby's.
/// </summary>
public static class SaveBrowserScene
{
    public const string ControllerName = "BtnListSaves";
    public const string IdInputName = "IdInputField";
    public const string ListButtonName = "button_List";
    public const string OpenFolderButtonName = "button_OpenFolder";
    public const string OverlayName = "Overlay";
    public const string EmptyHintName = "label_Empty";

    /// <summary>Scene argument: the user id the input starts with (this device's when absent).</summary>
    public const string UserArgument = "user";

    /// <summary>Scene argument: "true" lists the user's files as the screen opens.</summary>
    public const string ListArgument = "list";

    private static readonly Color Night = Color.FromBytes(28, 24, 48);
    private static readonly Color Plum = Color.FromBytes(58, 34, 72);
    private static readonly Color Cream = Color.FromBytes(250, 246, 236);
    private static readonly Color Mist = Color.FromBytes(206, 198, 226);
    private static readonly Color Ink = Color.FromBytes(38, 32, 52);
    private static readonly Color Coral = Color.FromBytes(238, 106, 84);
    private static readonly Color Teal = Color.FromBytes(46, 160, 154);
    private static readonly Color Crimson = Color.FromBytes(186, 58, 70);
    private const float TimeWidth = 330;

    private static readonly Color Slate = Color.FromBytes(96, 90, 122);

    /// <summary>The browser's smallest text (the save folder's line), which the wide window's scale keeps legible.</summary>
    private const float SmallestText = 26;

    /// <summary>The card's width in a wide window: the portrait screen's, which every row and field is laid out for.</summary>
    public const float WideCardWidth = 1080;

    /// <summary>Between the wide card and the window's top and bottom edges.</summary>
    private const float WideCardMargin = 40;

    /// <param name="store">The save store whose cloud and save folder the browser works on; without one the screen says so and does nothing.</param>
    public static void Build(Scene scene, Manager_Save? store)
    {
        scene.QuitOnEscape = true;
        var texts = SaveBrowserTexts.For(scene.World);
        var canvas = Widgets.Canvas(scene, "Canvas_SaveBrowser", fit: CanvasFit.Window);
        canvas.GetComponent<Canvas>()!.MinimumScale = Style.Theme.MinimumTextPixels / SmallestText;
        canvas.AddChild("Background").Stretch().AddPicture(Color.White, scene.World.Art.VerticalGradient(Night, Plum));

        var shape = canvas.AddComponent<ShapeSwitch>();
        var card = canvas.AddChild("Card").Stretch();
        card.AddPicture(Night.WithAlpha(0.55f), scene.World.Art.RoundedBox(36)).RaycastTarget = false;
        card.SetActive(false);
        shape.Switches.Add(card.SetActive);
        var root = canvas.AddChild(ControllerName).Stretch();
        var wide = new Shell.RectPose(new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f), System.Numerics.Vector2.Zero, new(WideCardWidth, -2 * WideCardMargin));
        Shell.RectPose.Follow(shape.Switches, card.Rect, wide);
        Shell.RectPose.Follow(shape.Switches, root.Rect, wide);
        var list = root.AddComponent<BtnListSaves>(c =>
        {
            c.Store = store;
            c.InitialUserId = scene.Arguments.GetValueOrDefault(UserArgument);
            c.ListOnStart = string.Equals(scene.Arguments.GetValueOrDefault(ListArgument), "true", StringComparison.OrdinalIgnoreCase);
            c.Texts = texts;
        });

        var title = root.AddChild("Title").TopBand(90, -48).AddLabel(texts["title"], 68, Cream, vertical: VerticalAlignment.Middle);
        title.FontStyle = FontStyle.Bold;
        Inset(title.Node, 60);
        Inset(root.AddChild("Server").TopBand(44, -142).AddLabel(ServerText(texts, store), 30, Mist, vertical: VerticalAlignment.Middle).Node, 60);

        Inset(root.AddChild("IdCaption").TopBand(40, -222).AddLabel(texts["userId"], 30, Mist, vertical: VerticalAlignment.Bottom).Node, 60);
        var input = Widgets.TextInput(root, IdInputName, texts["userIdHint"], 34);
        input.Node.AnchorAt(0, 1).At(60, -272).Size(720, 100);
        var listButton = Widgets.Button(root, ListButtonName, texts["list"], list.GetFilenames, Coral, 40);
        listButton.Node.AnchorAt(1, 1).At(-60, -272).Size(220, 100);

        var heading = root.AddChild("FilesHeading").TopBand(50, -410).AddLabel(texts["files"], 36, Cream, vertical: VerticalAlignment.Middle);
        heading.FontStyle = FontStyle.Bold;
        Inset(heading.Node, 60);
        var timeNote = root.AddChild("TimeNote").TopBand(50, -410).AddLabel(texts["times"], 28, Mist, HorizontalAlignment.Right, VerticalAlignment.Middle);
        Inset(timeNote.Node, 60);

        var scroll = Widgets.ScrollView(root, "Files", spacing: 18, padding: RectOffset.All(4));
        scroll.Node.Stretch(56, 320, 56, 480);
        var content = scroll.Content!.Node;
        var empty = scroll.Node.AddChild(EmptyHintName).Stretch(24, 0, 24, 0)
            .AddLabel(texts["empty"], 34, Mist, HorizontalAlignment.Center, VerticalAlignment.Middle);

        var folder = root.AddChild("SaveFolder").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).At(0, 190).AddLabel(FolderText(texts, store), 26, Mist, vertical: VerticalAlignment.Middle);
        folder.Rect.SizeDelta = new(-120, 60);
        var status = root.AddChild("Status").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).At(0, 250).AddLabel(texts["ready"], 30, Cream, vertical: VerticalAlignment.Middle);
        status.Rect.SizeDelta = new(-120, 50);
        var open = Widgets.Button(root, OpenFolderButtonName, texts["openFolder"], list.OpenFolder, Slate, 36);
        open.Node.AnchorAt(0, 0).At(60, 60).Size(460, 100);

        list.IdInputField = input;
        list.Content = content;
        list.template_SaveFileRow = RowTemplate(root, scene.World.Art, texts);
        list.label_Status = status;
        list.EmptyHint = empty.Node;
        list.Overlay = BusyOverlay(root, scene.World.Art, texts);

        if (store is null)
        {
            Log.Error("SAVE BROWSER: there is no save store; the browser cannot list or move files");
        }
    }

    private static Node RowTemplate(Node parent, ProceduralArt art, SaveBrowserTexts texts)
    {
        var row = parent.AddChild("template_SaveFileRow").Size(1000, 200);
        row.AddComponent<LayoutElement>(e => { e.MinHeight = 200; e.PreferredHeight = 200; });
        row.AddPicture(Cream, art.RoundedBox(24));
        // First line: the name, and the cloud time at the right; second line: the four buttons, side by side.
        var name = row.AddChild(SaveFileRow.FileNameLabel).Anchors(0, 1, 1, 1).Pivot(0, 1).At(32, -22).AddLabel("", 40, Ink, vertical: VerticalAlignment.Middle);
        name.Rect.SizeDelta = new(-64 - TimeWidth, 56);
        name.FontStyle = FontStyle.Bold;
        name.WordWrap = false;
        row.AddChild(SaveFileRow.TimeLabel).AnchorAt(1, 1).At(-32, -22).Size(TimeWidth, 56)
            .AddLabel("", 28, Ink.WithAlpha(0.62f), HorizontalAlignment.Right, VerticalAlignment.Middle).WordWrap = false;

        (string Name, string Caption, Color Color)[] buttons =
        [
            (SaveFileRow.DownloadButton, texts["download"], Teal),
            (SaveFileRow.UploadButton, texts["upload"], Coral),
            (SaveFileRow.DeleteButton, texts["delete"], Crimson),
            (SaveFileRow.EditButton, texts["open"], Slate),
        ];
        var bar = row.AddChild("Buttons").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).At(0, 22);
        bar.Rect.SizeDelta = new(-48, 84);
        bar.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 14;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = true;
        });
        foreach (var (childName, caption, color) in buttons)
        {
            Widgets.Button(bar, childName, caption, color: color, fontSize: 30);
        }

        row.AddComponent<SaveFileRow>();
        row.SetActive(false);
        return row;
    }

    private static Node BusyOverlay(Node parent, ProceduralArt art, SaveBrowserTexts texts)
    {
        var overlay = parent.AddChild(OverlayName).Stretch();
        overlay.AddPicture(Night.WithAlpha(0.72f));
        var card = overlay.AddChild("Card").AnchorAt(0.5f, 0.5f).Size(560, 220);
        card.AddPicture(Cream, art.RoundedBox(28));
        var working = card.AddChild("Label").Stretch(20, 20, 20, 20).AddLabel(texts["working"], 44, Ink, HorizontalAlignment.Center, VerticalAlignment.Middle);
        working.FontStyle = FontStyle.Bold;
        overlay.SetActive(false);
        return overlay;
    }

    private static void Inset(Node node, float inset)
    {
        node.Rect.SizeDelta = new(-2 * inset, node.Rect.SizeDelta.Y);
    }

    // The address without any user part: a URL may carry credentials, and the screen never shows one.
    private static string ServerText(SaveBrowserTexts texts, Manager_Save? store)
    {
        if (store is null || !store.IsCloudOn)
        {
            return texts["cloudOff"];
        }

        return Uri.TryCreate(store.serverUrl, UriKind.Absolute, out var uri)
            ? texts.Format("cloud", uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.Unescaped))
            : texts["cloudInvalid"];
    }

    private static string FolderText(SaveBrowserTexts texts, Manager_Save? store) =>
        store is null ? texts["noStore"] : texts.Format("folder", Path.Combine(store.DataFolder, "sgv"));
}
