/*
 * Supplies one small series in the two forms the lobby needs: the JSON description of its content
 * and the reader's saved progress. Tests pass both to ShellHarness.ReopenSerie, which saves the
 * progress and opens the page on them. The ids must agree between the two forms, and many expected
 * texts in the tests are derived from these values.
 */
namespace Storyloom.Tests.Shell;

/// <summary>A series of three seasons (ranks 0, 1, 2) and its saved progress: finished, open at 40 %, closed.</summary>
internal static class SerieFixture
{
    public const int Id = 9;

    /// <summary>
    /// Numbers start at 0 and episode numbers run on across seasons, so the single episode of
    /// season 92 has number 3.
    /// </summary>
    public const string Description = """
        {
          "id": 9, "title": "The Test Tide", "description": "A harbour, a letter, a storm.",
          "authors": [ { "name": "Ada Writer" } ],
          "seasons": [
            { "id": 91, "number": 0, "episodes": [
              { "id": 911, "name": "Arrival", "number": 0 },
              { "id": 912, "name": "The Letter", "number": 1 },
              { "id": 913, "name": "The Storm", "number": 2 } ] },
            { "id": 92, "number": 1, "episodes": [ { "id": 921, "name": "Low Tide", "number": 3 } ] },
            { "id": 93, "number": 2, "episodes": [ { "id": 931, "name": "High Tide", "number": 4 } ] }
          ]
        }
        """;

    /// <summary>Progress with the current episode at <paramref name="currentEpisode"/> of season 91.</summary>
    public static SerieInfo Progress(int currentEpisode = 913)
    {
        // Just season 91 has records; 92 and 93 exist in the description alone, so they stand for
        // seasons not yet reached.
        var first = new SeasonInfo { seasonRank = 0, idNextSeason = 92 };
        first.D_Episode.Add(911, new EpisodeInfo(911, Variables.episodeStatus.Finish) { episodeRank = 0, name = "Arrival", idPreviousEpisode = -1, idNextEpisode = 912 });
        first.D_Episode.Add(912, new EpisodeInfo(912, Variables.episodeStatus.Open) { episodeRank = 1, name = "The Letter", progression = 0.4f, idPreviousEpisode = 911, idNextEpisode = 913 });
        first.D_Episode.Add(913, new EpisodeInfo(913, Variables.episodeStatus.Close) { episodeRank = 2, name = "The Storm", idPreviousEpisode = 912, idNextEpisode = 921 });
        // The current episode is not checked against the records, so a test can pass an unknown id
        // such as 999.
        var serie = new SerieInfo { currentSeason = 91, currentEpisode = currentEpisode };
        serie.D_Season.Add(91, first);
        return serie;
    }
}
