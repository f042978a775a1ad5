/*
 * Checks how a Label turns its text into placed glyphs and, in the last tests, into drawn quads.
 * The expected numbers come from the same font face the label uses: Width adds up advances and
 * kerning, and LineHeight times the size gives a line's height. Label builds a label on a wide
 * rectangle, and Measure narrows it and returns the layout. Glyphs that share a Baseline are
 * treated as one line. The drawing tests also need a Canvas, BuildDrawList switched on and a host
 * step before the quads are read.
 */
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Text;
using Storyloom.Engine.Ui;

namespace Storyloom.Engine.Tests;

public class TextLayoutTests
{
    /// <summary>
    /// Shared by the labels and by Width, so measured and laid-out widths are in the same scale.
    /// </summary>
    private const float Size = 40;

    [Fact]
    public void The_system_family_has_real_bold_and_italic_faces_covering_french_marks()
    {
        var family = FontLibrary.Get(null);

        Assert.True(family.HasFace(FontStyle.Bold));
        Assert.True(family.HasFace(FontStyle.Italic));
        // A family that fell back to its regular face for bold would return the same object here.
        Assert.NotSame(family.Regular, family.Resolve(FontStyle.Bold).Face);
        Assert.All("«»’…éèçœ\u00A0\u202F", c => Assert.True(family.Regular.HasGlyph(c), $"no glyph for U+{(int)c:X4}"));
    }

    [Fact]
    public void A_text_wraps_at_spaces_and_its_preferred_height_is_its_lines()
    {
        using var test = new TestWorld();
        var label = Label(test, "one two three four five six");
        var face = FontLibrary.Get(null).Regular;
        var wordsWidth = Width(face, "one two three");

        Assert.Equal(face.LineHeight * Size, label.GetPreferredHeight(100000), 2);

        // The extra unit keeps rounding from pushing the third word down. Six words then make two
        // lines of three.
        var height = label.GetPreferredHeight(wordsWidth + 1);
        var lines = (int)MathF.Round(height / (face.LineHeight * Size));
        Assert.Equal(2, lines);
        Assert.Equal(2 * face.LineHeight * Size, height, 2);
        Assert.True(label.GetPreferredSize(wordsWidth + 1).X <= wordsWidth + 1);
    }

    [Fact]
    public void A_word_wider_than_the_box_is_cut_between_characters()
    {
        using var test = new TestWorld();
        var label = Label(test, "abcdefghijklmnopqrstuvwxyz");
        var face = FontLibrary.Get(null).Regular;

        // The box is exactly ten letters wide and the text has no space to break at, so 26 letters
        // need three lines. The glyph count shows that cutting loses no letter.
        var layout = Measure(label, Width(face, "abcdefghij"));

        Assert.Equal(3, layout.LineCount);
        Assert.Equal(26, layout.Glyphs.Count);
    }

    [Fact]
    public void No_break_spaces_keep_words_together()
    {
        using var test = new TestWorld();
        var face = FontLibrary.Get(null).Regular;
        // Both texts get room for "Il dit :" and one unit more, so "oui" has to go to the next
        // line.
        var width = Width(face, "Il dit :") + 1;
        var breakable = Label(test, "Il dit : oui");
        var glued = Label(test, "Il dit\u00A0: oui");

        // Finds the last glyph on the baseline of the first one, which is the end of the first
        // line. Spaces leave no glyph, so the colon is expected and not the space after it.
        var lastOfFirstLine = Measure(breakable, width).Glyphs.Last(g => g.Baseline == Measure(breakable, width).Glyphs[0].Baseline).Codepoint;
        var gluedLayout = Measure(glued, width);
        var colon = gluedLayout.Glyphs.Single(g => g.Codepoint == ':');
        var t = gluedLayout.Glyphs.Single(g => g.Codepoint == 't');

        Assert.Equal(':', lastOfFirstLine);
        Assert.Equal(t.Baseline, colon.Baseline);
    }

