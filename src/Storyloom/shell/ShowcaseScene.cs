/*
 * Fills one scene with sample widgets so that text, layout, input and motion can be judged by eye.
 * Build creates the canvas and hands it to the Add helpers, which place their groups at
 * hand-picked vertical offsets. The class itself holds only constants and colours; whatever
 * changes while the scene runs lives in the nodes, tweens and callbacks created here. Two links
 * cross groups: the Pulse button scales the title, and the scroll rows write the dropdown's
 * caption, so the title and dropdown must exist before those helpers run.
 */
using System.Globalization;
using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Scenes;
using Storyloom.Engine.Text;
using Storyloom.Engine.Tweening;
using Storyloom.Engine.Ui;

namespace Storyloom.Shell;

/// <summary>
/// Every component of the engine at work on one screen, for checking it by eye: nine-patch cards, justified
/// and centred rich text in French and English, a fill bar, buttons, a dropdown, a text input, eased tweens
/// with yoyo loops, a sequence, and a scroll view of 50 rows. Escape closes it.
/// </summary>
internal static class ShowcaseScene
{
    /// <summary>
    /// This palette is separate from ShellStyle: Night, Plum, Cream, Ink, Coral and Mist exist in
    /// both with different values, so a change there does not reach this screen.
    /// </summary>
    private static readonly Color Night = Color.FromBytes(28, 24, 48);
    private static readonly Color Plum = Color.FromBytes(72, 38, 82);
    private static readonly Color Cream = Color.FromBytes(250, 246, 236);
    private static readonly Color Ink = Color.FromBytes(38, 32, 52);
    private static readonly Color Coral = Color.FromBytes(238, 106, 84);
    private static readonly Color Teal = Color.FromBytes(56, 178, 172);
    private static readonly Color Gold = Color.FromBytes(244, 190, 76);
    private static readonly Color Mist = Color.FromBytes(206, 198, 226);

    /// <summary>
    /// The no-break spaces before the colon and the question mark keep each mark on the same line
    /// as its word when the justified text wraps.
    /// </summary>
    private const string French =
        "<b>Il était une fois</b> une conteuse qui tissait des histoires\u00A0: des forêts, des châteaux, "
        + "des choix à faire. « Où veux-tu aller\u202F? » demandait-elle. <i>Le lecteur hésitait…</i> "
        + "puis choisissait, et l’histoire reprenait son fil, <color=#e0604c>page après page</color>.";

    private const string English =
        "Every <b>choice</b> opens a new path.<br><size=30><color=#6f6a86>Tap, scroll and pick a season below.</color></size>";

    public static void Build(Scene scene)
    {
        scene.QuitOnEscape = true;
        var canvas = Widgets.Canvas(scene, "Showcase");
        canvas.AddChild("Background").Stretch().AddPicture(Color.White, scene.World.Art.VerticalGradient(Night, Plum));

        var title = canvas.AddChild("Title").TopBand(110, -50);
        var titleLabel = title.AddLabel("Storyloom", 84, Cream, HorizontalAlignment.Center, VerticalAlignment.Middle);
        titleLabel.FontStyle = FontStyle.Bold;
        canvas.AddChild("Subtitle").TopBand(50, -160).AddLabel("<i>the engine, component by component</i>", 34, Mist, HorizontalAlignment.Center, VerticalAlignment.Middle);
        AddSpinner(canvas);

        // Offsets are stacked by hand. This card starts at -240 and is 330 tall, so it ends at
        // -570, and the English one starts 20 lower at -590. Making a block taller means moving
        // everything below it.
        var french = Card(canvas, "French", -240, 330);
        french.AddChild("Text").Stretch(40, 30, 40, 30).AddLabel(French, 35, Ink, HorizontalAlignment.Justified, VerticalAlignment.Middle);

        var english = Card(canvas, "English", -590, 150);
        english.AddChild("Text").Stretch(30, 10, 30, 10).AddLabel(English, 40, Ink, HorizontalAlignment.Center, VerticalAlignment.Middle);

        AddLoadingBar(canvas, -770);
        AddButtons(canvas, titleLabel.Node, -930);
        AddEases(canvas, -1075);

        var dropdown = Widgets.Dropdown(canvas, "Seasons", ["Saison 1", "Saison 2", "Saison 3", "Saison 4"]);
        dropdown.Node.AnchorAt(0, 1).At(60, -1285).Size(440, 100);
        var input = Widgets.TextInput(canvas, "Name", "Votre prénom…");
        input.Node.AnchorAt(1, 1).At(-60, -1285).Size(440, 100);

        // Here top is a positive inset from the canvas's upper edge, unlike the negative offsets
        // above. The dropdown row starts at 1285 and is 100 tall, so 1415 leaves a gap of 30.
        AddRows(canvas, dropdown, top: 1415);
    }

