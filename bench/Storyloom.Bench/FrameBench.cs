/*
 * Builds one fixed screen in code and then measures single steps of the host that runs it. Setup
 * makes a header, a spinner, a scrolling list of 98 rows and a footer, checks the node count, and
 * steps 120 frames before anything is measured. The same screen lives on through all calls of
 * Frame, so each step continues the animations from where the last one left them.
 */
using BenchmarkDotNet.Attributes;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Text;
using Storyloom.Engine.Tweening;
using Storyloom.Engine.Ui;

namespace Storyloom.Bench;

/// <summary>
/// One frame of a 500-node screen on the headless host: behaviours, tweens, layout groups, then the draw
/// list (pictures, nine-patches, fills, text), in steady state. Goal: under 0.5 ms and nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private HeadlessHost _host = null!;

    /// <summary>
    /// The same frame with and without the draw list; the difference between the two results is the
    /// cost of building it.
    /// </summary>
    [Params(true, false)]
    public bool DrawList { get; set; }

    public int NodeCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new WorldOptions { ContentFolder = Path.GetTempPath() });
        var world = _host.World;
        world.BuildDrawList = DrawList;
        var canvas = Widgets.Canvas(world.Scenes.Active, "Screen");
        canvas.AddChild("Background").Stretch().AddPicture(Color.White, world.Art.VerticalGradient(Color.Black, Color.White));
        var header = canvas.AddChild("Header").TopBand(200);
        header.AddLabel("Saison 1 — « Les lettres perdues »", 48, Color.White, HorizontalAlignment.Center, VerticalAlignment.Middle);
        var spinner = canvas.AddChild("Spinner").AnchorAt(1, 1).Size(60, 60);
        spinner.AddPicture(Color.White, world.Art.Disc(64));
        // The spinner and the fills of the first ten rows are the tweened parts of the screen;
        // they give the tween step work in the measured frames.
        spinner.Rect.TweenRotation(new System.Numerics.Vector3(0, 0, 360), 1).SetEase(Ease.Linear).SetLoops(-1);
        var scroll = Widgets.ScrollView(canvas, "Rows", spacing: 10);
        scroll.Node.Stretch(40, 40, 40, 240);
        var content = scroll.Content!.Node;
        // Each row is five nodes: the row itself, Number, Name, Icon and Fill. The 98 rows give
        // 490 of the 500 nodes, so a child added to a row adds 98 and trips the check below.
        for (var i = 0; i < 98; i++)
        {
            var row = content.AddChild("Row " + i).Size(0, 110);
            row.AddPicture(Color.White, world.Art.RoundedBox(24));
            row.AddComponent<Button>();
            row.AddChild("Number").Anchors(0, 0, 0, 1).Pivot(0, 0.5f).Size(140, 0).AddLabel("Ép. " + (i + 1), 34, Color.Black, vertical: VerticalAlignment.Middle);
            row.AddChild("Name").Stretch(160, 0, 240, 0).AddLabel("L’épisode où tout commence", 30, Color.Black, vertical: VerticalAlignment.Middle);
            row.AddChild("Icon").AnchorAt(1, 0.5f).At(-230, 0).Size(40, 40).AddPicture(Color.White, world.Art.Disc(40));
            // Spreads the fills from 0 in the first row through 0.5 in row 49 to about 0.99 in the
            // last.
            var fill = row.AddChild("Fill").AnchorAt(1, 0.5f).Size(200, 20).AddComponent<Picture>(p => { p.Type = PictureType.Filled; p.FillAmount = i / 98f; });
            if (i < 10)
            {
                fill.TweenFillAmount(1, 2).SetLoops(-1, LoopType.Yoyo);
            }
        }

        var footer = canvas.AddChild("Footer").Anchors(0, 0, 1, 0).Pivot(0.5f, 0).Size(0, 40);
        footer.AddChild("Version").Stretch().AddLabel("1.0.0", 24, Color.White);
        footer.AddChild("Line").Anchors(0, 1, 1, 1).Size(0, 2).AddPicture(Color.White);
        NodeCount = CountNodes(canvas);
        // Keeps the measured screen at the stated size: a change in the layout code or in the
        // widgets that adds a node stops the run.
        if (NodeCount != 500)
        {
            throw new InvalidOperationException($"the screen has {NodeCount} nodes, not 500");
        }

        // Reach the steady state: text laid out, glyphs rasterised, lists grown.
        for (var i = 0; i < 120; i++)
        {
            _host.Step();
        }
    }

    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>
    /// Counts the node itself and everything below it; a node without children gives 1.
    /// </summary>
    private static int CountNodes(Node node)
    {
        var count = 1;
        foreach (var child in node.Children)
        {
            count += CountNodes(child);
        }

        return count;
    }
}
