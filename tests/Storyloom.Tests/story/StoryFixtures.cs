/*
 * Builds the sample records that the JSON and record tests share. Small builders feed the larger
 * ones: Passage is made of entities, texts, choices, conditions and animations, Episode holds
 * passages and variables, and SerieInfo holds seasons of episodes. Each call returns a new
 * instance, so a test can change its record without affecting another.
 */
using System.Numerics;
using static Storyloom.Variables;

namespace Storyloom.Tests.Story;

/// <summary>Records with every field set away from its default, so a field an encoding or a copy forgets shows up.</summary>
internal static class StoryFixtures
{
    /// <summary>
    /// The id is set by the initializer because the constructor does not take one; "hero" gives the
    /// id "e-hero" and the sprite "chars/hero".
    /// </summary>
    public static Entity Entity(string name = "hero") =>
        new(name, "chars/" + name, new Vector3(1.5f, -2, 0), new Vector3(10, 20, 30), new Vector3(0.5f, 0.75f, 0), 0.8f, new Vector3(1, 0.5f, 0.25f)) { id = "e-" + name };

    public static Background Background() => new("bg/forêt", new Vector3(3, 4, 0), new Vector3(1.25f, 1.5f, 0));

    public static Text Text() =>
        new("ui/box", "Bonjour « ${{name}} » <b>!</b>", TextVerticalAlign.Bottom, new Margin(-10, 20, 30, 40), new Padding(1, 2, 3, 4), "Alice", TraductionStatus.community);

    public static AnimPatches NumberAnimation() => new(Op.Insert, "entity,hero,position,x", 120.5f, "outQuad", 1.5f, 2, "yoyo", 0.25f);

    /// <summary>
    /// The counterpart of NumberAnimation: an animation holds a number or a string, so it takes two
    /// samples to cover both.
    /// </summary>
    public static AnimPatches PictureAnimation() => new(Op.Append, "entity,hero,sprite", "chars/hero_smile", "inSine", 0.5f, 1, "restart", 0);

    public static Condition Branch() => new("p9", "score > 2");

    public static Choice Choice() =>
        new("Go north", "p7", new Vector3(5, 6, 0), new Vector3(1.1f, 1.2f, 0), Background(), [Entity("door")], 140, new Margin(1, 2, 3, 4), TextVerticalAlign.Center, TraductionStatus.machineTranslated, [new Condition("", "has_key")]);

    /// <summary>
    /// The second condition has a null expression, so the absent value is exercised next to a
    /// written one.
    /// </summary>
    public static Passage Passage() =>
        new(PassageType.Dialog, "p2", [Entity()], Background(), [NumberAnimation(), PictureAnimation()], [Choice()], [Branch(), new Condition("p3", null)], ["score = score + 1"], new Vector3(7, 8, 0), new Vector3(0.9f, 0.8f, 0), 640, [Text()], TransitionType.Split_delay);

    /// <summary>
    /// The constructor for an int fills only the number, so the initializer sets the other two
    /// value fields.
    /// </summary>
    public static Var Var(string name = "score") => new(name, 3) { valueString = "three", valueBool = true };

    public static Episode Episode()
    {
        var episode = new Episode { idFirstPassage = "p1", idCurrentPassage = "p2" };
        episode.D_Passage["p1"] = Passage();
        episode.D_Passage["p1"].L_Entities[0].id = "e-hero"; // the passage's copy leaves ids empty
        // Added after "p1" on purpose: a writer that sorted its keys would put "p0" first and be
        // noticed.
        episode.D_Passage["p0"] = new Passage(PassageType.End, "", [], new Background(), [], [], [], [], Vector3.Zero, Vector3.Zero, 0, [], TransitionType.None);
        episode.D_Global_Current["score"] = Var("score");
        episode.D_Local_Current["clues"] = Var("clues");
        episode.D_Global_Finish["met"] = new Var("met", true);
        episode.D_Global_Init["name"] = new Var("name", "Alice");
        episode.D_Local_Init["seen"] = new Var("seen", false);
        return episode;
    }

    /// <summary>
    /// The neighbours follow from the id: 12 gives 13 as next and 11 as previous.
    /// </summary>
    public static EpisodeInfo EpisodeInfo(int id) =>
        new(id, episodeStatus.Finish) { progression = 0.5f, name = "Le départ", episodeRank = 3, idNextEpisode = id + 1, idPreviousEpisode = id - 1 };

    public static SeasonInfo SeasonInfo()
    {
        var season = new SeasonInfo { seasonRank = 1, idNextSeason = 30 };
        season.D_Episode[12] = EpisodeInfo(12);
        season.D_Episode[4] = EpisodeInfo(4);
        return season;
    }

    public static SerieInfo SerieInfo()
    {
        var serie = new SerieInfo { currentSeason = 20, currentEpisode = 12 };
        // Key 20 goes in before 10, again to tell insertion order from sorted order.
        serie.D_Season[20] = SeasonInfo();
        serie.D_Season[10] = SeasonInfo();
        return serie;
    }

    public static User User() => new("en") { isBeta = true };
}
