/*
 * Checks how declared story variables get their starting values, how they pass from one episode to
 * the next, and how they travel into the expression language and back. The carry-over tests first
 * play out episode 1 through FinishEpisodeOne, which saves its final globals, then read episode 2
 * from a short declaration and compare its Init and Current tables. The remaining tests call
 * StoryVariables directly on hand-made tables or run an assignment through EvalExpression. The
 * current episode, the series and the current ids are static state in Variables, so the order of
 * saving, replacing the episode and reading matters.
 */
using Storyloom.Engine.Logging;
using Storyloom.JsExpr;
using Storyloom.Logic;
using Storyloom.Tests.Story;
using static Storyloom.Variables;

namespace Storyloom.Tests.Logic;

/// <summary>
/// The tests write to the static Variables, and xUnit does not run the classes of one collection in
/// parallel, so membership here keeps other app-state tests from changing the episode or series
/// halfway through.
/// </summary>
[Collection(AppStateCollection.Name)]
public class StoryVariablesTests
{
    /// <summary>
    /// Episode 1 also declares a local, seen. The exact key lists expected of episode 2's globals
    /// leave it out, so they also show that a local is not carried over as a global.
    /// </summary>
    private const string EpisodeOne = """<episode><global><v type="integer" name="score"/><v type="string" name="name"/></global><local><v type="boolean" name="seen"/></local><passage id="p1" type="end"/></episode>""";

    [Fact]
    public void The_next_episode_starts_from_the_final_globals_of_the_one_before()
    {
        using var story = new StoryUnderTest();
        FinishEpisodeOne(story, score: 3, name: "Ana");

        var episodeTwo = ReadEpisodeTwo(story, """<global><v type="integer" name="score"/><v type="boolean" name="met"/></global>""");

        // The order is part of the check: the names episode 2 declares come first, in file order,
        // and the carried name that it does not declare is appended after them.
        Assert.Equal(["score", "met", "name"], episodeTwo.D_Global_Init.Keys);
        Assert.Equal((3, false, "Ana"), (episodeTwo.D_Global_Init["score"].valueInt, episodeTwo.D_Global_Init["met"].valueBool, episodeTwo.D_Global_Init["name"].valueString));
        Assert.Equal(VariableType.String, episodeTwo.D_Global_Init["name"].type);
        RecordAssert.DeepEqual(episodeTwo.D_Global_Init, episodeTwo.D_Global_Current);
        // Equal contents are not enough. If both tables held the same Var, an assignment during
        // play would change the starting value as well.
        Assert.NotSame(episodeTwo.D_Global_Init["score"], episodeTwo.D_Global_Current["score"]);
    }

    [Fact]
    public void A_global_the_next_episode_does_not_declare_is_still_taken_over()
    {
        using var story = new StoryUnderTest();
        FinishEpisodeOne(story, score: 3, name: "Ana");

        var episodeTwo = ReadEpisodeTwo(story, """<global><v type="boolean" name="met"/></global>""");

        Assert.Equal(["met", "score", "name"], episodeTwo.D_Global_Init.Keys);
        Assert.Equal(3, episodeTwo.D_Global_Current["score"].valueInt);
    }

    /// <summary>
    /// Both names return with their types swapped, so neither the text "Ana" nor the number 3 fits
    /// its new declaration. The declared type wins and the value falls back to that type's default,
    /// 0 or the empty text, without any conversion.
    /// </summary>
    [Fact]
    public void A_global_redeclared_with_another_type_keeps_its_declared_default()
    {
        using var story = new StoryUnderTest();
        FinishEpisodeOne(story, score: 3, name: "Ana");

        var episodeTwo = ReadEpisodeTwo(story, """<global><v type="integer" name="name"/><v type="string" name="score"/></global>""");

        Assert.Equal((VariableType.Int, 0), (episodeTwo.D_Global_Init["name"].type, episodeTwo.D_Global_Init["name"].valueInt));
        Assert.Equal((VariableType.String, ""), (episodeTwo.D_Global_Init["score"].type, episodeTwo.D_Global_Init["score"].valueString));
    }

