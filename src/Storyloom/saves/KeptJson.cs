using System.Buffers;
using System.Runtime.InteropServices;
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
    public DeflatedPiece Piece => PieceJoinedIn(null);

    /// <summary>
    /// <see cref="Piece"/>, its bytes joined in <paramref name="scratch"/> (a fresh array when null) when they
    /// are not in one run of memory: the compressor's output depends on how its input is cut into writes,
    /// so it is given the value in one write, as when it was encoded whole.
    /// </summary>
    public DeflatedPiece PieceJoinedIn(ArrayBufferWriter<byte>? scratch)
    {
        if (Volatile.Read(ref _piece) is { } piece)
        {
            return piece;
        }

        DeflatedPiece made;
        if (Contiguous() is { } whole)
        {
            made = DeflatedPiece.Compress(whole.Span);
        }
        else
        {
            scratch ??= new ArrayBufferWriter<byte>(Length);
            scratch.ResetWrittenCount();
            CopyTo(scratch.GetSpan(Length));
            scratch.Advance(Length);
            made = DeflatedPiece.Compress(scratch.WrittenSpan);
        }

        Interlocked.CompareExchange(ref _piece, made, null);
        return _piece!;
    }

    // The bytes when the segments follow one another in one array (a value as it was encoded), else null.
    private ReadOnlyMemory<byte>? Contiguous()
    {
        if (_segments.Length == 1)
        {
            return _segments[0];
        }

        if (!MemoryMarshal.TryGetArray(_segments[0], out var first))
        {
            return null;
        }

        var end = first.Offset + first.Count;
        for (var i = 1; i < _segments.Length; i++)
        {
            if (!MemoryMarshal.TryGetArray(_segments[i], out var next) || next.Array != first.Array || next.Offset != end)
            {
                return null;
            }

            end += next.Count;
        }

        return first.Array.AsMemory(first.Offset, end - first.Offset);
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
