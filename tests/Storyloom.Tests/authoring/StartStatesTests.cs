using Storyloom.Authoring;

namespace Storyloom.Tests.Authoring;

/// <summary>Which endings of an episode the next one is explored from.</summary>
public sealed class StartStatesTests
{
    private static OrderedDictionary<string, Var> State(int trust, string crew, bool key) => new(StringComparer.Ordinal)
    {
        ["trust"] = new Var("trust", trust),
        ["crew"] = new Var("crew", crew),
        ["hasKey"] = new Var("hasKey", key),
    };

    // A thousand endings in the order a walk finds them; the rare values stand where an even spread
    // of 24 never lands (it takes indices 0, 41, 83, ..., 958).
    private static List<OrderedDictionary<string, Var>> Endings() =>
        Enumerable.Range(0, 1000).Select(i => State(i % 10 == 0 ? 0 : i == 500 ? 7 : 1 + (i % 3), i == 999 ? "Odile" : "Iris", i != 998)).ToList();

    [Fact]
    public void Every_value_a_global_takes_at_some_ending_is_among_the_starts()
    {
        var endings = Endings();

        var starts = StartStates.Choose(endings, 24);

        Assert.Equal(24, starts.Count);
        Assert.Equal(24, starts.Distinct().Count());
        foreach (var name in new[] { "trust", "crew", "hasKey" })
        {
            Assert.Equal(Values(endings, name), Values(starts, name));
        }

        // Kept in the walk's order, so a report lists them as the earlier episode ended.
        var places = starts.Select(s => endings.IndexOf(s)).ToList();
        Assert.Equal(places.Order(), places);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(24)]
    public void Endings_no_more_than_the_bound_are_all_explored(int count)
    {
        var endings = Endings().Take(count).ToList();

        Assert.Equal(endings, StartStates.Choose(endings, 24));
    }

    [Fact]
    public void The_same_endings_give_the_same_starts()
    {
        Assert.Equal(StartStates.Choose(Endings(), 24).Select(Key), StartStates.Choose(Endings(), 24).Select(Key));
    }

    private static string[] Values(List<OrderedDictionary<string, Var>> states, string name) =>
        [.. states.Select(s => StoryWalk.ValueText(s[name])).Distinct().Order(StringComparer.Ordinal)];

    private static string Key(OrderedDictionary<string, Var> state) => string.Join("|", state.Select(v => v.Key + "=" + StoryWalk.ValueText(v.Value)));
}