    [Fact]
    public void Resuming_keeps_the_saved_current_globals_and_locals_while_the_file_refreshes_the_starting_ones()
    {
        using var story = new StoryUnderTest();
        FinishEpisodeOne(story, score: 3, name: "Ana");
        var saved = ReadEpisodeTwo(story, """<global><v type="integer" name="score"/></global><local><v type="integer" name="clues"/></local>""");
        // The current values are moved away from the starting ones before saving, score from 3 to
        // 9 and clues from 0 to 2, so the assertions can tell which table a value came from.
        saved.D_Global_Current["score"].valueInt = 9;
        saved.D_Local_Current["clues"].valueInt = 2;
        story.Saves.Store.SaveEpisode("1", "2");
        story.Saves.Store.LoadEpisode("1", "2");

        // The argument is evaluated after LoadEpisode, so the file is read into the loaded
        // episode, whose current tables are already filled. Reading therefore leaves 9 and 2 alone
        // but rebuilds the starting tables: score is 3 again from episode 1's save, and clues is
        // 0.
        var resumed = ReadEpisodeTwo(story, """<global><v type="integer" name="score"/></global><local><v type="integer" name="clues"/></local>""", into: Variables.episode!);

        Assert.Equal((9, 2), (resumed.D_Global_Current["score"].valueInt, resumed.D_Local_Current["clues"].valueInt));
        Assert.Equal((3, 0), (resumed.D_Global_Init["score"].valueInt, resumed.D_Local_Init["clues"].valueInt));
    }

    [Theory]
    [InlineData("preview mode", true, false, false)]
    [InlineData("the first episode of the series", false, true, false)]
    [InlineData("no save of the previous episode", false, false, true)]
    public void Nothing_is_taken_over_in_preview_mode_for_a_first_episode_or_without_a_save(string why, bool preview, bool first, bool noSave)
    {
        // The text only labels the case in the test run; the discard marks the parameter as used.
        _ = why;
        using var story = new StoryUnderTest();
        if (!noSave)
        {
            FinishEpisodeOne(story, score: 3, name: "Ana");
        }

        // The series and the switch are set after FinishEpisodeOne, because that helper turns
        // CarriesOver back on. For the same reason ReadEpisodeTwo is told not to build the series,
        // which would link episode 2 to episode 1 again.
        BuildSeries(episodeTwoFollowsOne: !first);
        story.Logic.CarriesOver = !preview;
        using var capture = LogCapture.Begin();

        var episodeTwo = ReadEpisodeTwo(story, """<global><v type="integer" name="score"/></global>""", buildSeries: false);

        Assert.Equal(["score"], episodeTwo.D_Global_Init.Keys);
        Assert.Equal(0, episodeTwo.D_Global_Init["score"].valueInt);
        // Only the missing save is worth a warning. Preview mode and a first episode are ordinary
        // situations and stay silent.
        Assert.Equal(noSave ? 1 : 0, capture.Messages(LogLevel.Warning).Count());
    }

    /// <summary>
    /// The save exists and its current score is 3, but nothing was copied into D_Global_Finish. The
    /// score of 0 in episode 2 shows that the carry-over reads the finishing table and not the
    /// current one.
    /// </summary>
    [Fact]
    public void A_previous_episode_that_never_reached_its_end_gives_nothing_to_take_over()
    {
        using var story = new StoryUnderTest();
        story.Global("score", 3);
        story.Saves.Store.SaveEpisode("1", "1");

        var episodeTwo = ReadEpisodeTwo(story, """<global><v type="integer" name="score"/></global>""");

        Assert.Equal(0, episodeTwo.D_Global_Init["score"].valueInt);
    }

    /// <summary>
    /// Starting tables are replaced by a later element of the same kind, even an empty one: the
    /// second global element leaves only b, and the bare local element removes c. Current tables
    /// are filled only while empty, so they keep a and c.
    /// </summary>
    [Fact]
    public void A_file_with_several_declaration_elements_keeps_the_last_ones()
    {
        using var story = new StoryUnderTest();
        story.Logic.CarriesOver = false;

        story.Reader.ReadEpisode("""<e><global><v type="integer" name="a"/></global><global><v type="string" name="b"/></global><local><v type="integer" name="c"/></local><local/></e>""", story.Episode);

        Assert.Equal(["b"], story.Episode.D_Global_Init.Keys);
        Assert.Empty(story.Episode.D_Local_Init);
        // The first element filled the empty current tables; later ones find them filled.
        Assert.Equal(["a"], story.Episode.D_Global_Current.Keys);
        Assert.Equal(["c"], story.Episode.D_Local_Current.Keys);
    }

