/*
 * Maps each engine texture's Id to its GPU copy and the Version last uploaded. Get uploads on
 * first use, refreshes when the versions differ, and otherwise only looks up. Release and Dispose
 * free the copies, which needs the window's graphics context to be still open.
 */
using Raylib_cs;
using Storyloom.Engine.Graphics;

namespace Storyloom.Desktop.Window;

/// <summary>The GPU copies of our textures: uploaded when first drawn, updated when their pixels change, freed when released.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<int, (Texture2D Gpu, int Version)> _uploaded = [];

    public uint Get(Texture texture)
    {
        if (_uploaded.TryGetValue(texture.Id, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    // Overwrites the pixels in place, so the GPU id stays the same; the size must
                    // be the one first uploaded.
                    Raylib.UpdateTexture(entry.Gpu, pixels);
                }

                _uploaded[texture.Id] = (entry.Gpu, texture.Version);
            }

            return entry.Gpu.Id;
        }

        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            // Borrows the pinned managed pixels, so the upload must finish inside this block and
            // the image must not be unloaded.
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        // A failure is not cached: this call gets the default white texture and the next one tries
        // again.
        if (gpu.Id == 0)
        {
            Engine.Logging.Log.Error($"TEXTURE: failed to upload {texture.Name}");
            return Rlgl.GetTextureIdDefault();
        }

        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        _uploaded[texture.Id] = (gpu, texture.Version);
        return gpu.Id;
    }

    public void Release(Texture texture)
    {
        // Releasing a texture that was never uploaded, or twice, does nothing.
        if (_uploaded.Remove(texture.Id, out var entry))
        {
            Raylib.UnloadTexture(entry.Gpu);
        }
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _uploaded.Values)
        {
            Raylib.UnloadTexture(gpu);
        }

        _uploaded.Clear();
    }
}
