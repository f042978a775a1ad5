using System.Buffers;
using System.Text;

namespace Storyloom.Authoring;

/// <summary>
/// Takes UTF-8 from a JSON writer and passes it on to a text writer a few kilobytes at a time, so a
/// line carrying a long passage text is never held whole, neither as bytes nor as a string. A line
/// that fits in one chunk still goes out in one <see cref="TextWriter.WriteLine(string)"/> call, as
/// readers that take the output line by line expect.
/// </summary>
internal sealed class TextWriterSink : IBufferWriter<byte>
{
    private const int ChunkBytes = 16 * 1024;

    private readonly TextWriter _output;
    private readonly Decoder _decoder = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false).GetDecoder();
    private byte[] _bytes = new byte[ChunkBytes];
    private char[] _chars = new char[ChunkBytes];
    private int _written;
    private bool _streaming;

    public TextWriterSink(TextWriter output)
    {
        _output = output;
    }

    public void Advance(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count > _bytes.Length - _written)
        {
            throw new InvalidOperationException("advanced past the memory handed out");
        }

        _written += count;
        if (_written >= ChunkBytes / 2)
        {
            Flush();
        }
    }

    /// <summary>Ends the line: the whole of it in one call when it was short, else its last piece and the line break.</summary>
    public void EndLine()
    {
        if (!_streaming)
        {
            _output.WriteLine(Encoding.UTF8.GetString(_bytes, 0, _written));
            _written = 0;
            return;
        }

        Flush();
        _output.WriteLine();
        _streaming = false;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return _bytes.AsMemory(_written);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return _bytes.AsSpan(_written);
    }

    /// <summary>Passes on every byte taken so far; a character cut between two chunks waits for its end.</summary>
    private void Flush()
    {
        _streaming = true;
        if (_written == 0)
        {
            return;
        }

        var needed = _decoder.GetCharCount(_bytes, 0, _written, flush: false);
        if (needed > _chars.Length)
        {
            _chars = new char[needed];
        }

        var count = _decoder.GetChars(_bytes, 0, _written, _chars, 0, flush: false);
        _output.Write(_chars, 0, count);
        _written = 0;
    }

    private void Reserve(int sizeHint)
    {
        var wanted = Math.Max(sizeHint, 1);
        if (_bytes.Length - _written >= wanted)
        {
            return;
        }

        Flush();
        if (_bytes.Length < wanted)
        {
            _bytes = new byte[wanted];
        }
    }
}