    [Fact]
    public void CopyVar_makes_new_variables_with_only_the_value_of_their_own_type()
    {
        // The variables carry stray values in fields that do not belong to their type, and the
        // target already holds an entry. The copy must drop both: n keeps 4 but neither "stray"
        // nor true, and "old" disappears.
        var source = new OrderedDictionary<string, Var>
        {
            ["n"] = new Var("n", 4) { valueString = "stray", valueBool = true },
            ["s"] = new Var("s", (string?)null),
            ["b"] = new Var("b", true) { valueInt = 8 },
        };
        var copy = new OrderedDictionary<string, Var> { ["old"] = new Var("old", 1) };

        StoryVariables.CopyVar(source, copy);
        // Changing the source after the copy shows that the copy owns its variables: n must still
        // read 4 there.
        source["n"].valueInt = 5;

        Assert.Equal(["n", "s", "b"], copy.Keys);
        Assert.Equal((VariableType.Int, 4, "", false), (copy["n"].type, copy["n"].valueInt, copy["n"].valueString, copy["n"].valueBool));
        Assert.Equal((VariableType.String, null, 0), (copy["s"].type, copy["s"].valueString, copy["s"].valueInt));
        Assert.Equal((VariableType.Bool, true, 0), (copy["b"].type, copy["b"].valueBool, copy["b"].valueInt));
    }

    [Fact]
    public void The_tables_become_language_values_by_type_and_a_later_table_hides_an_earlier_name()
    {
        var env = new Dictionary<string, JsValue> { ["other"] = new JsValue(true) };
        var globals = new OrderedDictionary<string, Var> { ["n"] = new Var("n", 7), ["s"] = new Var("s", (string?)null), ["x"] = new Var("x", "global") };
        var locals = new OrderedDictionary<string, Var> { ["x"] = new Var("x", "local") };

        StoryVariables.ToJsValue(env, globals);
        StoryVariables.ToJsValue(env, locals);

        // An integer becomes a decimal in the language, hence 7m, and a null text becomes the
        // Empty kind. The entry "other" was in the environment beforehand and must survive, since
        // tables are added to it rather than replacing it.
        Assert.Equal(7m, env["n"].Unbox());
        Assert.Equal("7", env["n"].ToText());
        Assert.Equal(JsValueKind.Empty, env["s"].Kind);
        Assert.Equal("local", env["x"].Unbox());
        Assert.Equal(true, env["other"].Unbox());
    }

