using System.Text.Json.Nodes;
using Storyloom.Engine.Platform;
using Storyloom.Saves;

namespace Storyloom.Desktop.Tests.Cli;

/// <summary>
/// A series save that does not match the shipped description (one made by another client, or
/// downloaded from the cloud) must not make the series unplayable: the reader plays on from what
/// matches, the file is kept aside and a warning says what was dropped.
/// </summary>
public sealed class UnexpectedSeriesSaveTests : IDisposable
{
    // The first choice of every panel, more than an episode offers: the shipped series keeps that path free of dead ends.
    private const string FirstChoices = "1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1";

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("storyloom-odd-serie-");

    public void Dispose() => _data.Delete(recursive: true);

    private string Data => _data.FullName;

    // Each spoils the progress left by a reading of the first episode; the reading goes on in the
    // first episode when nothing of the series progress matches, else with the second.
    public static TheoryData<string, Func<JsonObject, JsonNode>, string, string> OddRecords => new()
    {
        {
            "one extra empty season and nothing else",
            _ => JsonNode.Parse("""{"D_Season":{"0":{"D_Episode":{}}}}""")!,
            "season 0",
            "e1_"
        },
        {
            "an episode the description does not have, ranked 9 and current",
            serie =>
            {
                serie["D_Season"]!["71"]!["D_Episode"]!["709"] = JsonNode.Parse("""{"episodeId":709,"status":0,"name":"Lost","episodeRank":9,"idNextEpisode":-1,"idPreviousEpisode":703}""");
                serie["currentSeason"] = 71;
                serie["currentEpisode"] = 709;
                return serie;
            },
            "episode 709",
            "e2_"
        },
    };

    [Theory]
    [MemberData(nameof(OddRecords))]
    public void Play_goes_on_from_the_progress_that_matches_and_keeps_the_odd_file_aside(string why, Func<JsonObject, JsonNode> spoil, string dropped, string firstShown)
    {
        _ = why;
        var first = StoryloomProcess.Run(Timeout, "play", "--data-dir", Data, "--lang", "en", "--choose", FirstChoices);
        Assert.True(first.ExitCode == 0, first.Error);
        var store = new SaveFileStore(Data, DeviceIdentity.Resolve(null, Data));
        store.Write(SavePaths.Serie(7), "serie-7", spoil(store.Read(SavePaths.Serie(7), "serie-7")!.AsObject()));
        var odd = File.ReadAllBytes(Path.Combine(Data, SavePaths.Serie(7)));

        var (exit, output, error) = StoryloomProcess.Run(Timeout, "play", "--data-dir", Data, "--lang", "en", "--max-steps", "3");

        Assert.True(exit is 0 or 3, error);
        // The first passage shown (a slot, or the end where the episode's own save stood).
        var shown = output.Split('\n').Select(l => l.Length > 0 ? JsonNode.Parse(l) : null).FirstOrDefault(l => l?["id"] is not null);
        Assert.True(shown is not null, output + error);
        Assert.StartsWith(firstShown, shown["id"]!.GetValue<string>(), StringComparison.Ordinal);
        var warning = Assert.Single(error.Split('\n'), l => l.Contains("series progress", StringComparison.Ordinal));
        Assert.Contains(dropped, warning, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(Path.Combine(Data, "sgv"), "serie-7.sgv" + SavePaths.AsideInfix + "*"));
        Assert.Equal(odd, File.ReadAllBytes(aside));
        var rewritten = new SaveFileStore(Data, DeviceIdentity.Resolve(null, Data)).Read(SavePaths.Serie(7), "serie-7")!;
        Assert.Equal(["71", "72"], rewritten["D_Season"]!.AsObject().Select(p => p.Key).Take(2));
        Assert.Equal(["701", "702", "703"], rewritten["D_Season"]!["71"]!["D_Episode"]!.AsObject().Select(p => p.Key));
    }
}
