using System.Text.Json;

namespace Storyloom.Saves;

/// <summary>
/// A JSON value encoded once, that records written later carry as it is: the content neither copies
/// nor compresses it again, it joins its bytes and its compressed piece where the record holds it. The
/// bytes are held in segments (a passage table's run: one member each), so a value that differs from
/// another in one segment shares the others' bytes with it.
/// </summary>
internal sealed class KeptJson
{
    private readonly ReadOnlyMemory<byte>[] _segments;
    private DeflatedPiece? _piece;

    public KeptJson(byte[] utf8)
        : this([utf8], utf8.Length)
    {
    }

    private KeptJson(ReadOnlyMemory<byte>[] segments, int length)
    {
        _segments = segments;
        Length = length;
    }

    /// <summary>The value in segments of its bytes, joined in order.</summary>
    public static KeptJson OfSegments(ReadOnlyMemory<byte>[] segments)
    {
        var length = 0;
        foreach (var segment in segments)
        {
            length += segment.Length;
        }

        return new KeptJson(segments, length);
    }

    public int Length { get; }

    public int SegmentCount => _segments.Length;

    public ReadOnlySpan<byte> Segment(int index) => _segments[index].Span;

    /// <summary>This value with segment <paramref name="index"/> replaced, the others shared; compressed again at its first write.</summary>
    public KeptJson WithSegment(int index, ReadOnlyMemory<byte> bytes)
    {
        var segments = (ReadOnlyMemory<byte>[])_segments.Clone();
        segments[index] = bytes;
        return new KeptJson(segments, Length - _segments[index].Length + bytes.Length);
    }

    /// <summary>Copies the bytes, joined, to the start of <paramref name="destination"/>.</summary>
    public void CopyTo(Span<byte> destination)
    {
        var at = 0;
        foreach (var segment in _segments)
        {
            segment.Span.CopyTo(destination[at..]);
            at += segment.Length;
        }
    }

    /// <summary>The value compressed on its own, made at its first write and shared by every later one.</summary>
    public DeflatedPiece Piece
    {
        get
        {
            if (Volatile.Read(ref _piece) is { } piece)
            {
                return piece;
            }

            Interlocked.CompareExchange(ref _piece, DeflatedPiece.Compress(_segments, Length), null);
            return _piece!;
        }
    }
}

/// <summary>Where a record being encoded carries <see cref="KeptJson"/> values, in the order they were written.</summary>
internal sealed class RecordSplices
{
    private readonly List<(int At, KeptJson[][] Values)> _inserts = [];

    /// <summary>Each insert: where it stands in the encoding, and the kept pieces (in blocks) whose bytes, joined, make its value.</summary>
    internal IReadOnlyList<(int At, KeptJson[][] Values)> Inserts => _inserts;

    /// <summary>Writes <paramref name="value"/> as the next value of <paramref name="writer"/>.</summary>
    public void Insert(Utf8JsonWriter writer, KeptJson value) => Insert(writer, [[value]]);

    /// <summary>
    /// Writes the bytes of <paramref name="pieces"/>, block after block, joined in order, as the next value
    /// of <paramref name="writer"/>. The record keeps the arrays: they must not change afterwards.
    /// </summary>
    public void Insert(Utf8JsonWriter writer, KeptJson[][] pieces)
    {
        // A one-byte stand-in keeps the writer's own state right (the separators that follow); the
        // content puts the kept bytes in its place.
        writer.Flush();
        _inserts.Add(((int)writer.BytesCommitted, pieces));
        writer.WriteRawValue("0"u8, skipInputValidation: true);
        writer.Flush();
    }

    internal void Clear() => _inserts.Clear();
}