    private static Node Card(Node parent, string name, float y, float height)
    {
        var card = parent.AddChild(name).TopBand(height, y).Anchors(0, 1, 1, 1);
        // The width is relative to the stretched anchors: -120 leaves a margin of 60 on each side.
        card.Rect.SizeDelta = new Vector2(-120, height);
        card.AddPicture(Cream, parent.World!.Art.RoundedBox(36));
        var shadow = parent.AddChild(name + " Shadow").TopBand(height, y - 10);
        shadow.Rect.SizeDelta = new Vector2(-110, height);
        shadow.AddPicture(Color.Black.WithAlpha(0.25f), parent.World!.Art.RoundedBox(36));
        // The shadow is created after the card, so it has to take the card's place among the
        // siblings to be painted behind it. It is 10 wider and sits 10 lower, which lets its edge
        // show.
        shadow.SiblingIndex = card.SiblingIndex;
        return card;
    }

    private static void AddSpinner(Node canvas)
    {
        var spinner = canvas.AddChild("Spinner").AnchorAt(1, 1).Pivot(0.5f, 0.5f).At(-95, -110).Size(70, 70);
        spinner.AddPicture(Gold, canvas.World!.Art.RoundedFrame(35, 9), PictureType.Sliced);
        // A plain ring looks the same at every angle; this off-centre dot is what makes the
        // turning visible.
        var notch = spinner.AddChild("Notch").AnchorAt(0.5f, 1).At(0, 4).Size(22, 22);
        notch.AddPicture(Coral, canvas.World!.Art.Disc(44));
        // A full turn ends at the angle where it began, so restarting shows no jump, and linear
        // easing keeps the speed constant across the seam.
        spinner.Rect.TweenRotation(new Vector3(0, 0, -360), 1.6f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    private static void AddLoadingBar(Node canvas, float y)
    {
        var panel = canvas.AddChild("Loading").TopBand(120, y);
        panel.Rect.SizeDelta = new Vector2(-120, 120);
        var caption = panel.AddChild("Caption").TopBand(44).AddLabel("CHARGEMENT…", 32, Mist);
        caption.FontStyle = FontStyle.Bold;
        var percent = panel.AddChild("Percent").TopBand(44).AddLabel("0 %", 32, Cream, HorizontalAlignment.Right);
        var track = panel.AddChild("Track").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).At(0, 10);
        track.Rect.SizeDelta = new Vector2(0, 46);
        track.AddPicture(Color.Black.WithAlpha(0.35f), canvas.World!.Art.RoundedBox(23));
        var fill = track.AddChild("Fill").Stretch(6, 6, 6, 6).AddComponent<Picture>(p =>
        {
            p.Color = Teal;
            p.Type = PictureType.Filled;
            p.FillAmount = 0;
        });
        // The bar fills in 2.4 seconds and empties in the next 2.4, without end.
        fill.TweenFillAmount(1, 2.4f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);
        // The follower reads the picture rather than the tween, so the label shows the eased
        // amount and replaces the initial "0 %" text by itself.
        panel.AddComponent<PercentFollower>(f =>
        {
            f.Fill = fill;
            f.Label = percent;
        });
    }

    private static void AddButtons(Node canvas, Node title, float y)
    {
        var row = canvas.AddChild("Buttons").TopBand(110, y);
        row.Rect.SizeDelta = new Vector2(-120, 110);
        row.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 30;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = true;
        });
        var taps = 0;
        Label? tapLabel = null;
        // The callback needs the label that this very call creates, so it captures the variable,
        // which is filled on the next line before a press can arrive. The counter is raised before
        // it is read: the first press gives "1 tap", the second "2 taps".
        var tap = Widgets.Button(row, "Tap", "Tap me", () => tapLabel!.Text = (++taps).ToString(CultureInfo.InvariantCulture) + (taps == 1 ? " tap" : " taps"), Coral, 38);
        tapLabel = tap.Node.Find("Label")!.GetComponent<Label>();
        // Two yoyo loops make one pulse: up to 1.18 in 0.15 seconds, then back in another 0.15.
        Widgets.Button(row, "Pulse", "Pulse", () => title.Rect.TweenScale(1.18f, 0.15f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo), Teal, 38);
        var disabled = Widgets.Button(row, "Disabled", "Disabled", null, Mist, 38);
        disabled.Interactable = false;
    }

    private static void AddEases(Node canvas, float y)
    {
        var lanes = canvas.AddChild("Eases").TopBand(180, y);
        lanes.Rect.SizeDelta = new Vector2(-120, 180);
        lanes.AddPicture(Color.Black.WithAlpha(0.2f), canvas.World!.Art.RoundedBox(30));
        (Ease Ease, Color Color, string Name)[] eases =
        [
            (Ease.OutBounce, Coral, "OutBounce"),
            (Ease.InOutSine, Teal, "InOutSine"),
            (Ease.OutElastic, Gold, "OutElastic"),
            (Ease.InOutBack, Mist, "InOutBack"),
        ];
        for (var i = 0; i < eases.Length; i++)
        {
            // Lanes are 36 tall and 40 apart. The fourth starts at -14 - 3 * 40 = -134 and ends at
            // -170, just inside the panel's 180, so a fifth would need a taller panel.
            var lane = lanes.AddChild(eases[i].Name).Anchors(0, 1, 1, 1).Pivot(0.5f, 1).At(0, -14 - i * 40);
            lane.Rect.SizeDelta = new Vector2(-40, 36);
            lane.AddChild("Name").Anchors(0, 0, 0, 1).Pivot(0, 0.5f).Size(190, 0).At(10, 0).AddLabel(eases[i].Name, 24, Mist, vertical: VerticalAlignment.Middle);
            // The name column runs from 10 to 200, so the dot starts where it ends.
            var dot = lane.AddChild("Dot").AnchorAt(0, 0.5f).At(200, 0).Size(30, 30);
            dot.AddPicture(eases[i].Color, canvas.World!.Art.Disc(60));
            // Distance and duration are the same in each lane, so the curves can be compared; the
            // start delays are 0, 0.15, 0.3 and 0.45 seconds.
            dot.Rect.TweenAnchoredPositionX(640, 1.4f).SetEase(eases[i].Ease).SetDelay(0.15f * i).SetLoops(-1, LoopType.Yoyo);
        }

        // A sequence: a badge grows, turns, waits, then comes back, over and over.
        var badge = lanes.AddChild("Badge").AnchorAt(1, 0.5f).Pivot(0.5f, 0.5f).At(-90, 0).Size(80, 80);
        badge.AddPicture(Gold, canvas.World!.Art.RoundedBox(16));
        badge.AddChild("Star").Stretch().AddLabel("★", 52, Ink, HorizontalAlignment.Center, VerticalAlignment.Middle);
        var sequence = canvas.World!.Tweens.Sequence();
        sequence.Append(badge.Rect.TweenScale(1.3f, 0.4f).SetEase(Ease.OutBack));
        // Join runs the turn alongside the growth instead of after it. One pass therefore lasts
        // 0.4 + 0.3 + 0.5 = 1.2 seconds, with the colour change last, and the yoyo plays it
        // backwards.
        sequence.Join(badge.Rect.TweenRotation(new Vector3(0, 0, 45), 0.4f).SetEase(Ease.InOutQuad));
        sequence.AppendInterval(0.3f);
        sequence.Append(badge.GetComponent<Picture>()!.TweenColor(Coral, 0.5f));
        sequence.SetLoops(-1, LoopType.Yoyo);
        sequence.SetTarget(badge.Rect);
    }

    private static void AddRows(Node canvas, Dropdown dropdown, float top)
    {
        var scroll = Widgets.ScrollView(canvas, "Episodes", spacing: 14, padding: new RectOffset(0, 0, 10, 10));
        scroll.Node.Stretch(60, 40, 60, top);
        scroll.Node.AddPicture(Color.Black.WithAlpha(0.2f), canvas.World!.Art.RoundedBox(30));
        scroll.Node.SetAsFirstSibling();
        // Index 1 puts the list just after the background and before the other widgets, so the
        // dropdown, though created earlier, is painted above the rows.
        scroll.Node.SiblingIndex = 1;
        var content = scroll.Content!.Node;
        for (var i = 0; i < 50; i++)
        {
            var row = content.AddChild("Row " + (i + 1)).Size(0, 96);
            row.AddPicture(i % 2 == 0 ? Cream : Color.FromBytes(238, 232, 246), canvas.World!.Art.RoundedBox(24));
            row.AddComponent<Button>();
            row.AddChild("Number").Anchors(0, 0, 0, 1).Pivot(0, 0.5f).At(30, 0).Size(150, 0)
                .AddLabel("Ép. " + (i + 1).ToString(CultureInfo.InvariantCulture), 34, Coral, vertical: VerticalAlignment.Middle).FontStyle = FontStyle.Bold;
            // The right inset of 260 clears the progress bar, which takes 200 plus its margin of
            // 30, and leaves 30 between them.
            row.AddChild("Name").Stretch(170, 0, 260, 0).AddLabel(EpisodeName(i), 32, Ink, vertical: VerticalAlignment.Middle);
            var track = row.AddChild("Progress").AnchorAt(1, 0.5f).At(-30, 0).Size(200, 18);
            track.AddPicture(Ink.WithAlpha(0.15f), canvas.World!.Art.RoundedBox(9));
            track.AddChild("Fill").Stretch().AddComponent<Picture>(p =>
            {
                p.Color = Teal;
                p.Type = PictureType.Filled;
                // Runs from 1 in the first row to 0 in the fiftieth, where i is 49. The float
                // divisor matters: integer division would give a full bar in every row but the
                // last.
                p.FillAmount = 1 - i / 49f;
            });
            // A for loop's variable is shared by the callbacks that capture it. Without this copy,
            // each row would write "Ép. 51" once the loop had ended.
            var number = i + 1;
            row.GetComponent<Button>()!.OnClick.AddListener(() => dropdown.CaptionText!.Text = "Ép. " + number.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The five names repeat, so i = 5 gives the first again. The index must not be negative, since
    /// the remainder would be negative too and fall outside the array.
    /// </summary>
    private static string EpisodeName(int i)
    {
        string[] names = ["La forêt d’émeraude", "Le pont des soupirs", "Un café à Lyon", "Les lettres perdues", "Minuit, quai n° 9"];
        return names[i % names.Length];
    }
}
