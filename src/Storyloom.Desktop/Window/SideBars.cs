using System.Numerics;
using Raylib_cs;
using Storyloom.Engine.Graphics;
using Color = Raylib_cs.Color;

namespace Storyloom.Desktop.Window;

/// <summary>
/// Fills the bars beside the portrait area of a wide window with the picture behind the current
/// screen, blurred and dimmed, as a reader's eye expects on a desktop monitor rather than black.
/// The blur is two bilinear shrinks into small render targets, redone only when the picture changes.
/// </summary>
internal sealed class SideBars(TextureCache textures) : IDisposable
{
    // Small enough that stretching it back up is a soft blur; two steps avoid the blockiness of one.
    private const int MiddleWidth = 72;
    private const int MiddleHeight = 128;
    private const int SmallWidth = 18;
    private const int SmallHeight = 32;

    /// <summary>Pictures smaller than this on a side are gradients and boxes, not a screen's picture.</summary>
    private const int MinimumPixels = 64;

    private static readonly Color Dim = new(12, 11, 16, 150);

    private RenderTexture2D _middle;
    private RenderTexture2D _small;
    private (uint Texture, float U0, float V0, float U1, float V1) _shown;
    private bool _ready;

    public void Draw(DrawList list, (int X, int Y, int Width, int Height) area, int renderWidth, int renderHeight, Vector2 dpiScale)
    {
        if (area.Width >= renderWidth || !TryPick(list, area, out var quad))
        {
            return;
        }

        var source = (textures.Get(quad.Texture!), quad.U0, quad.V0, quad.U1, quad.V1);
        if (!_ready)
        {
            _middle = Raylib.LoadRenderTexture(MiddleWidth, MiddleHeight);
            _small = Raylib.LoadRenderTexture(SmallWidth, SmallHeight);
            Raylib.SetTextureFilter(_middle.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_small.Texture, TextureFilter.Bilinear);
            _ready = _middle.Id != 0 && _small.Id != 0;
            if (!_ready)
            {
                return;
            }
        }

        if (source != _shown)
        {
            _shown = source;
            Shrink(quad, source.Item1);
        }

        // The blurred picture covers the whole window; the portrait area draws over its middle.
        var scale = new Vector2(1 / MathF.Max(dpiScale.X, 0.01f), 1 / MathF.Max(dpiScale.Y, 0.01f));
        var width = renderWidth * scale.X;
        var height = renderHeight * scale.Y;
        // Scaled to cover the window with its shape kept, as a wallpaper is.
        var fit = MathF.Max(width / SmallWidth, height / SmallHeight);
        var target = new Rectangle((width - SmallWidth * fit) / 2, (height - SmallHeight * fit) / 2, SmallWidth * fit, SmallHeight * fit);
        Raylib.DrawTexturePro(_small.Texture, new Rectangle(0, 0, SmallWidth, -SmallHeight), target, Vector2.Zero, 0, Color.White);
        Raylib.DrawRectangle(0, 0, (int)MathF.Ceiling(width), (int)MathF.Ceiling(height), Dim);
    }

    public void Dispose()
    {
        if (_ready)
        {
            Raylib.UnloadRenderTexture(_middle);
            Raylib.UnloadRenderTexture(_small);
            _ready = false;
        }
    }

    /// <summary>The largest picture of the frame, if it covers a good part of the area.</summary>
    private static bool TryPick(DrawList list, (int X, int Y, int Width, int Height) area, out DrawQuad picked)
    {
        picked = default;
        var best = 0.25f * area.Width * area.Height;
        foreach (ref readonly var quad in list.Quads)
        {
            if (quad.Texture is not { } texture || texture.Width < MinimumPixels || texture.Height < MinimumPixels)
            {
                continue;
            }

            var size = Vector2.Distance(quad.BottomLeft, quad.BottomRight) * Vector2.Distance(quad.BottomLeft, quad.TopLeft);
            if (size > best)
            {
                best = size;
                picked = quad;
            }
        }

        return picked.Texture is not null;
    }

    private void Shrink(in DrawQuad quad, uint texture)
    {
        var gpu = new Texture2D { Id = texture, Width = quad.Texture!.Width, Height = quad.Texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var sourceRect = new Rectangle(quad.U0 * gpu.Width, quad.V0 * gpu.Height, (quad.U1 - quad.U0) * gpu.Width, (quad.V1 - quad.V0) * gpu.Height);
        Raylib.BeginTextureMode(_middle);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(gpu, sourceRect, new Rectangle(0, 0, MiddleWidth, MiddleHeight), Vector2.Zero, 0, Color.White);
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(_small);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(_middle.Texture, new Rectangle(0, 0, MiddleWidth, -MiddleHeight), new Rectangle(0, 0, SmallWidth, SmallHeight), Vector2.Zero, 0, Color.White);
        Raylib.EndTextureMode();
    }
}
