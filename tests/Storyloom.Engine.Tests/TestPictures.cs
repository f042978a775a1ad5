using StbImageWriteSharp;

namespace Storyloom.Engine.Tests;

internal static class TestPictures
{
    /// <summary>Writes a PNG of one colour.</summary>
    public static void WritePng(string path, int width, int height, byte r = 200, byte g = 100, byte b = 50, byte a = 255)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
