using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Ui;
using Storyloom.Reading;

namespace Storyloom.Tests.Reading;

/// <summary>Every text of a screen against what it is drawn on: the nearest opaque picture at or above it, each of that picture's opaque pixels as tinted.</summary>
internal static class ContrastWalk
{
    /// <summary>The texts of the active scene whose lowest contrast falls under <paramref name="ratio"/>, each named with its path and ratio.</summary>
    public static List<string> Below(World world, float ratio)
    {
        var failures = new List<string>();
        foreach (var label in Labels(world))
        {
            if (Behind(label) is not { } box)
            {
                continue;
            }

            var worst = WorstContrast(label.Color, box);
            if (worst < ratio)
            {
                failures.Add($"{NodePath(label.Node)} \"{label.Text}\": {worst:0.0}:1");
            }
        }

        return failures;
    }

    private static IEnumerable<Label> Labels(World world)
    {
        foreach (var root in world.Scenes.Active.Roots)
        {
            foreach (var label in root.GetComponentsInChildren<Label>())
            {
                if (label.Node.ActiveInHierarchy && label.Text.Trim().Length > 0 && label.Color.A > 0)
                {
                    yield return label;
                }
            }
        }
    }

    /// <summary>The nearest opaque picture at or above the label: what it is drawn on.</summary>
    private static Picture? Behind(Label label)
    {
        for (var node = label.Node; node is not null; node = node.Parent)
        {
            if (node.GetComponent<Picture>() is { Enabled: true, Color.A: >= 0.99f } picture)
            {
                return picture;
            }
        }

        return null;
    }

    /// <summary>The lowest contrast of the text against any opaque pixel of its box picture, tinted as it is drawn.</summary>
    private static float WorstContrast(Color text, Picture box)
    {
        if (box.Sprite is not { } sprite)
        {
            return ContrastRatio.Of(text, box.Color);
        }

        var worst = float.MaxValue;
        var pixels = sprite.Texture.Pixels;
        var step = Math.Max(1, Math.Max(sprite.PixelWidth, sprite.PixelHeight) / 64);
        for (var y = sprite.Y; y < sprite.Y + sprite.PixelHeight; y += step)
        {
            for (var x = sprite.X; x < sprite.X + sprite.PixelWidth; x += step)
            {
                var i = ((y * sprite.Texture.Width) + x) * 4;
                if (pixels[i + 3] < 250)
                {
                    continue;
                }

                var under = Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2]) * box.Color;
                worst = MathF.Min(worst, ContrastRatio.Of(text, under with { A = 1 }));
            }
        }

        return worst == float.MaxValue ? ContrastRatio.Of(text, box.Color) : worst;
    }

    private static string NodePath(Node node) => node.Parent is { } parent ? NodePath(parent) + "/" + node.Name : node.Name;
}
