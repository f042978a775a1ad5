/*
 * Plays generated episodes through StoryPath and compares what Describe tells with an exact line
 * of text. Slot, Choice and Panel build the XML pieces and Run chains numbered slots, so each
 * theory row sets the length of both stretches with two numbers. The episode is stretch a, panel
 * first, stretch b, panel second, then the end.
 */
using Storyloom.Authoring;

namespace Storyloom.Tests.Authoring;

/// <summary>How a story test tells the path that led to a failure.</summary>
public sealed class StoryPathTests
{
    private const string Boxes = """<margin top="0" bottom="0" left="0" right="0"/><padding top="0" bottom="0" left="0" right="0"/>""";

    private static string Slot(string id, string next) =>
        $"""<passage id="{id}" type="narration"><format height="1920"/><next>{next}</next><background/><textes><t><text>{id}</text>{Boxes}</t></textes></passage>""";

    private static string Choice(string text, string target) =>
        $"""<choice><format height="150"/><entities/><background/><margin top="0" bottom="0" left="0" right="0"/><text>{text}</text><target>{target}</target></choice>""";

    private static string Panel(string id, string target) =>
        $"""<passage id="{id}" type="choice"><format height="600"/><choices>{Choice("On.", target)}{Choice("Stay.", "end")}</choices></passage>""";

    // "{prefix}1" to "{prefix}{count}" in a row, the last going on to next.
    private static string Run(string prefix, int count, string next) =>
        string.Concat(Enumerable.Range(1, count).Select(i => Slot(prefix + i, i == count ? next : prefix + (i + 1))));

    /// <summary>
    /// A run of 3 is told whole. Of 40 slots the first 16 and the last 8 are told, so 40 - 24 = 16
    /// are left out; of 30 slots 6 are left out.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "a1 > a2 > a3 > first [#1 \"On.\"] > b1 > b2 > b3 > second [#1 \"On.\"] > end")]
    // Long stretches are cut, the picks between them kept: they are what a failing case is mended by.
    [InlineData(40, 30, "a1 > a2 > a3 > a4 > a5 > a6 > a7 > a8 > a9 > a10 > a11 > a12 > a13 > a14 > a15 > a16 > … 16 more … > a33 > a34 > a35 > a36 > a37 > a38 > a39 > a40 > first [#1 \"On.\"] > b1 > b2 > b3 > b4 > b5 > b6 > b7 > b8 > b9 > b10 > b11 > b12 > b13 > b14 > b15 > b16 > … 6 more … > b23 > b24 > b25 > b26 > b27 > b28 > b29 > b30 > second [#1 \"On.\"] > end")]
    public void The_path_names_every_pick_however_long_the_stretches_between_them(int before, int between, string told)
    {
        var xml = $"""
            <episode>
              {Run("a", before, "first")}{Panel("first", "b1")}{Run("b", between, "second")}{Panel("second", "end")}
              <passage id="end" type="end"/>
            </episode>
            """;

        // Both picks take choice 1, "On.", which is the only way through both stretches: "Stay."
        // jumps from either panel straight to the end.
        var path = StoryPath.Play(xml, "long.xml", null, [new StoryPick(1, null), new StoryPick(1, null)]);

        Assert.Equal(told, path.Describe());
    }
}