    /// <summary>
    /// The variable starts at 1, so an expected 1 means the value was refused and one error logged;
    /// an accepted row must therefore expect something else. Halves go to the even neighbour, 2.5
    /// to 2 and 3.5 to 4, and 3000000000 is refused because it exceeds the int maximum of
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("n = 2.5", 2)]
    [InlineData("n = 3.5", 4)]
    [InlineData("n = -2.5", -2)]
    [InlineData("n = true", 1)]
    [InlineData("n = \"ten\"", 1)]
    [InlineData("n = 3000000000", 1)]
    public void An_integer_variable_takes_a_number_rounded_half_to_even_and_refuses_anything_else(string assignment, int expected)
    {
        using var story = new StoryUnderTest();
        story.Global("n", 1);
        using var capture = LogCapture.Begin();

        story.Logic.EvalExpression<object>(story.Episode, assignment);

        Assert.Equal(expected, story.Episode.D_Global_Current["n"].valueInt);
        Assert.Equal(expected == 1 ? 1 : 0, capture.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void The_write_back_stops_at_the_first_variable_that_cannot_take_its_value()
    {
        // The middle variable is a text offered a number. What was written before it stays, so a
        // is 1, while s and b keep their old values: the write-back is not undone on failure.
        var env = new Dictionary<string, JsValue> { ["a"] = new JsValue(1m), ["s"] = new JsValue(5m), ["b"] = new JsValue(2m) };
        var table = new OrderedDictionary<string, Var> { ["a"] = new Var("a", 0), ["s"] = new Var("s", "old"), ["b"] = new Var("b", 0) };

        var error = Assert.Throws<JsInvalidConversionException>(() => StoryVariables.FromJsValue(env, table));

        Assert.Equal((1, "old", 0), (table["a"].valueInt, table["s"].valueString, table["b"].valueInt));
        Assert.Contains("\"s\"", error.Message);
    }

    [Theory]
    [InlineData("nothing", VariableType.String, true)]
    [InlineData("nothing", VariableType.Bool, false)]
    [InlineData("nothing", VariableType.Int, false)]
    [InlineData("an array", VariableType.String, false)]
    [InlineData("a text", VariableType.Bool, false)]
    [InlineData("a boolean", VariableType.Int, false)]
    public void Nothing_goes_only_into_a_text_variable_and_a_value_of_another_kind_is_refused(string kind, VariableType type, bool accepted)
    {
        var value = kind switch
        {
            "nothing" => new JsValue(),
            "an array" => new JsValue([new JsValue(1m)]),
            "a text" => new JsValue("true"),
            _ => new JsValue(true),
        };
        var variable = type switch { VariableType.Int => new Var("v", 5), VariableType.Bool => new Var("v", true), _ => new Var("v", "old") };
        // Comparing the serialized form before and after covers the fields of the variable
        // together, so a refusal that had altered its type or another value field would show too.
        var before = StoryJson.Serialize(variable);

        var error = Record.Exception(() => StoryVariables.FromJsValue(new Dictionary<string, JsValue> { ["v"] = value }, new OrderedDictionary<string, Var> { ["v"] = variable }));

        if (accepted)
        {
            Assert.Null(error);
            Assert.Null(variable.valueString);
        }
        else
        {
            Assert.IsType<JsInvalidConversionException>(error);
            Assert.Equal(before, StoryJson.Serialize(variable));
        }
    }

    [Fact]
    public void A_text_variable_assigned_a_number_fails_the_write_back_at_it()
    {
        using var story = new StoryUnderTest();
        story.Global("s", "old").Global("t", "kept");
        using var capture = LogCapture.Begin();

        // Called through the logic, the same refusal is logged as an error naming the variable and
        // does not reach the caller as an exception.
        story.Logic.EvalExpression<object>(story.Episode, "s = 5");

        Assert.Equal("old", story.Episode.D_Global_Current["s"].valueString);
        Assert.Contains("\"s\"", Assert.Single(capture.Messages(LogLevel.Error)));
    }

    [Fact]
    public void A_local_hides_a_global_of_the_same_name_and_both_receive_the_assignment()
    {
        using var story = new StoryUnderTest();
        story.Global("x", 1).Local("x", 10);

        // The expression sees the local 10, giving 15; reading the global would have given 6. The
        // write-back looks names up in both tables, so the global ends at 15 as well.
        var seen = story.Logic.EvalExpression<object>(story.Episode, "x = x + 5");

        Assert.Equal(15m, seen);
        Assert.Equal((15, 15), (story.Episode.D_Global_Current["x"].valueInt, story.Episode.D_Local_Current["x"].valueInt));
    }

    // Episode 1 of series 1 (season 10) ends with these globals, saved as the play would save them.
    private static void FinishEpisodeOne(StoryUnderTest story, int score, string name)
    {
        // Carry-over is off while episode 1 is read, so it starts from its own defaults, and on
        // again for the episode that follows. Copying the current globals to D_Global_Finish
        // stands for reaching the end. The episode must be the current one before SaveEpisode,
        // which is given only the ids.
        var one = new Episode();
        story.Logic.CarriesOver = false;
        story.Reader.ReadEpisode(EpisodeOne, one);
        one.D_Global_Current["score"].valueInt = score;
        one.D_Global_Current["name"].valueString = name;
        StoryVariables.CopyVar(one.D_Global_Current, one.D_Global_Finish);
        Variables.episode = one;
        story.Saves.Store.SaveEpisode("1", "1");
        story.Logic.CarriesOver = true;
    }

    private static void BuildSeries(bool episodeTwoFollowsOne)
    {
        // An id of -1 means there is no neighbour. The parameter changes only the link from
        // episode 2 back to episode 1, which decides whether episode 2 has a predecessor to take
        // globals from.
        var serie = new SerieInfo();
        var season = new SeasonInfo { seasonRank = 0, idNextSeason = -1 };
        season.D_Episode[1] = new EpisodeInfo(1, episodeStatus.Finish) { idPreviousEpisode = -1, idNextEpisode = 2 };
        season.D_Episode[2] = new EpisodeInfo(2, episodeStatus.Open) { idPreviousEpisode = episodeTwoFollowsOne ? 1 : -1, idNextEpisode = -1, episodeRank = 1 };
        serie.D_Season[10] = season;
        Variables.serieInfo = serie;
        (Variables.idCurrentSerie, Variables.idCurrentSeason, Variables.idCurrentEpisode) = (1, 10, 2);
    }

    private static Episode ReadEpisodeTwo(StoryUnderTest story, string declarations, Episode? into = null, bool buildSeries = true)
    {
        if (buildSeries)
        {
            BuildSeries(episodeTwoFollowsOne: true);
        }

        // A fresh episode has empty current tables and so takes its starting values; passing a
        // loaded one through the parameter instead plays the resume case.
        var episode = into ?? new Episode();
        Variables.episode = episode;
        story.Reader.ReadEpisode($"<episode>{declarations}<passage id=\"q1\" type=\"end\"/></episode>", episode);
        return episode;
    }
}
