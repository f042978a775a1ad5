/*
 * Builds the end panel alone on a headless canvas, without playing an episode, and checks that its
 * card closes up when there is no episode name. The rows are sorted from top to bottom and the
 * gaps between their world edges are measured.
 */
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Ui;
using Storyloom.Player;

namespace Storyloom.Tests.Player;

public sealed class EndPanelLayoutTests
{
    [Theory]
    [InlineData("Arrival")]
    [InlineData("")]
    [InlineData("|Arrival")]
    [InlineData("Arrival||")]
    public void The_card_keeps_its_spacing_with_or_without_the_episode_name(string given)
    {
        // Each part is one call to ShowEpisodeTitle, and the last one decides: "|Arrival" is an
        // empty name and then Arrival, while "Arrival||" ends on an empty name and must hide the
        // title again.
        var names = given.Split('|');
        var host = new HeadlessHost();
        var canvas = Widgets.Canvas(host.World.Scenes.Active, "Canvas");
        var panel = EndPanelTemplate.Build(host.World);
        panel.SetParent(canvas);
        foreach (var name in names)
        {
            EndPanelTemplate.ShowEpisodeTitle(panel, name);
        }

        host.Step();
        var shown = names[^1].Length > 0;
        var card = panel.Find("Card")!;
        var rows = card.Children.Where(c => c.ActiveSelf && c.Name != "Badge").OrderByDescending(c => c.Rect.AnchoredPosition.Y).ToList();
        Assert.Equal(shown, rows.Any(r => r.Name == EndPanelTemplate.EpisodeTitle));

        // Every row clear of the one above, by no more than the design's own spacing: no empty line.
        for (var i = 1; i < rows.Count; i++)
        {
            // A negative gap would mean that two rows overlap.
            var gap = Bottom(rows[i - 1]) - Top(rows[i]);
            Assert.InRange(gap, 0, 70);
        }

        // Only the upper bound matters: the last row must end at least 40 above the card's lower
        // edge.
        Assert.InRange(Bottom(card) + 40, float.MinValue, Bottom(rows[^1]));
    }

    private static float Top(Node node) => node.Rect.WorldCorners.Item3.Y;

    private static float Bottom(Node node) => node.Rect.WorldCorners.Item1.Y;
}
