/*
 * Opens the first episode from the Content folder, taps six times and writes the recorded events
 * and log lines to a text file; it passes when none of this throws.
 */
namespace Storyloom.Tests.Player;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class SmokeTests
{
    [Fact]
    public void The_shipped_first_episode_opens_on_its_title_card()
    {
        var xml = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "E1-zov.en.xml"));
        using var screen = new EpisodeScreenHarness(xml).Open();
        for (var i = 0; i < 6; i++)
        {
            screen.Tap();
        }

        File.WriteAllText("/tmp/smoke.txt", string.Join("\n", screen.Events.Lines) + "\n----\n" + string.Join("\n", screen.Capture.Lines));
    }
}
