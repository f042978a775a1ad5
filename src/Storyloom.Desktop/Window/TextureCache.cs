using Raylib_cs;
using Storyloom.Engine.Graphics;

namespace Storyloom.Desktop.Window;

/// <summary>The GPU copies of our textures: uploaded when first drawn, updated when their pixels change, freed when released.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<int, (Texture2D Gpu, int Version)> _uploaded = [];

    // Textures whose copy is made but only partly filled, by the rows filled so far (top row first).
    private readonly Dictionary<int, int> _partial = [];

    public uint Get(Texture texture)
    {
        if (_partial.Remove(texture.Id, out var filled) && _uploaded.TryGetValue(texture.Id, out var started))
        {
            // Drawn before its upload ahead was done: the rest goes now.
            Fill(started.Gpu, texture, filled, texture.Height - filled);
        }

        if (_uploaded.TryGetValue(texture.Id, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    Raylib.UpdateTexture(entry.Gpu, pixels);
                }

                _uploaded[texture.Id] = (entry.Gpu, texture.Version);
            }

            return entry.Gpu.Id;
        }

        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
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

    /// <summary>
    /// Uploads ahead of its first draw at most <paramref name="rows"/> more rows of a texture; true once the
    /// whole texture is on the GPU. A large picture thus goes up over several frames, none of which pays for
    /// all of it (a full-screen picture is several milliseconds of copying in software GL).
    /// </summary>
    public bool UploadSome(Texture texture, int rows)
    {
        if (!_partial.TryGetValue(texture.Id, out var filled))
        {
            if (_uploaded.ContainsKey(texture.Id))
            {
                return true;
            }

            if (rows >= texture.Height)
            {
                Get(texture);
                return true;
            }

            var id = Rlgl.LoadTexture(null, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0)
            {
                // As a draw would report it, once.
                Get(texture);
                return true;
            }

            var gpu = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            _uploaded[texture.Id] = (gpu, texture.Version);
            filled = 0;
        }

        var band = Math.Min(rows, texture.Height - filled);
        Fill(_uploaded[texture.Id].Gpu, texture, filled, band);
        filled += band;
        if (filled >= texture.Height)
        {
            _partial.Remove(texture.Id);
            return true;
        }

        _partial[texture.Id] = filled;
        return false;
    }

    private static void Fill(Texture2D gpu, Texture texture, int firstRow, int rows)
    {
        if (rows <= 0)
        {
            return;
        }

        fixed (byte* pixels = texture.Pixels)
        {
            Rlgl.UpdateTexture(gpu.Id, 0, firstRow, texture.Width, rows, PixelFormat.UncompressedR8G8B8A8, pixels + (long)firstRow * texture.Width * 4);
        }
    }

    /// <summary>Whether the whole of this texture, as it is now, is on the GPU.</summary>
    public bool IsUploaded(Texture texture) =>
        !_partial.ContainsKey(texture.Id) && _uploaded.TryGetValue(texture.Id, out var entry) && entry.Version == texture.Version;

    public void Release(Texture texture)
    {
        _partial.Remove(texture.Id);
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
        _partial.Clear();
    }
}
