using System.Buffers;
using System.Globalization;

namespace Storyloom.JsExpr;

/// <summary>
/// A growable run of characters on pooled arrays: trace lines and text forms are written into it
/// piece by piece instead of being concatenated into strings first.
/// </summary>
internal sealed class CharBuffer
{
    private char[] _chars = [];

    public int Length { get; private set; }

    public int Capacity => _chars.Length;

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, Length);

    public void Append(string text) => Append(text.AsSpan());

    public void Append(ReadOnlySpan<char> text)
    {
        Reserve(text.Length);
        text.CopyTo(_chars.AsSpan(Length));
        Length += text.Length;
    }

    public void Append(int number)
    {
        Reserve(11);
        number.TryFormat(_chars.AsSpan(Length), out var written, provider: CultureInfo.InvariantCulture);
        Length += written;
    }

    /// <summary>Appends again the characters already held from <paramref name="start"/> for <paramref name="count"/>.</summary>
    public void AppendCopy(int start, int count)
    {
        Reserve(count);
        _chars.AsSpan(start, count).CopyTo(_chars.AsSpan(Length));
        Length += count;
    }

    public void Clear() => Length = 0;

    /// <summary>Gives the array back to the pool; the buffer is empty and may be used again.</summary>
    public void Release()
    {
        var chars = _chars;
        _chars = [];
        Length = 0;
        if (chars.Length > 0)
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    private void Reserve(int more)
    {
        if (_chars.Length - Length >= more)
        {
            return;
        }

        var grown = ArrayPool<char>.Shared.Rent(Math.Max(Math.Max(256, _chars.Length * 2), Length + more));
        _chars.AsSpan(0, Length).CopyTo(grown);
        if (_chars.Length > 0)
        {
            ArrayPool<char>.Shared.Return(_chars);
        }

        _chars = grown;
    }
}
