/*
 * Checks that FontLibrary can make glyph atlases ahead of their use and that they equal those made
 * on demand. PrepareAtlases makes them, then either AdoptPrepared takes them in and hands over
 * their pages, or the first Atlas call that needs one takes it.
 */
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;

namespace Storyloom.Engine.Tests;

public sealed class AtlasAheadTests
{
    [Fact]
    public async Task An_atlas_made_ahead_is_the_one_drawn_with_and_holds_the_same_glyphs_as_one_made_on_the_spot()
    {
        var face = FontLibrary.Get(null).Regular;
        var ahead = new FontLibrary(null);
        var onTheSpot = new FontLibrary(null);

        // Size 19 is asked for twice, yet only two pages may come out, one for each size.
        await ahead.PrepareAtlases([face, face, face], [19, 19, 30]).WaitAsync(TimeSpan.FromSeconds(20));
        var pages = new List<Texture>();
        ahead.AdoptPrepared(pages.Add);

        var prepared = ahead.Atlas(face, 19);
        var made = onTheSpot.Atlas(face, 19);
        Assert.Equal(made.Pages.Count, prepared.Pages.Count);
        Assert.Equal(made.Pages[0].Pixels, prepared.Pages[0].Pixels);
        // The page is set equal first, since each library has its own texture object.
        Assert.Equal(made.Get('é'), prepared.Get('é') with { Page = made.Get('é').Page });
        Assert.Contains(prepared.Pages[0], pages);
        Assert.Equal(2, pages.Count(p => p.Name.Contains("19px", StringComparison.Ordinal) || p.Name.Contains("30px", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task An_atlas_not_yet_taken_in_is_taken_by_the_first_draw_that_needs_it_and_one_already_there_is_not_made_again()
    {
        var face = FontLibrary.Get(null).Regular;
        var fonts = new FontLibrary(null);
        var existing = fonts.Atlas(face, 24);

        await fonts.PrepareAtlases([face, face], [24, 26]).WaitAsync(TimeSpan.FromSeconds(20));
        var adopted = new List<Texture>();
        var drawn = fonts.Atlas(face, 26);
        // Nothing is left to hand over: 24 existed before, and the draw has already taken 26.
        fonts.AdoptPrepared(adopted.Add);

        Assert.Same(existing, fonts.Atlas(face, 24));
        Assert.Equal(26, drawn.PixelSize);
        Assert.Empty(adopted);
    }
}
