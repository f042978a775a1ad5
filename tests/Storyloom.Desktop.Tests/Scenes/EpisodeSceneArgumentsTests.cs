/*
 * Loads the episode scene in a headless host, with and without the episode argument, and checks
 * which packaged episode opens. The result is read from the static Variables, so the test clears
 * that state before and after each case. The saves go to a temporary folder set through DataDir.
 */
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.Player;
using Storyloom.Saves;
using Storyloom.Shell;

namespace Storyloom.Desktop.Tests.Scenes;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because Variables and
/// Manager_Save.instance are shared by the whole process.
/// </summary>
[Collection(AppStateCollection.Name)]
public sealed class EpisodeSceneArgumentsTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-scene-args-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Without an argument the current episode opens, here 701. The code is matched whatever its
    /// case, as "E3" and "e4" show.
    /// </summary>
    [Theory]
    [InlineData(null, 701, "e1_")]
    [InlineData("E3", 703, "e3_")]
    [InlineData("e4", 721, "e4_")]
    public void The_episode_argument_opens_that_packaged_episode_instead_of_the_current_one(string? episode, int id, string passagePrefix)
    {
        var settings = AppSettings.FromValues(new Dictionary<string, string?> { ["DataDir"] = _folder.FullName, ["Device:Id"] = "scene-args-test", ["Language"] = "en" });
        var host = new HeadlessHost(new WorldOptions { Scenes = StoryloomApp.CreateScenes(settings), ContentFolder = Path.Combine(AppContext.BaseDirectory, "Content") });
        Variables.serieInfo = null;
        try
        {
            var arguments = new Dictionary<string, string>();
            if (episode is not null)
            {
                arguments[EpisodeSceneArguments.Episode] = episode;
            }

            host.World.Scenes.Load(SceneNumbers.Episode, arguments);
            host.StepSeconds(1);

            Assert.Equal(id, Variables.idCurrentEpisode);
            Assert.StartsWith(passagePrefix, Variables.episode!.idCurrentPassage, StringComparison.Ordinal);
        }
        finally
        {
            host.World.Shutdown();
            Manager_Save.instance?.Destroy();
            Variables.serieInfo = null;
        }
    }
}
