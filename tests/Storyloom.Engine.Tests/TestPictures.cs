using System.Buffers.Binary;
using System.IO.Compression;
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

        // The path needs a folder part; folders that already exist are left as they are.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
    }

    /// <summary>The bytes of a PNG of colours that change from pixel to pixel, so its compressed data is more than a few bytes.</summary>
    public static byte[] VariedPng(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var pixel = i / 4;
            pixels[i] = (byte)(pixel * 7);
            pixels[i + 1] = (byte)(pixel / width * 13);
            pixels[i + 2] = (byte)(pixel * pixel % 251);
            pixels[i + 3] = (byte)(255 - (pixel % 3));
        }

        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Where the data of the first chunk of a type starts in a PNG file's bytes, and its length.</summary>
    public static (int Start, int Length) ChunkData(byte[] png, string type)
    {
        for (var at = 8; at + 12 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) == type)
            {
                return (at + 8, length);
            }

            at += 12 + length;
        }

        throw new ArgumentException($"no {type} chunk", nameof(type));
    }

    /// <summary>Writes every chunk's checksum again, as a writer would after putting wrong data in a chunk.</summary>
    public static byte[] WithChecksums(byte[] png)
    {
        var copy = png.ToArray();
        for (var at = 8; at + 12 <= copy.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(copy.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(at + 8 + length), Crc32(copy.AsSpan(at + 4, 4 + length).ToArray()));
            at += 12 + length;
        }

        return copy;
    }

    /// <summary>
    /// Writes a PNG whose header claims <paramref name="width"/> x <paramref name="height"/> RGBA pixels, with the
    /// compressed data of only its first row: a few hundred bytes that would decode to gigabytes.
    /// </summary>
    public static void WriteClaimingPng(string path, int width, int height)
    {
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 6, which is RGBA. The last three header bytes
        // stay zero: compression, filter and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        var rows = new MemoryStream();
        // The block closes before the bytes are taken, because disposing the compressor writes the
        // end of its data; leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(rows, CompressionLevel.Optimal, leaveOpen: true))
        {
            // One row is a filter byte plus four bytes per pixel, so a width of 100 gives 401
            // bytes.
            zlib.Write(new byte[1 + width * 4]);
        }

        Chunk(file, "IDAT", rows.ToArray());
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data. A 13-byte header
    /// thus has length 13, a 17-byte body and 25 bytes in the file.
    /// </summary>
    private static void Chunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, body);
        data.CopyTo(body, 4);
        file.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        file.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
