using System.Runtime.CompilerServices;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;

namespace Storyloom.Style;

/// <summary>
/// In high contrast, the box pictures that carry text (panels, banners, buttons, rows) are drawn as solid
/// dark shapes of their own outline, so no light texture or glow sits behind a text. Other art is left
/// as it is.
/// </summary>
internal static class SolidArt
{
    // The art paths of boxes behind text, and whether the box is a button (a step lighter than a card).
    private static readonly Dictionary<string, bool> Boxes = new(StringComparer.Ordinal)
    {
        ["ui/panel"] = false,
        ["ui/banner"] = false,
        ["ui/row"] = false,
        ["ui/sheet"] = false,
        ["ui/button"] = true,
        ["ui/choice_button"] = true,
    };

    // One solid copy per picture: the art is loaded once per world, and so is its copy.
    private static readonly ConditionalWeakTable<Sprite, Sprite> Copies = new();

    /// <summary>The picture at <paramref name="path"/> as the world's theme draws it: <paramref name="art"/> itself, or its solid copy in high contrast.</summary>
    public static Sprite? For(World world, string path, Sprite? art)
    {
        var palette = Theme.Of(world).Palette;
        if (art is null || palette != Palette.HighContrast || !Boxes.TryGetValue(path, out var button))
        {
            return art;
        }

        var fill = button ? palette.CardHigh : palette.Card;
        return Copies.GetValue(art, a => Solid(a, fill));
    }

    private static Sprite Solid(Sprite art, Color fill)
    {
        var source = art.Texture.Pixels;
        var width = art.PixelWidth;
        var height = art.PixelHeight;
        var pixels = new byte[width * height * 4];
        var (r, g, b) = ((byte)MathF.Round(fill.R * 255), (byte)MathF.Round(fill.G * 255), (byte)MathF.Round(fill.B * 255));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var from = (((art.Y + y) * art.Texture.Width) + art.X + x) * 4;
                var to = ((y * width) + x) * 4;
                pixels[to] = r;
                pixels[to + 1] = g;
                pixels[to + 2] = b;

                // The outline keeps its soft edge; inside, nothing shows through.
                pixels[to + 3] = source[from + 3] >= 250 ? (byte)255 : source[from + 3];
            }
        }

        return new Sprite(new Texture(art.Texture.Name + " (solid)", width, height, pixels), art.Name) { Border = art.Border };
    }
}
