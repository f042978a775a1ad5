/*
 * Checks what the story does with expressions: choosing the branch of a condition passage,
 * deciding whether a choice is offered, and filling values into text. In all three a failing
 * expression raises nothing to the caller; it counts as false or as empty text and leaves an error
 * in the log. The trace line "Evaluate: ..." in the log also serves as proof of whether an
 * expression was run at all. The last tests load choice statistics from a folder into the static
 * Variables.choicesPercent, state shared by the whole process, which is why the class belongs to
 * the app state collection.
 */
using System.Globalization;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;
using Storyloom.Logic;
using Storyloom.Player;
using Storyloom.Tests.Story;

namespace Storyloom.Tests.Logic;

[Collection(AppStateCollection.Name)]
public class StoryExpressionsTests
{
    /// <summary>
    /// Each row gives the branches, the value of x, and the expected target and index. A null or
    /// empty expression holds at once, so such a branch hides those after it. With no match the
    /// result is "Error" with index 0, the same index as the first branch, so only the target tells
    /// them apart. In the last two rows A fails, once on syntax and once because the number 3 is
    /// not a truth value, and the search goes on to B.
    /// </summary>
    public static TheoryData<Condition[], int, string, int> Branches => new()
    {
        { [new Condition("A", "x > 5"), new Condition("B", null)], 3, "B", 1 },
        { [new Condition("A", "x > 5"), new Condition("B", null)], 7, "A", 0 },
        { [new Condition("A", null), new Condition("B", "x > 5")], 7, "A", 0 },
        { [new Condition("A", ""), new Condition("B", "x > 5")], 7, "A", 0 },
        { [new Condition("A", "x > 5"), new Condition("B", "x > 6")], 3, "Error", 0 },
        { [], 3, "Error", 0 },
        { [new Condition("A", "x >"), new Condition("B", "x == 3")], 3, "B", 1 },
        { [new Condition("A", "x"), new Condition("B", "true")], 3, "B", 1 },
    };

    [Theory]
    [MemberData(nameof(Branches))]
    public void A_condition_passage_takes_the_first_branch_without_expression_or_whose_expression_holds(Condition[] branches, int x, string target, int index)
    {
        using var story = new StoryUnderTest();
        story.Global("x", x);

        Assert.Equal((target, index), story.Logic.ResolveCondition(story.Episode, branches));
    }

    [Fact]
    public void Branches_after_the_chosen_one_are_never_evaluated()
    {
        using var story = new StoryUnderTest();
        story.Global("x", 7).Global("n", 0);
        using var capture = LogCapture.Begin();

        // B would set n to 1 if it were run, and A has no expression to trace, so an empty log and
        // n at 0 both show that the search stopped at A.
        story.Logic.ResolveCondition(story.Episode, [new Condition("A", null), new Condition("B", "n = 1")]);

        Assert.Empty(capture.Lines);
        Assert.Equal(0, story.Episode.D_Global_Current["n"].valueInt);
    }

    [Fact]
    public void A_branch_with_a_syntax_error_counts_as_false_and_leaves_its_trace_in_the_log()
    {
        using var story = new StoryUnderTest();
        story.Global("x", 3);
        using var capture = LogCapture.Begin();

        var result = story.Logic.ResolveCondition(story.Episode, [new Condition("A", "x >"), new Condition("B", null)]);

        Assert.Equal(("B", 1), result);
        Assert.Equal((LogLevel.Information, "Evaluate: x >"), capture.Lines[0]);
        Assert.Equal(LogLevel.Error, capture.Lines[1].Level);
        // B has no expression and logs nothing, so both lines belong to A.
        Assert.Equal(2, capture.Lines.Count);
    }

