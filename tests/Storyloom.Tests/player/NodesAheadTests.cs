using System.Globalization;
using System.Text;
using Storyloom.Engine;
using Storyloom.Engine.Input;
using Storyloom.Engine.Ui;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

/// <summary>
/// In the window, the copies of the templates the next slot or panel is made of are made while the
/// reader reads, and the tap that shows it only attaches them (the softened fill of its background too is
/// made ahead). What shows must be what a build on the spot shows, whichever way the reader goes: a tap,
/// a pick of either choice, a way back.
/// </summary>
[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class NodesAheadTests
{
    private static readonly string Story = Episode(
        Slot("a", "b", background: "bg/harbour_dusk.png", box: "ui/dialog_box.png", entities: Entity("jules", "char/jules_neutral.png")),
        Slot("b", "q", "split", type: "info", height: 960),
        Choice("q", Pick("Left", "l"), Pick("Right", "r")),
        Variable("l", "la", "score = score + 5"),
        Slot("la", "c2", type: "dialog", text: "Left of {0}."),
        Condition("c2", ("score > 100", "e"), (null, "d")),
        Slot("d", "", type: "deadend"),
        Slot("r", "e", background: "bg/harbour_night.png"),
        End("e"));

    public static TheoryData<string, string[]> Ways => new()
    {
        { "taps and the left pick to a dead end", ["tap", "pick 0", "tap", "tap"] },
        { "the right pick to the end panel", ["tap", "pick 1", "tap", "tap"] },
        { "a pick, the way back, the other pick", ["tap", "pick 0", "tap", "back", "pick 1", "tap", "tap"] },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void What_is_made_ahead_shows_as_what_is_built_on_the_spot(string what, string[] steps)
    {
        var onTheSpot = Play(steps, ahead: false);
        var ahead = Play(steps, ahead: true);

        Assert.True(onTheSpot.Count == steps.Length + 1, what);
        for (var i = 0; i < onTheSpot.Count; i++)
        {
            Assert.True(onTheSpot[i] == ahead[i], $"{what}: after step {i} ({(i == 0 ? "opening" : steps[i - 1])}) the screens differ:\n{onTheSpot[i]}\n----\n{ahead[i]}");
        }
    }

    [Fact]
    public void The_next_slot_is_made_of_copies_made_while_the_reader_reads()
    {
        using var screen = new EpisodeScreenHarness(Story, prefetchPictures: true).OpenAndWaitForFirstSlot();
        var m = screen.Screen;

        // Slot a waits for a tap: the info slot b and the panel that comes with it are made ahead.
        screen.Host.StepFrames(10);
        Assert.Equal((1, 1, 2, 1), (m.NodesAhead.Ready(m.template_Label_Info!), m.NodesAhead.Ready(m.template_Slot!), m.NodesAhead.Ready(m.template_Choice!), m.NodesAhead.Ready(m.template_ChoiceSlot!)));

        screen.Tap();
        Assert.Equal(["Slot_b"], screen.SlotNames);
        Assert.Equal((0, 0, 0), (m.NodesAhead.Ready(m.template_Label_Info!), m.NodesAhead.Ready(m.template_Choice!), m.NodesAhead.Ready(m.template_ChoiceSlot!)));

        // At the panel: the slot of either target (one text each, behind the assignment on the left), and
        // no more copies of the panel's buttons, which no target leads to.
        screen.Host.StepFrames(10);
        Assert.Equal((1, 1, 0), (m.NodesAhead.Ready(m.template_Slot!), m.NodesAhead.Ready(m.template_Label!), m.NodesAhead.Ready(m.template_Choice!)));

        screen.PressChoice(1);
        screen.Tap();
        Assert.Equal(["Slot_r"], screen.SlotNames);
        screen.Host.StepFrames(10);
        Assert.Equal((1, 0), (m.NodesAhead.Ready(m.template_End!), m.NodesAhead.Ready(m.template_Slot!)));
    }

    private static List<string> Play(string[] steps, bool ahead)
    {
        using var screen = new EpisodeScreenHarness(Story, prefetchPictures: true).OpenAndWaitForFirstSlot();
        var screens = new List<string> { Settle(screen) };
        foreach (var step in steps)
        {
            if (!ahead)
            {
                screen.Screen.NodesAhead.Clear();
            }

            switch (step)
            {
                case "tap":
                    screen.Tap();
                    break;
                case "back":
                    screen.Host.StepSeconds(0.25f);
                    screen.Host.PressKey(Key.Backspace);
                    break;
                default:
                    screen.PressChoice(int.Parse(step["pick ".Length..], CultureInfo.InvariantCulture));
                    break;
            }

            screens.Add(Settle(screen));
        }

        return screens;
    }

    // The story view, the choice panel and the softened fill behind them once their animations are over, every node's place and contents.
    private static string Settle(EpisodeScreenHarness screen)
    {
        screen.Host.StepSeconds(2);
        var text = new StringBuilder();
        Describe(screen.Screen.parent_StoryContainer!, 0, text);
        Describe(screen.Screen.parent_ChoiceContainer!, 0, text);
        Describe(screen.Screen.underlay_Story!.Node, 0, text);
        return text.ToString();
    }

    private static void Describe(Node node, int depth, StringBuilder text)
    {
        if (node.IsDestroyPending)
        {
            return;
        }

        var rect = node.Rect;
        text.Append(' ', depth * 2).Append(CultureInfo.InvariantCulture,
            $"{node.Name} {node.ActiveSelf} {rect.AnchoredPosition} {rect.SizeDelta} {rect.LocalScale} {rect.AnchorMin} {rect.AnchorMax}");
        if (node.GetComponent<Label>() is { } label)
        {
            text.Append(CultureInfo.InvariantCulture, $" label '{label.Text}' {label.FontSize} {label.Color} {label.HorizontalAlignment} {label.VerticalAlignment}");
        }

        if (node.GetComponent<Picture>() is { } picture)
        {
            text.Append(CultureInfo.InvariantCulture, $" picture {picture.Sprite?.Texture.Name} {picture.Type} {picture.Color}");
        }

        text.AppendLine();
        foreach (var child in node.Children)
        {
            Describe(child, depth + 1, text);
        }
    }
}
