/*
 * Encodes a canvas as a PNG in stages, each needing the whole result of the one before: pack the
 * pixels, filter every row, deflate, then write the signature and the chunks. Write drives this
 * and returns the file length in bytes. Paeth serves the filter search, while Chunk frames each
 * block with a length and a checksum that Crc takes from a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace ArtGen.Raster;

/// <summary>
/// Writes PNGs with per-row filter choice and the strongest deflate the platform has, so the
/// shipped pictures stay small. Opaque pictures are stored as RGB.
/// </summary>
public static class PngWriter
{
    public static long Write(Canvas canvas, string file)
    {
        bool opaque = canvas.IsOpaque();
        int bpp = opaque ? 3 : 4;
        var rgba = canvas.ToRgba8();
        int w = canvas.W, h = canvas.H, stride = w * bpp;
        var raw = new byte[stride * h];
        for (int i = 0, j = 0; i < w * h; i++)
        {
            raw[j++] = rgba[i * 4];
            raw[j++] = rgba[i * 4 + 1];
            raw[j++] = rgba[i * 4 + 2];
            if (!opaque)
            {
                raw[j++] = rgba[i * 4 + 3];
            }
        }
        var filtered = new byte[(stride + 1) * h];
        var cand = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            long bestScore = long.MaxValue;
            byte bestType = 0;
            // Tries the five PNG filters and keeps the row with the smallest sum of residuals read
            // as signed bytes, so 250 counts as 6. The strict comparison lets the lower type win a
            // tie.
            for (byte type = 0; type < 5; type++)
            {
                long score = 0;
                for (int x = 0; x < stride; x++)
                {
                    int cur = raw[y * stride + x];
                    // Neighbours come from the unfiltered bytes, because a decoder has already
                    // restored those when it undoes this one. Outside the picture they count as 0.
                    int a = x >= bpp ? raw[y * stride + x - bpp] : 0;
                    int b = y > 0 ? raw[(y - 1) * stride + x] : 0;
                    int c = x >= bpp && y > 0 ? raw[(y - 1) * stride + x - bpp] : 0;
                    int pred = type switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                    byte v = (byte)(cur - pred);
                    cand[x] = v;
                    score += v < 128 ? v : 256 - v;
                }
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    Array.Copy(cand, best, stride);
                }
            }
            filtered[y * (stride + 1)] = bestType;
            Array.Copy(best, 0, filtered, y * (stride + 1) + 1, stride);
        }
        using var z = new MemoryStream();
        // The inner block disposes the compressor before z is read, since disposal writes the last
        // of the deflate data and the zlib trailer.
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zs.Write(filtered);
        }
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        using var fs = File.Create(file);
        fs.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits per channel, then colour type 2 for RGB or 6 for RGBA, which must agree with
        // bpp. The last three bytes stay 0: deflate, standard filtering, no interlace.
        ihdr[8] = 8;
        ihdr[9] = (byte)(opaque ? 2 : 6);
        Chunk(fs, "IHDR", ihdr);
        Chunk(fs, "IDAT", z.ToArray());
        Chunk(fs, "IEND", []);
        return fs.Length;
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a=10, b=20, c=12, p is 18 and the distances are 8, 2 and 6, so b is chosen. Ties
        // must go to a, then b, or decoders would rebuild different bytes.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var head = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length; the running value passes from one
        // to the other and is inverted only at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, head), data) ^ 0xFFFFFFFFu;
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }
}
