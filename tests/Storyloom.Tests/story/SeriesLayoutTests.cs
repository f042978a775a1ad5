/*
 * Pins the naming of episode files in both directions: from rank and language to a name and back,
 * and the names the parser must refuse.
 */
namespace Storyloom.Tests.Story;

public class SeriesLayoutTests
{
    [Theory]
    [InlineData(0, "fr", "E1-zov", "E1-zov.xml")]
    [InlineData(2, "en", "E3-zov.en", "E3-zov.en.xml")]
    [InlineData(11, null, "E12-zov", "E12-zov.xml")]
    [InlineData(4, "de", "E5-zov", "E5-zov.xml")]
    public void An_episode_of_a_rank_is_named_after_its_number_and_the_language(int rank, string? language, string resource, string file)
    {
        // Ranks count from 0 and numbers from 1, so rank 11 gives E12.
        var number = SeriesLayout.NumberOfRank(rank);

        Assert.Equal((resource, file), (SeriesLayout.EpisodeResource(number, language), SeriesLayout.EpisodeFile(number, language)));
        Assert.True(SeriesLayout.TryParseEpisodeFile(file, out var parsed, out var parsedLanguage));
        // Only "en" has a suffix. Null and "de" get the plain name, which parses back as "fr".
        Assert.Equal((number, language == "en" ? "en" : "fr"), (parsed, parsedLanguage));
    }

    /// <summary>
    /// Near misses: a leading zero, number zero, a sign, a number beyond 32 bits, an explicit
    /// ".fr".
    /// </summary>
    [Theory]
    [InlineData("E01-zov.xml")]
    [InlineData("E0-zov.xml")]
    [InlineData("E-zov.xml")]
    [InlineData("E1-zov.fr.xml")]
    [InlineData("E1-zov.en.xml.bak")]
    [InlineData("e1-zov.xml")]
    [InlineData("E+1-zov.xml")]
    [InlineData("E1-zov.en")]
    [InlineData("E99999999999-zov.xml")]
    public void A_name_no_episode_is_read_from_is_not_an_episode_file(string name) =>
        Assert.False(SeriesLayout.TryParseEpisodeFile(name, out _, out _));
}
