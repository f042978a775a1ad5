using System.Buffers.Binary;
using System.IO.Hashing;

namespace Storyloom.Engine.Platform;

/// <summary>
/// What can be known of a PNG file without decoding its pixels: its size, and whether it is whole. A file
/// passes when it is plain enough that only its compressed pixels are left for the decoder to refuse: the
/// signature, one IHDR first, IDAT chunks that start a zlib stream the decoder accepts, an IEND, every chunk
/// within the file and matching its checksum, no palette nor transparency chunk nor other critical chunk.
/// A damaged file (cut short, overwritten, bits flipped) fails here; so does anything unusual, which the
/// caller then simply decodes at once.
/// </summary>
internal static class PngLayout
{
    private const int SignatureLength = 8;
    private const int ChunkOverhead = 12;
    private const uint Ihdr = 0x49484452;
    private const uint Idat = 0x49444154;
    private const uint Iend = 0x49454E44;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Whether <paramref name="file"/> is a whole, plain PNG; its size from its header when it is.</summary>
    public static bool IsWhole(ReadOnlySpan<byte> file, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (!file.StartsWith(Signature))
        {
            return false;
        }

        var at = SignatureLength;
        var first = true;
        var sawData = false;
        while (file.Length - at >= ChunkOverhead)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            if (length > (uint)(file.Length - at - ChunkOverhead))
            {
                return false;
            }

            var typeAndData = file.Slice(at + 4, 4 + (int)length);
            var type = BinaryPrimitives.ReadUInt32BigEndian(typeAndData);
            var data = typeAndData[4..];
            if (Crc32.HashToUInt32(typeAndData) != BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + (int)length)..]))
            {
                return false;
            }

            at += ChunkOverhead + (int)length;
            if (first != (type == Ihdr))
            {
                return false;
            }

            first = false;
            switch (type)
            {
                case Ihdr when length == 13:
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    continue;
                case Idat when !sawData:
                    // The two bytes the decoder checks before it inflates: deflate, no preset dictionary.
                    if (length < 2 || (data[0] & 0x0F) != 8 || ((data[0] << 8) | data[1]) % 31 != 0 || (data[1] & 0x20) != 0)
                    {
                        return false;
                    }

                    sawData = true;
                    continue;
                case Idat:
                    continue;
                case Iend:
                    return sawData && width > 0 && height > 0;
                default:
                    // Ancillary chunks (lower-case first letter) are skipped by the decoder, but tRNS, which it reads.
                    if ((type & 0x20000000) == 0 || type == 0x74524E53)
                    {
                        return false;
                    }

                    continue;
            }
        }

        return false;
    }
}
