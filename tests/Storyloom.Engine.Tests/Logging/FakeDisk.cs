using System.Text;

namespace Storyloom.Engine.Tests.Logging;

/// <summary>
/// A file in memory that can be made full: a write then stores the first half of its bytes and throws, as a
/// disk that runs out of room in the middle of a write does. Every opening shares the same content.
/// </summary>
internal sealed class FakeDisk
{
    private readonly MemoryStream _content = new();

    public bool Full { get; set; }

    public int Openings { get; private set; }

    public string Text => Encoding.UTF8.GetString(_content.ToArray());

    public Stream Open()
    {
        Openings++;
        return new Handle(this);
    }

    private sealed class Handle(FakeDisk disk) : Stream
    {
        private bool _closed;

        public override bool CanRead => false;

        public override bool CanSeek => true;

        public override bool CanWrite => true;

        public override long Length => disk._content.Length;

        public override long Position { get => disk._content.Position; set => disk._content.Position = value; }

        public override void Write(byte[] buffer, int offset, int count)
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            if (disk.Full)
            {
                disk._content.Write(buffer, offset, count / 2);
                throw new IOException("No space left on device");
            }

            disk._content.Write(buffer, offset, count);
        }

        public override void Flush()
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            if (disk.Full)
            {
                throw new IOException("No space left on device");
            }
        }

        public override long Seek(long offset, SeekOrigin origin) => disk._content.Seek(offset, origin);

        public override void SetLength(long value) => disk._content.SetLength(value);

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // Closing a handle on a full disk flushes and fails, as a buffered writer's would.
            if (!_closed && disk.Full)
            {
                _closed = true;
                throw new IOException("No space left on device");
            }

            _closed = true;
            base.Dispose(disposing);
        }
    }
}
