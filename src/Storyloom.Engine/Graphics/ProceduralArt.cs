namespace Storyloom.Engine.Graphics;

/// <summary>
/// Pictures drawn in code, white so a picture's colour tints them: rounded boxes for nine-slicing, rings,
/// discs and gradients. A world makes each shape once and keeps it (<see cref="World.Art"/>): its textures
/// count their users and are uploaded by that world's host, so no other world may hold them.
/// </summary>
public sealed class ProceduralArt
{
    private readonly Dictionary<string, Sprite> _made = [];

    /// <summary>A filled rounded box whose corners are its nine-slice borders.</summary>
    public Sprite RoundedBox(int radius = 24) =>
        Make($"box {radius}", () => Box(radius, thickness: 0));

    /// <summary>The outline of a rounded box, <paramref name="thickness"/> pixels wide.</summary>
    public Sprite RoundedFrame(int radius = 24, int thickness = 4) =>
        Make($"frame {radius} {thickness}", () => Box(radius, thickness));

    public Sprite Disc(int diameter = 64) =>
        Make($"disc {diameter}", () => Shape(diameter, diameter, (x, y) => Coverage(Distance(x, y, diameter / 2f, diameter / 2f) - diameter / 2f)));

    /// <summary>Top to bottom, from <paramref name="top"/> to <paramref name="bottom"/>; stretch it over a rectangle.</summary>
    public Sprite VerticalGradient(Color top, Color bottom, int height = 256)
    {
        var key = $"gradient {top} {bottom} {height}";
        return Make(key, () =>
        {
            var pixels = new byte[height * 4];
            for (var y = 0; y < height; y++)
            {
                var c = Color.Lerp(top, bottom, y / (float)(height - 1));
                var rgba = c.ToRgba32();
                pixels[y * 4] = (byte)rgba;
                pixels[y * 4 + 1] = (byte)(rgba >> 8);
                pixels[y * 4 + 2] = (byte)(rgba >> 16);
                pixels[y * 4 + 3] = (byte)(rgba >> 24);
            }

            return new Sprite(new Texture(key, 1, height, pixels) { Permanent = true }, key);
        });
    }

    /// <summary>How many shapes this world has made.</summary>
    internal int Count => _made.Count;

    private Sprite Make(string key, Func<Sprite> make)
    {
        if (!_made.TryGetValue(key, out var sprite))
        {
            sprite = make();
            _made[key] = sprite;
        }

        return sprite;
    }

    private static Sprite Box(int radius, int thickness)
    {
        var size = radius * 2 + 2;
        var sprite = Shape(size, size, (x, y) =>
        {
            // Distance to the rounded outline: negative inside.
            var cx = Math.Clamp(x, radius, size - radius);
            var cy = Math.Clamp(y, radius, size - radius);
            var outside = Distance(x, y, cx, cy) - radius;
            var fill = Coverage(outside);
            return thickness > 0 ? fill * (1 - Coverage(outside + thickness)) : fill;
        });
        return sprite.WithBorder(radius, radius, radius, radius);
    }

    private static Sprite Shape(int width, int height, Func<float, float, float> alpha)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(Math.Clamp(alpha(x + 0.5f, y + 0.5f), 0, 1) * 255);
            }
        }

        return new Sprite(new Texture($"art {width}x{height}", width, height, pixels) { Permanent = true });
    }

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    /// <summary>Antialiased coverage of a pixel at a signed distance from an edge.</summary>
    private static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0, 1);
}
