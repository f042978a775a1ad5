/*
 * Runs expressions one after another through the same story logic and changes the episode's
 * variables in between. Values travel both ways: an evaluation reads the Var objects of the global
 * and local tables and afterwards writes results back into them, so the tests check both the
 * returned value and the Var fields. A failing evaluation does not throw to its caller but logs an
 * error, which LogCapture records from the moment it begins. The collection attribute keeps these
 * tests from running in parallel with others of the same collection.
 */
using Storyloom.Engine.Logging;
using Storyloom.JsExpr;
using Storyloom.Logic;
using Storyloom.Tests.Story;

namespace Storyloom.Tests.Logic;

/// <summary>
/// The story logic keeps its expression table between evaluations; every evaluation must still see
/// the episode's variables as they are now, exactly as a table built for it would.
/// </summary>
[Collection(AppStateCollection.Name)]
public class KeptTableTests
{
    [Fact]
    public void A_value_changed_outside_the_logic_between_two_evaluations_is_the_one_read()
    {
        using var story = new StoryUnderTest();
        story.Global("trust", 1).Global("name", "Lou").Global("seen", false);
        // This first evaluation matters: it gives the logic a table with the old values, which the
        // changes below must then get past.
        Assert.False(story.Logic.EvalExpression<bool>(story.Episode, "trust >= 3 && seen"));

        // The fields are set straight on the Var objects, so the logic is not told of the change.
        story.Episode.D_Global_Current["trust"].valueInt = 5;
        story.Episode.D_Global_Current["seen"].valueBool = true;
        story.Episode.D_Global_Current["name"].valueString = "Iris";

        Assert.True(story.Logic.EvalExpression<bool>(story.Episode, "trust >= 3 && seen"));
        Assert.Equal("Iris", story.Logic.EvalExpression<object>(story.Episode, "name"));
    }

    /// <summary>
    /// Each row holds a label, the change, the expression to read afterwards and its expected
    /// value. Numbers come back as decimal though the Var holds an int, hence 9m. In the last row
    /// the dictionary key stays "x", yet "z" is found: expressions know a variable by its name
    /// field, not by its key.
    /// </summary>
    public static TheoryData<string, Action<Episode>, string, object?> TableChanges => new()
    {
        { "a variable replaced by a new object", e => e.D_Global_Current["x"] = new Var("x", 9), "x", 9m },
        { "a variable added", e => e.D_Local_Current["y"] = new Var("y", "new"), "y", "new" },
        { "the table replaced, as a restored save does", e => e.D_Global_Current = new() { ["x"] = new Var("x", 4) }, "x", 4m },
        { "a variable's type changed", e => { var x = e.D_Global_Current["x"]; x.type = Variables.VariableType.String; x.valueString = "t"; }, "x", "t" },
        { "a variable renamed", e => e.D_Global_Current["x"].name = "z", "z", 1m },
    };

    [Theory]
    [MemberData(nameof(TableChanges))]
    public void A_change_to_the_episodes_tables_between_two_evaluations_is_seen_by_the_next(string change, Action<Episode> apply, string read, object? expected)
    {
        // The label only tells the rows apart in the test report.
        _ = change;
        using var story = new StoryUnderTest();
        story.Global("x", 1);
        Assert.Equal(1m, story.Logic.EvalExpression<object>(story.Episode, "x"));

        apply(story.Episode);

        Assert.Equal(expected, story.Logic.EvalExpression<object>(story.Episode, read));
    }

    [Fact]
    public void A_renamed_variable_is_no_longer_known_by_its_old_name()
    {
        using var story = new StoryUnderTest();
        story.Global("x", 1);
        story.Logic.EvalExpression<object>(story.Episode, "x");
        story.Episode.D_Global_Current["x"].name = "z";
        using var capture = LogCapture.Begin();

        Assert.Null(story.Logic.EvalExpression<object>(story.Episode, "x"));

        Assert.Equal(LogLevel.Error, capture.Lines[1].Level);
    }

    [Fact]
    public void Two_episodes_evaluated_in_turn_each_read_and_write_their_own_variables()
    {
        using var story = new StoryUnderTest();
        story.Global("count", 1);
        var other = new Episode();
        other.D_Global_Current["count"] = new Var("count", 100);

        // Taking turns makes the logic change episode at every call. The counts end at 1 + 3 * 1 =
        // 4 and 100 + 3 * 10 = 130; a value carried over from the other episode would upset both.
        for (var i = 0; i < 3; i++)
        {
            story.Logic.EvalExpression<object>(story.Episode, "count += 1");
            story.Logic.EvalExpression<object>(other, "count += 10");
        }

        Assert.Equal(4, story.Episode.D_Global_Current["count"].valueInt);
        Assert.Equal(130, other.D_Global_Current["count"].valueInt);
    }

