/*
 * Plays a one-question episode at three window sizes, picks an answer and measures the buttons
 * that result, by geometry first and then by colour. Screen turns a node into a pixel rectangle
 * for the layout checks. For the colour checks, Sample takes one pixel of a picture's art, Behind
 * and Composite stack such samples as the layers of the button, and Contrast scores the result
 * through Luminance and Linear. The colours are therefore computed from textures and tints, not
 * read back from a drawn frame.
 */
using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Ui;
using Storyloom.Player;
using static Storyloom.Tests.Player.PlayerXml;

namespace Storyloom.Tests.Player;

/// <summary>How a picked panel reads: every text inside its button's rim, every share legible on the face or the bar behind it.</summary>
[Collection(Storyloom.Tests.Story.AppStateCollection.Name)]
public sealed class ChoiceLookTests
{
    // The rim of the button picture, in screen pixels at these sizes: a text box reaching into it reads as sitting on the border.
    private const float Rim = 5;

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2160)]
    [InlineData(540, 960)]
    public void After_a_pick_the_texts_stay_inside_the_rim_and_every_share_reads_at_four_and_a_half_to_one(int width, int height)
    {
        using var screen = new EpisodeScreenHarness(
            Episode(Slot("a", "q"), Choice("q", Pick("Lou", "e"), Pick("Sacha", "e"), Pick("Noa", "e")), End("e")),
            """{ "q": [0.9, 0.05, 0.05] }""", screen: new Vector2(width, height)).Open();
        screen.Tap();
        screen.Host.StepSeconds(0.6f);
        screen.PressChoice(1);
        screen.Host.StepSeconds(1.2f);

        // The shares of 90%, 5% and 5% put a long bar and two short ones through the same checks;
        // index 1, the picked one, is a 5% answer.
        foreach (var button in screen.Panel!.miniManager_Choice)
        {
            var face = Screen(button.Node);
            foreach (var text in new[] { button.label!, button.label_Percent! })
            {
                var box = Screen(text.Node);
                // The preferred height is in the label's own units, so it is scaled by the ratio
                // of the box's screen height to its layout height before being compared in pixels.
                var needed = text.GetPreferredSize(text.Rect.Width).Y * box.Height / text.Rect.Height;
                Assert.True(box.YMin >= face.YMin + Rim && box.YMax <= face.YMax - Rim, $"'{text.Text}' at {box} reaches the rim of {face}");
                Assert.True(needed <= box.Height + 1, $"'{text.Text}' needs {needed} in {box.Height}");
            }

            // Y grows upwards: the lower edge of the picked text must be no lower than the middle
            // of the share, so the two boxes may overlap by up to half the share's height.
            Assert.True(Screen(button.label!.Node).YMin >= Screen(button.label_Percent!.Node).Center.Y, "the picked text sits above the share");

            // The share reads on the bare face and on the bar, whichever is behind it.
            var behind = Behind(button.image_Coloration!, Composite(Sample(button.image_Fill!), Sample(button.Node.GetComponent<Picture>()!)));
            var bare = Behind(button.image_Coloration!, Sample(button.Node.GetComponent<Picture>()!));
            foreach (var background in new[] { behind, bare })
            {
                // The label's colour may be translucent, so what the eye sees is its blend with
                // the background, and that blend is what gets measured.
                var ink = Composite(button.label_Percent!.Color, background);
                Assert.True(Contrast(ink, background) >= 4.5, $"'{button.label_Percent.Text}' of '{button.label!.Text}': {Contrast(ink, background):0.00}:1");
            }

            // A bar with no fill has nothing to show, so it is exempt from having to differ from
            // the bare face.
            Assert.True(Contrast(behind, bare) >= 1.15 || button.image_Fill!.FillAmount == 0, $"the bar of '{button.label!.Text}' does not show on its face");
        }
    }

    private static Rect Screen(Node node)
    {
        // Taking the minimum and maximum of two opposite corners keeps the rectangle valid even if
        // a node is flipped.
        var (bl, _, tr, _) = node.Rect.WorldCorners;
        return Rect.FromMinMax(Vector2.Min(bl, tr), Vector2.Max(bl, tr));
    }

    // The picture's colour at the middle of its art, tinted as drawn.
    private static Color Sample(Picture picture)
    {
        if (picture.Sprite is not { } sprite)
        {
            return picture.Color;
        }

        var texture = sprite.Texture;
        // Row times texture width plus column, times four bytes a pixel. A 20 by 20 sprite at (10,
        // 0) in a texture 100 wide gives (10 * 100 + 20) * 4 = 4080.
        var at = (((sprite.Y + (sprite.PixelHeight / 2)) * texture.Width) + sprite.X + (sprite.PixelWidth / 2)) * 4;
        var pixel = Color.FromBytes(texture.Pixels[at], texture.Pixels[at + 1], texture.Pixels[at + 2], texture.Pixels[at + 3]);
        return pixel * picture.Color;
    }

    private static Color Behind(Picture overlay, Color under) => Composite(Sample(overlay), under);

    /// <summary>
    /// The result is opaque and the alpha of the lower colour is ignored, so the bottom layer has
    /// to be a solid one.
    /// </summary>
    private static Color Composite(Color over, Color under) =>
        new(Mix(over.R, under.R, over.A), Mix(over.G, under.G, over.A), Mix(over.B, under.B, over.A), 1);

    private static float Mix(float over, float under, float alpha) => (over * alpha) + (under * (1 - alpha));

    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        // Lighter over darker, so the order of the arguments does not matter: black and white give
        // 1.05 / 0.05 = 21, equal colours give 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    /// <summary>
    /// Undoes the sRGB curve, as luminance weights apply only to linear light; channels are
    /// expected between 0 and 1.
    /// </summary>
    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
