using BenchmarkDotNet.Attributes;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;

namespace Storyloom.Bench;

/// <summary>
/// What a label keeps for a long passage: a fresh label is given a text of <see cref="Characters"/>
/// characters (prose with a few tags), measured once at the slot's width as the player does, then laid
/// out and drawn once in its rectangle. Allocated is the memory the label's text state costs.
/// </summary>
[MemoryDiagnoser]
public class LabelTextBench
{
    private HeadlessHost _host = null!;
    private Node _canvas = null!;
    private string _text = "";

    [Params(1_048_576)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new WorldOptions { ContentFolder = Path.GetTempPath() });
        _host.World.BuildDrawList = true;
        _canvas = Widgets.Canvas(_host.World.Scenes.Active, "Screen");
        _text = Prose(Characters);
        _host.Step();
    }

    [Benchmark]
    public float MeasureLongText()
    {
        var label = NewLabel();
        var height = label.GetPreferredHeight(880);
        label.Node.Destroy();
        return height;
    }

    [Benchmark]
    public int MeasureAndDrawLongText()
    {
        var label = NewLabel();
        label.GetPreferredHeight(880);
        label.Rect.SizeDelta = new System.Numerics.Vector2(880, 1920);
        _host.Step();
        var quads = _host.World.DrawList.Count;
        label.Node.Destroy();
        _host.Step();
        return quads;
    }

    private Label NewLabel()
    {
        var node = _canvas.AddChild("Text").AnchorAt(0.5f, 0.5f).Size(880, 1920);
        var label = node.AddLabel("", 38, Color.Black, HorizontalAlignment.Justified);
        label.Text = _text;
        return label;
    }

    private static string Prose(int length)
    {
        const string sentence = "The lantern of the old harbour glowed over the <i>quay</i> while the waves rolled in, and <b>Jules</b> said nothing. ";
        var builder = new System.Text.StringBuilder(length + sentence.Length);
        while (builder.Length < length)
        {
            builder.Append(sentence);
        }

        return builder.ToString(0, length);
    }
}