    [Fact]
    public void A_condition_may_assign_and_its_assignment_stays()
    {
        using var story = new StoryUnderTest();
        story.Global("seen", false);

        // An assignment yields the assigned value, so it can serve as a condition, and merely
        // testing it changes the story.
        var holds = story.Logic.EvalExpression<bool>(story.Episode, "seen = true");

        Assert.True(holds);
        Assert.True(story.Episode.D_Global_Current["seen"].valueBool);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Count_plus_one_lands_in_whichever_table_declares_the_variable(bool local)
    {
        using var story = new StoryUnderTest();
        if (local)
        {
            story.Local("count", 1);
        }
        else
        {
            story.Global("count", 1);
        }

        story.Logic.EvalExpression<object>(story.Episode, "count += 1");

        // The expression does not say which table it means; the new value goes back to the one
        // that declares count.
        var table = local ? story.Episode.D_Local_Current : story.Episode.D_Global_Current;
        Assert.Equal(2, table["count"].valueInt);
    }

    [Fact]
    public void An_undeclared_variable_is_an_error_with_a_default_result()
    {
        using var story = new StoryUnderTest();
        using var capture = LogCapture.Begin();

        Assert.False(story.Logic.EvalExpression<bool>(story.Episode, "missing > 1"));
        Assert.Null(story.Logic.EvalExpression<object>(story.Episode, "missing"));
        // Each failed evaluation logs one error and returns the default of the requested type,
        // false for bool and null for object.
        Assert.Equal(2, capture.Messages(LogLevel.Error).Count());
    }

    /// <summary>
    /// The last column tells whether the second condition was run. In the first row a is false, so
    /// b is never reached; in the second b is evaluated and itself turns the choice down.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, true, true)]
    public void A_choice_is_offered_only_when_every_condition_holds_up_to_the_first_false(bool first, bool second, bool offered, bool secondEvaluated)
    {
        using var story = new StoryUnderTest();
        story.Global("a", first).Global("b", second);
        var choice = StoryFixtures.Choice();
        choice.conditions = [new Condition("", "a"), new Condition("", "b == true")];
        using var capture = LogCapture.Begin();

        Assert.Equal(offered, story.Logic.IsChoiceUnlocked(story.Episode, choice));
        Assert.Equal(secondEvaluated, capture.Messages(LogLevel.Information).Contains("Evaluate: b == true"));
    }

    [Fact]
    public void A_choice_without_conditions_is_always_offered()
    {
        using var story = new StoryUnderTest();
        var choice = StoryFixtures.Choice();
        choice.conditions = [];

        Assert.True(story.Logic.IsChoiceUnlocked(story.Episode, choice));
    }

    /// <summary>
    /// A match runs from the first opening mark to the last closing mark on a line. In the row with
    /// two on one line, everything from the first to the end of the second is taken as one
    /// expression, which fails and leaves nothing between the two spaces. On separate lines they
    /// are replaced one by one. Decimals keep their scale, so 1.50 * 2 gives 3.00, and an opening
    /// without a close stays as it is.
    /// </summary>
    [Theory]
    [InlineData("Hello ${{name}}!", "Hello Ana!")]
    [InlineData("${{score * 2}}", "6")]
    [InlineData("${{score > 2}}", "True")]
    [InlineData("${{1.50 * 2}}", "3.00")]
    [InlineData("No interpolation here.", "No interpolation here.")]
    [InlineData("Line ${{name}}\nand ${{score}} more", "Line Ana\nand 3 more")]
    [InlineData("Line ${{name}}\r\nnext", "Line Ana\r\nnext")]
    [InlineData("${{[1, \"a\"]}}", "[object Array]")]
    [InlineData("Two ${{name}} and ${{score}} on a line", "Two  on a line")]
    [InlineData("A ${{missing}} variable", "A  variable")]
    [InlineData("A ${{score +}} syntax error", "A  syntax error")]
    [InlineData("No text in ${{nothing}} here", "No text in  here")]
    [InlineData("An open ${{ without a close", "An open ${{ without a close")]
    public void Interpolations_are_replaced_by_their_values_and_by_nothing_when_they_fail(string text, string expected)
    {
        using var story = new StoryUnderTest();
        story.Global("name", "Ana").Global("score", 3).Global("nothing", null);

        Assert.Equal(expected, story.Logic.InterpolateExpression(story.Episode, text));
    }

    [Fact]
    public void Numbers_are_written_with_a_point_whatever_the_culture()
    {
        using var story = new StoryUnderTest();
        var culture = CultureInfo.CurrentCulture;
        // French writes a decimal comma, so formatting by the current culture would give 3,00
        // here. The finally block puts the old culture back even when the assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            Assert.Equal("3.00\n2.5", story.Logic.InterpolateExpression(story.Episode, "${{1.50 * 2}}\n${{5 / 2}}"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_shipped_choice_statistics_load_into_the_app_state()
    {
        using var story = new StoryUnderTest();
        var resources = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "Content"));

        Assert.True(ChoiceStatistics.Load("1", resources));

        Assert.Equal(0.38, Variables.choicesPercent!["e1_c_name"]![0]!.GetValue<double>());
    }