    [Fact]
    public void Justified_lines_reach_both_edges_except_the_last_line_of_a_paragraph()
    {
        using var test = new TestWorld();
        // Lines of the same words, so each full line has the same few units to spread.
        var label = Label(test, "aaa bbb ccc aaa bbb ccc aaa bbb");
        var face = FontLibrary.Get(null).Regular;
        // Three words leave two gaps, so the 30 spare units widen each gap by 15. The eight words
        // fall into lines of three, three and two.
        var box = Width(face, "aaa bbb ccc") + 30;
        label.HorizontalAlignment = HorizontalAlignment.Justified;
        label.Rect.SizeDelta = new System.Numerics.Vector2(box, 1000);

        var layout = label.Layout;
        var lines = layout.Glyphs.GroupBy(g => g.Baseline).ToList();

        Assert.True(lines.Count >= 3);
        foreach (var line in lines.SkipLast(1))
        {
            var last = line.Last();
            // A glyph's X is its left side, so its advance is added to get the right end of the
            // line.
            Assert.Equal(box, last.X + face.Advance(last.Codepoint) * Size, 2);
        }

        var final = lines[^1].Last();
        // The closing line holds two words and keeps its natural width, well short of the edge.
        Assert.True(final.X + face.Advance(final.Codepoint) * Size < box - 1);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(200, false)]
    public void A_justified_line_is_stretched_to_the_edge_unless_its_gaps_would_gape(float slack, bool stretched)
    {
        using var test = new TestWorld();
        // The long last word goes to the next line. That leaves "aaa bbb" as a full line with a
        // single gap, and not as the last line, which would not be stretched anyway.
        var label = Label(test, "aaa bbb cccccccccccccccccccccccc");
        var face = FontLibrary.Get(null).Regular;
        var box = Width(face, "aaa bbb") + slack;
        label.HorizontalAlignment = HorizontalAlignment.Justified;
        label.Rect.SizeDelta = new System.Numerics.Vector2(box, 1000);

        var glyphs = label.Layout.Glyphs;
        var firstB = glyphs.First(g => g.Codepoint == 'b');
        var lastB = glyphs.Last(g => g.Codepoint == 'b');

        Assert.Equal(firstB.Baseline, glyphs[0].Baseline);
        Assert.NotEqual(glyphs[^1].Baseline, firstB.Baseline);
        var natural = Width(face, "aaa ");
        // The single gap takes the whole slack: with 10 the first b moves right by 10, while with
        // 200 the line is left alone and b stays at its natural place.
        Assert.Equal(stretched ? natural + slack : natural, firstB.X, 1);
        Assert.Equal(stretched, MathF.Abs(lastB.X + face.Advance('b') * Size - box) < 0.5f);
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, 0)]
    [InlineData(HorizontalAlignment.Center, 0.5f)]
    [InlineData(HorizontalAlignment.Right, 1)]
    public void A_line_is_placed_by_the_horizontal_alignment(HorizontalAlignment alignment, float share)
    {
        using var test = new TestWorld();
        var label = Label(test, "word");
        label.HorizontalAlignment = alignment;
        label.Rect.SizeDelta = new System.Numerics.Vector2(1000, 200);
        var width = Width(FontLibrary.Get(null).Regular, "word");

        // The free space beside the word is multiplied by the share: none of it lies to the left
        // for Left, half for Center and all for Right.
        Assert.Equal((1000 - width) * share, label.Layout.Glyphs[0].X, 2);
    }

    [Fact]
    public void Tags_set_bold_italic_colour_and_size_and_a_br_breaks_the_line()
    {
        using var test = new TestWorld();
        var family = FontLibrary.Get(null);
        // The colour's last two digits are alpha: 0x80 is 128 of 255. The u tag is not one the
        // parser handles, so it is expected to stay as visible characters.
        var label = Label(test, "<b>B</b><i>I</i><color=#ff000080>C</color><size=80>S</size><br>N <u>x</u>");

        var glyphs = Measure(label, float.PositiveInfinity).Glyphs;
        // Characters such as '<' and 'u' occur more than once, so the first glyph of each group is
        // taken.
        var byChar = glyphs.GroupBy(g => (char)g.Codepoint).ToDictionary(g => g.Key, g => g.First());

        Assert.Same(family.Resolve(FontStyle.Bold).Face, byChar['B'].Face);
        Assert.Same(family.Resolve(FontStyle.Italic).Face, byChar['I'].Face);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), byChar['C'].Color);
        Assert.Equal(80, byChar['S'].Size);
        Assert.Equal(Size, byChar['N'].Size);
        // Y grows upwards, so the line after the break has the smaller baseline.
        Assert.True(byChar['N'].Baseline < byChar['B'].Baseline);
        // Neither the br tag nor the space after N leaves a glyph.
        Assert.Equal("BICSN<u>x</u>", new string([.. glyphs.Select(g => (char)g.Codepoint)]));
    }

    [Fact]
    public void The_preferred_height_of_a_taller_size_tag_grows_its_line()
    {
        using var test = new TestWorld();
        var face = FontLibrary.Get(null).Regular;
        var plain = Label(test, "abc").GetPreferredHeight(1000);
        var big = Label(test, "a<size=80>b</size>c").GetPreferredHeight(1000);

        Assert.Equal(face.LineHeight * Size, plain, 2);
        // The tallest character sets the height of the whole line: one letter at 80 doubles it
        // from the plain 40.
        Assert.Equal(face.LineHeight * 80, big, 2);
    }

    [Fact]
    public void Vertical_alignment_moves_the_drawn_glyphs_within_the_rectangle()
    {
        using var test = new TestWorld();
        test.World.BuildDrawList = true;
        var canvas = test.Root("Canvas");
        canvas.AddComponent<Canvas>();
        var label = canvas.AddChild("Label").AddComponent<Label>(l => { l.Text = "x"; l.FontSize = Size; });
        label.Rect.SizeDelta = new System.Numerics.Vector2(400, 600);

        // Each call lays out and draws one frame, then reads the top of the only letter. Comparing
        // two such readings cancels the letter's own offset inside its line, leaving the shift of
        // the line.
        float GlyphTop(VerticalAlignment alignment)
        {
            label.VerticalAlignment = alignment;
            test.Host.Step();
            return test.World.DrawList.Quads[0].TopLeft.Y;
        }

        var top = GlyphTop(VerticalAlignment.Top);
        var middle = GlyphTop(VerticalAlignment.Middle);
        var bottom = GlyphTop(VerticalAlignment.Bottom);
        var lineHeight = FontLibrary.Get(null).Regular.LineHeight * Size;

        // The free height is 600 less one line. Middle lowers the line by half of it and Bottom by
        // all of it, and lower means a smaller Y.
        Assert.Equal((600 - lineHeight) / 2, top - middle, 1);
        Assert.Equal(600 - lineHeight, top - bottom, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_text_far_taller_than_the_screen_draws_only_the_lines_on_screen(bool clipped)
    {
        using var test = new TestWorld(screen: new System.Numerics.Vector2(540, 960));
        test.World.BuildDrawList = true;
        var canvas = test.Root("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = canvas.AddChild("Holder");
        holder.Rect.AnchorMin = System.Numerics.Vector2.Zero;
        holder.Rect.AnchorMax = System.Numerics.Vector2.One;
        if (clipped)
        {
            holder.AddComponent<Clip>();
        }

        var lines = string.Join("<br>", Enumerable.Repeat("abcdefghij", 2000));
        var label = holder.AddChild("Label").AddComponent<Label>(l => { l.Text = lines; l.FontSize = Size; });
        // Anchored and pivoted at the top edge, the label hangs down from the top of the screen,
        // with its height set to all 2000 lines so that most of it lies below the screen.
        label.Rect.AnchorMin = new System.Numerics.Vector2(0, 1);
        label.Rect.AnchorMax = System.Numerics.Vector2.One;
        label.Rect.Pivot = new System.Numerics.Vector2(0.5f, 1);
        label.Rect.SizeDelta = new System.Numerics.Vector2(0, 2000 * FontLibrary.Get(null).Regular.LineHeight * Size);

        test.Host.Step();
        var quads = test.World.DrawList.Quads;
        // The screen height counts as 1920 in label units, while the quads checked below are in
        // the 960-high scale of the screen.
        var screenLines = 1920 / (FontLibrary.Get(null).Regular.LineHeight * Size);

        // The layout still holds all 2000 lines of ten letters; it is the draw list that is cut
        // down, to the visible lines and at most four more.
        Assert.Equal(20000, label.Layout.Glyphs.Count);
        Assert.InRange(quads.Length, 10 * screenLines, 10 * (screenLines + 4));
        Assert.All(quads.ToArray(), q => Assert.InRange(q.TopLeft.Y, -100, 1060));
    }

    /// <summary>
    /// The wide rectangle keeps a text on one line until a test narrows it.
    /// </summary>
    private static Label Label(TestWorld test, string text)
    {
        var label = test.Root("Label").AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = Size;
        });
        label.Rect.SizeDelta = new System.Numerics.Vector2(10000, 1000);
        return label;
    }

    /// <summary>
    /// Resizes the label itself, so the new width and wrapping stay in force after the call. An
    /// infinite width switches wrapping off and uses a large finite rectangle, replacing the
    /// infinite one before the layout is read.
    /// </summary>
    private static TextLayout Measure(Label label, float width)
    {
        label.Rect.SizeDelta = new System.Numerics.Vector2(width, 1000);
        label.WordWrap = true;
        if (!float.IsFinite(width))
        {
            label.WordWrap = false;
            label.Rect.SizeDelta = new System.Numerics.Vector2(100000, 1000);
        }

        return label.Layout;
    }

    /// <summary>
    /// Adds each character's advance and, from the second on, its kerning with the one before,
    /// scaled to Size. An empty text gives 0. It reads one char at a time, so it suits texts
    /// without surrogate pairs.
    /// </summary>
    private static float Width(FontFace face, string text)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            width += face.Advance(text[i]) * Size + (i > 0 ? face.Kerning(text[i - 1], text[i]) * Size : 0);
        }

        return width;
    }
}
