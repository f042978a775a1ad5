/*
 * Checks that a theme's text scale reaches the labels of the lobby and of an episode, that a theme
 * belongs to one world, and that a bad scale is refused. The scaling tests run the same screen
 * twice in fresh harnesses, with the theme left alone and then scaled, and compare font sizes
 * label by label. The helpers set the theme before the screen starts, let time pass, then read the
 * world through FontSizes.
 */
using Storyloom.Engine;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;
using Storyloom.Style;
using Storyloom.Tests.Player;
using Storyloom.Tests.Shell;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Style;

[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class ThemeTests
{
    private const float Scale = 1.5f;

    [Fact]
    public void Every_lobby_text_follows_the_text_scale_of_its_world()
    {
        var standard = LobbyFontSizes(null);
        var scaled = LobbyFontSizes(Theme.Standard.WithTextScale(Scale));

        // Equal key sets come first, so the lookups below cannot miss and a lost or extra label
        // fails here.
        Assert.Equal(standard.Keys.Order(), scaled.Keys.Order());
        // Gathers the mismatches instead of stopping at the first, so one failure names them all;
        // a size of 46 must become 69, within 0.01.
        var fixedSizes = standard.Where(s => MathF.Abs(scaled[s.Key] - (s.Value * Scale)) > 0.01f)
            .Select(s => $"{s.Key}: {s.Value} then {scaled[s.Key]}").ToList();
        Assert.True(fixedSizes.Count == 0, "texts that keep their size:\n" + string.Join("\n", fixedSizes));
    }

    [Fact]
    public void Every_episode_text_follows_the_text_scale_of_its_world()
    {
        var xml = Episode(Slot("a", "q"), Choice("q", Pick("One", "e"), Pick("Two", "e")), End("e"));
        var standard = EpisodeFontSizes(xml, null);
        var scaled = EpisodeFontSizes(xml, Theme.Standard.WithTextScale(Scale));

        // Assert.All passes on an empty collection, so without this a screen with no labels would
        // count as scaled.
        Assert.NotEmpty(standard);
        Assert.All(standard, s => Assert.Equal(s.Value * Scale, scaled[s.Key], 2));
    }

    [Fact]
    public void A_world_keeps_its_own_theme_and_a_new_world_starts_standard()
    {
        using var first = new ShellHarness();
        using var second = new ShellHarness();
        var large = Theme.Standard.WithTextScale(1.25f);

        Theme.Set(first.World, large);

        Assert.Same(large, Theme.Of(first.World));
        Assert.Same(Theme.Standard, Theme.Of(second.World));
        Assert.Equal(46 * 1.25f, Theme.Of(first.World).Type.Heading, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_text_scale_that_is_not_a_positive_number_is_refused(float scale) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Theme.Standard.WithTextScale(scale));

    private static Dictionary<string, float> LobbyFontSizes(Theme? theme)
    {
        using var app = new ShellHarness();
        if (theme is not null)
        {
            Theme.Set(app.World, theme);
        }

        app.Start();
        app.Lobby.Show_Popup_Quit();
        app.Host.StepSeconds(1);
        return FontSizes(app.World);
    }

    private static Dictionary<string, float> EpisodeFontSizes(string xml, Theme? theme)
    {
        using var screen = new EpisodeScreenHarness(xml);
        if (theme is not null)
        {
            Theme.Set(screen.World, theme);
        }

        screen.OpenAndWaitForFirstSlot();
        screen.Tap();
        screen.Host.StepSeconds(2);
        return FontSizes(screen.World);
    }

    // By path and place among same-named siblings: rows and buttons repeat their names.
    private static Dictionary<string, float> FontSizes(World world)
    {
        // The first label at a path keeps the bare path, the next get "#1", "#2" in traversal
        // order, so two runs pair up only if they build their labels in the same order.
        var sizes = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var label in world.Roots.SelectMany(root => root.GetComponentsInChildren<Label>(includeInactive: true)))
        {
            var key = label.Node.Path;
            var n = 0;
            while (!sizes.TryAdd(n == 0 ? key : $"{key}#{n}", label.FontSize))
            {
                n++;
            }
        }

        return sizes;
    }
}
