using System.Buffers.Binary;
using System.IO.Compression;

namespace Storyloom.Saves;

/// <summary>
/// A run of the content compressed on its own and ended on a byte boundary without closing the
/// deflate stream, so runs compressed at different times join into one valid gzip stream: a save
/// compresses only the record it changes and copies the others' compressed bytes through.
/// </summary>
internal sealed class DeflatedPiece
{
    private const int GzipHeaderLength = 10;

    private DeflatedPiece(byte[] deflated, uint crc, int length)
    {
        Deflated = deflated;
        Crc = crc;
        Length = length;
        Shift = Crc32Combine.ShiftFor(length);
    }

    /// <summary>The deflate blocks, none of them final; no back-reference reaches before them.</summary>
    public byte[] Deflated { get; }

    /// <summary>The CRC-32 of the uncompressed bytes.</summary>
    public uint Crc { get; }

    /// <summary>How many bytes the piece holds uncompressed.</summary>
    public int Length { get; }

    /// <summary>What the checksum of the content before the piece is multiplied by to join the piece's own (<see cref="Crc32Combine.ShiftFor"/>).</summary>
    public uint Shift { get; }

    /// <summary>Compresses <paramref name="first"/> followed by <paramref name="second"/> as one piece.</summary>
    public static DeflatedPiece Compress(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second = default)
    {
        var length = first.Length + second.Length;
        if (length == 0)
        {
            // The compressor writes nothing at all for nothing; the CRC of no bytes is zero.
            return new DeflatedPiece([], 0, 0);
        }

        var output = new MemoryStream(Math.Max(256, length / 4));
        int flushed;
        using (var gzip = new GZipStream(output, SaveFileCipher.Compression, leaveOpen: true))
        {
            gzip.Write(first);
            gzip.Write(second);
            // A sync flush: every byte so far is out, in non-final blocks, ending on a byte boundary.
            gzip.Flush();
            flushed = (int)output.Length;
        }

        return Finish(output, flushed, length);
    }

    private static DeflatedPiece Finish(MemoryStream output, int flushed, int length)
    {
        // The finished gzip stream ends with the checksum and the length of what went in; that the
        // compressor worked it out spares a CRC implementation of our own.
        var bytes = output.GetBuffer();
        var total = (int)output.Length;
        if (flushed < GzipHeaderLength || bytes[0] != 0x1F || bytes[1] != 0x8B || bytes[2] != 0x08 || bytes[3] != 0
            || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(total - 4)) != length)
        {
            throw new InvalidOperationException("the compressor wrote a gzip stream of an unexpected shape");
        }

        var crc = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(total - 8));
        return new DeflatedPiece(bytes.AsSpan(GzipHeaderLength, flushed - GzipHeaderLength).ToArray(), crc, length);
    }
}