    [Fact]
    public void An_array_result_keeps_its_values_after_later_evaluations()
    {
        using var story = new StoryUnderTest();
        story.Global("x", 1);

        // The result is handed out as JsValue objects. They must keep the 1 they had, even though
        // x itself becomes 7 in the next evaluation.
        var array = Assert.IsType<JsValue[]>(story.Logic.EvalExpression<object>(story.Episode, "[x, x]"));
        story.Logic.EvalExpression<object>(story.Episode, "x = 7");
        story.Logic.EvalExpression<object>(story.Episode, "x + 1");

        Assert.Equal([1m, 1m], array.Select(v => v.Unbox()));
        Assert.Equal(7, story.Episode.D_Global_Current["x"].valueInt);
    }

    [Fact]
    public void A_value_the_variable_cannot_take_leaves_no_trace_in_the_next_evaluation()
    {
        using var story = new StoryUnderTest();
        story.Global("x", 1);
        using var capture = LogCapture.Begin();

        story.Logic.EvalExpression<object>(story.Episode, "x = [1, 2]");
        // The next evaluation starts from the Var, which still holds 1, and not from the rejected
        // array, so the sum is 2.
        var next = story.Logic.EvalExpression<object>(story.Episode, "x + 1");

        Assert.Equal(2m, next);
        Assert.Equal(1, story.Episode.D_Global_Current["x"].valueInt);
        Assert.Contains(capture.Lines, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void A_global_hidden_by_a_local_of_another_type_fails_its_write_back_at_every_evaluation()
    {
        using var story = new StoryUnderTest();
        // Within an expression the local x hides the global one. The write-back then offers the
        // local's 3 to the global text variable of the same name, which cannot hold it.
        story.Global("x", "text").Global("after", 0).Local("x", 3);
        using var capture = LogCapture.Begin();

        story.Logic.EvalExpression<object>(story.Episode, "after = 1");
        story.Logic.EvalExpression<object>(story.Episode, "after = 2");

        Assert.Equal(
            [
                (LogLevel.Information, "Evaluate: after = 1"),
                (LogLevel.Error, "Cannot store the number 3 in the text variable \"x\"."),
                (LogLevel.Information, "Evaluate: after = 2"),
                (LogLevel.Error, "Cannot store the number 3 in the text variable \"x\"."),
            ],
            capture.Lines);
        // The failure at x keeps the assignment to after from arriving, so it is 0 and neither 1
        // nor 2.
        Assert.Equal(0, story.Episode.D_Global_Current["after"].valueInt);
    }

    [Fact]
    public void A_global_hidden_by_a_local_takes_the_locals_value_even_when_nothing_is_assigned()
    {
        using var story = new StoryUnderTest();
        story.Global("x", 1).Local("x", 3);

        story.Logic.EvalExpression<bool>(story.Episode, "x == 3");
        // Setting the global to 5 shows that the second evaluation writes back too, although the
        // expression assigns nothing and the local is still 3.
        story.Episode.D_Global_Current["x"].valueInt = 5;
        story.Logic.EvalExpression<bool>(story.Episode, "x == 3");

        Assert.Equal(3, story.Episode.D_Global_Current["x"].valueInt);
        Assert.Equal(3, story.Episode.D_Local_Current["x"].valueInt);
    }

    [Fact]
    public void A_variable_assigned_in_one_evaluation_is_written_back_and_left_alone_by_the_next()
    {
        using var story = new StoryUnderTest();
        story.Global("trust", 2).Global("seen", false);

        story.Logic.EvalExpression<object>(story.Episode, "trust = trust + 0.5");
        story.Logic.EvalExpression<bool>(story.Episode, "seen");

        // The variable holds an int, so 2.5 is stored as 2, and the evaluation of "seen" does not
        // disturb it. The next sum starts from that 2: 2 + 1.5 = 3.5 is stored as 4. Halves thus
        // go to the even neighbour.
        Assert.Equal(2, story.Episode.D_Global_Current["trust"].valueInt);
        story.Logic.EvalExpression<object>(story.Episode, "trust += 1.5");
        Assert.Equal(4, story.Episode.D_Global_Current["trust"].valueInt);
    }
}
