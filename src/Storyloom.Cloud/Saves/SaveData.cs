using System.Buffers;

namespace Storyloom.Cloud.Saves;

/// <summary>
/// A stored file's bytes as a store hands them to the answer. A store may lend them from the shared
/// array pool (SQLite copies each file out of its own cache, so a download need not make a new array),
/// which is why whoever takes them disposes them once they are written.
/// </summary>
public sealed class SaveData : IDisposable
{
    private byte[]? _rented;

    private SaveData(byte[] array, int length, bool rented)
    {
        Array = array;
        Length = length;
        _rented = rented ? array : null;
    }

    /// <summary>The bytes: the first <see cref="Length"/> of <see cref="Array"/>.</summary>
    public ReadOnlyMemory<byte> Bytes => Array.AsMemory(0, Length);

    public int Length { get; }

    internal byte[] Array { get; }

    /// <summary>Bytes that belong to the caller already; nothing goes back to a pool.</summary>
    public static SaveData Of(byte[] bytes) => new(bytes, bytes.Length, rented: false);

    /// <summary>A lent array of at least <paramref name="length"/> bytes for a store to fill.</summary>
    internal static SaveData Rent(int length) => new(ArrayPool<byte>.Shared.Rent(length), length, rented: true);

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _rented, null) is { } rented)
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
