namespace Storyloom.Saves;

/// <summary>
/// Gathers small writes into a buffer it is given and hands them on in large ones, as a BufferedStream
/// does, but over a buffer its owner keeps from one file to the next. Write-only; disposing it writes
/// nothing, so a write that failed never writes its bytes a second time.
/// </summary>
internal sealed class BufferedWrites(Stream destination, byte[] buffer) : Stream
{
    private int _held;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > buffer.Length - _held)
        {
            FlushHeld();
            if (bytes.Length >= buffer.Length)
            {
                destination.Write(bytes);
                return;
            }
        }

        bytes.CopyTo(buffer.AsSpan(_held));
        _held += bytes.Length;
    }

    public override void WriteByte(byte value) => Write([value]);

    public override void Flush()
    {
        FlushHeld();
        destination.Flush();
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    private void FlushHeld()
    {
        if (_held > 0)
        {
            // Emptied first: bytes the destination refused are not offered to it again.
            var held = _held;
            _held = 0;
            destination.Write(buffer, 0, held);
        }
    }
}
