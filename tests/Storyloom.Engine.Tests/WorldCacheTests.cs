/*
 * Checks that the art and glyph pages cached while drawing belong to a single world, and that
 * worlds filling one font's tables at the same time still get the right glyphs. Draw is the shared
 * path for the text tests: it builds a world, lays the sample out at three sizes, steps the host
 * once and hands back the quads apart from their textures. That split lets a test demand equal
 * geometry while treating the pages separately.
 */
using System.Numerics;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;

namespace Storyloom.Engine.Tests;

public class WorldCacheTests
{
    // Kerned pairs, accents, typographic marks and characters past the prebaked set and the fast tables.
    private const string Sample = "AVATAR Tôt l’été, « déjà » WAVE… Straße ΩΔλ Жизнь €19 <b>fin</b> <i>Yvonne</i>";

    [Fact]
    public void A_second_world_makes_its_own_procedural_art_and_a_world_keeps_what_it_made()
    {
        using var first = new TestWorld();
        using var second = new TestWorld();

        var box = first.World.Art.RoundedBox(24);

        Assert.Same(box, first.World.Art.RoundedBox(24));
        Assert.NotSame(box, second.World.Art.RoundedBox(24));
        // Two distinct box objects could still share one texture, so the texture is checked by
        // itself; the pixels below must nevertheless match.
        Assert.NotSame(box.Texture, second.World.Art.RoundedBox(24).Texture);
        Assert.Equal(box.Texture.Pixels, second.World.Art.RoundedBox(24).Texture.Pixels);
    }

    [Fact]
    public void A_second_world_draws_text_into_glyph_pages_of_its_own()
    {
        var first = Draw(FontLibrary.Get(null));
        var second = Draw(FontLibrary.Get(null));

        Assert.Equal(first.Quads, second.Quads);
        Assert.Empty(first.Pages.Intersect(second.Pages));
    }

    [Fact]
    public void Worlds_laying_out_text_in_parallel_on_a_fresh_font_get_the_same_glyphs_as_one_alone()
    {
        // The reference comes from a separately loaded family, which leaves the family of each
        // round unmeasured until its tasks start.
        var expected = Draw(FontFamily.Load(FontLocator.Locate(null))).Quads;

        for (var round = 0; round < 3; round++)
        {
            // A font none of them has measured yet: all of them fill its tables at once.
            var family = FontFamily.Load(FontLocator.Locate(null));
            const int Worlds = 8;
            // Holds every task until all eight have arrived, so their first measurements overlap.
            // LongRunning asks for threads outside the pool, since a pool with fewer free threads
            // would keep the early arrivals waiting.
            using var start = new Barrier(Worlds);
            var results = Enumerable.Range(0, Worlds)
                .Select(_ => Task.Factory.StartNew(() =>
                {
                    start.SignalAndWait();
                    return Draw(family).Quads;
                }, TaskCreationOptions.LongRunning))
                .ToArray();

            // GetResult waits for each task and rethrows its exception, so a crash during layout
            // fails the test too.
            Assert.All(results, result => Assert.Equal(expected, result.GetAwaiter().GetResult()));
        }
    }

    /// <summary>Lays out and draws the sample in a new world; the quads without their textures, and the glyph pages.</summary>
    private static (List<(Vector2, Vector2, float, float, float, float)> Quads, HashSet<Texture> Pages) Draw(FontFamily family)
    {
        using var test = new TestWorld(screen: new Vector2(1080, 1920));
        test.World.Fonts.SetDefault(family);
        test.World.BuildDrawList = true;
        var canvas = Widgets.Canvas(test.World.Scenes.Active);
        foreach (var (size, y) in new[] { (40f, 0f), (23f, 300f), (61f, 600f) })
        {
            canvas.AddChild("Text").AnchorAt(0, 0).At(20, y).Size(1000, 280)
                .AddLabel(Sample, size, Color.White, HorizontalAlignment.Justified, VerticalAlignment.Top);
        }

        test.Host.Step();
        var quads = new List<(Vector2, Vector2, float, float, float, float)>();
        var pages = new HashSet<Texture>();
        foreach (var quad in test.World.DrawList.Quads)
        {
            quads.Add((quad.BottomLeft, quad.TopRight, quad.U0, quad.V0, quad.U1, quad.V1));
            // A quad without a texture still counts in the geometry but adds no page.
            if (quad.Texture is { } page)
            {
                pages.Add(page);
            }
        }

        return (quads, pages);
    }
}
