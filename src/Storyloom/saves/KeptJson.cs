using System.Text.Json;

namespace Storyloom.Saves;

/// <summary>
/// A JSON value encoded once, that records written later carry as it is: the content neither copies
/// nor compresses it again, it joins its bytes and its compressed piece where the record holds it.
/// </summary>
internal sealed class KeptJson(byte[] utf8)
{
    private DeflatedPiece? _piece;

    public byte[] Utf8 { get; } = utf8;

    /// <summary>The value compressed on its own, made at its first write and shared by every later one.</summary>
    public DeflatedPiece Piece
    {
        get
        {
            if (Volatile.Read(ref _piece) is { } piece)
            {
                return piece;
            }

            Interlocked.CompareExchange(ref _piece, DeflatedPiece.Compress(Utf8), null);
            return _piece!;
        }
    }
}

/// <summary>Where a record being encoded carries <see cref="KeptJson"/> values, in the order they were written.</summary>
internal sealed class RecordSplices
{
    private readonly List<(int At, IReadOnlyList<KeptJson> Values)> _inserts = [];

    /// <summary>Each insert: where it stands in the encoding, and the kept pieces whose bytes, joined, make its value.</summary>
    internal IReadOnlyList<(int At, IReadOnlyList<KeptJson> Values)> Inserts => _inserts;

    /// <summary>Writes <paramref name="value"/> as the next value of <paramref name="writer"/>.</summary>
    public void Insert(Utf8JsonWriter writer, KeptJson value) => Insert(writer, [value]);

    /// <summary>Writes the bytes of <paramref name="pieces"/>, joined in order, as the next value of <paramref name="writer"/>.</summary>
    public void Insert(Utf8JsonWriter writer, IReadOnlyList<KeptJson> pieces)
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