    [Theory]
    [InlineData("99", null, "are missing")]
    [InlineData("../1", null, "is not an episode number")]
    public void Missing_choice_statistics_stop_with_an_error_and_keep_the_previous_ones(string number, string? content, string message)
    {
        using var story = new StoryUnderTest();
        using var folder = StatisticsFolder(number, content);
        // A marker object is set beforehand so that Assert.Same can show that the failed load did
        // not replace it.
        var kept = Variables.choicesPercent = new System.Text.Json.Nodes.JsonObject();
        using var capture = LogCapture.Begin();

        Assert.False(ChoiceStatistics.Load(number, new ResourceStore(folder.Path)));

        Assert.Same(kept, Variables.choicesPercent);
        Assert.Contains(message, capture.Messages(LogLevel.Error).Last());
    }

    /// <summary>
    /// Here the file exists but cannot be used. Unlike a missing file, that is a warning and Load
    /// returns true. The last three rows are valid JSON whose top level is not an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "are not valid JSON")]
    [InlineData("[0.5, 0.5]", "are not a JSON object")]
    [InlineData("null", "are not a JSON object")]
    [InlineData("0.5", "are not a JSON object")]
    public void Choice_statistics_of_another_shape_count_as_missing_and_the_episode_goes_on(string content, string message)
    {
        using var story = new StoryUnderTest();
        using var folder = StatisticsFolder("5", content);
        using var capture = LogCapture.Begin();

        Assert.True(ChoiceStatistics.Load("5", new ResourceStore(folder.Path)));

        // With no usable statistics, asking for a share gives null rather than an exception.
        Assert.Null(Manager_Choice_Under.Share(Variables.choicesPercent, "q", 0));
        Assert.Empty(capture.Messages(LogLevel.Error));
        Assert.Contains(message, capture.Messages(LogLevel.Warning).Last());
    }

    /// <summary>
    /// Lays out a root folder as ResourceStore expects it, with the file at
    /// Choices/json/number.json. Null content leaves the folder empty, which stands for missing
    /// statistics. The caller owns the folder and must dispose it.
    /// </summary>
    private static TemporaryFolder StatisticsFolder(string number, string? content)
    {
        var folder = new TemporaryFolder();
        if (content is not null)
        {
            Directory.CreateDirectory(System.IO.Path.Combine(folder.Path, "Choices", "json"));
            File.WriteAllText(System.IO.Path.Combine(folder.Path, "Choices", "json", number + ".json"), content);
        }

        return folder;
    }

    private sealed class TemporaryFolder : IDisposable
    {
        /// <summary>
        /// The folder is created along with the object under a unique name, so it exists before any
        /// file is written and tests do not meet in it.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("storyloom-choices-").FullName;

        /// <summary>
        /// Deleting must be recursive, because a folder that still holds files cannot be removed
        /// otherwise.
        /// </summary>
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
