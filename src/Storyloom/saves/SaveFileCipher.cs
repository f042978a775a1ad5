using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Storyloom.Saves;

/// <summary>
/// The byte layout of a save file: a random 16-byte vector, then the AES-128-CBC (PKCS7) encryption of
/// the gzip compression of the content. The key is PBKDF2-HMAC-SHA1 of the password with the vector as
/// salt (100 iterations), and the vector is also the cipher's IV. The layout is fixed by the files
/// already on users' machines: changing any of these values makes every existing save unreadable.
/// </summary>
public static class SaveFileCipher
{
    public const int VectorSize = 16;
    public const int KeySize = 16;
    public const int Iterations = 100;

    /// <summary>The most content a save file may decompress to; anything bigger is treated as hostile.</summary>
    public const int MaxContentBytes = 64 * 1024 * 1024;

    // Saves happen at every passage the reader sees. For a full series file the fastest level
    // compresses five times faster than the optimal one, for a file under twice as big.
    internal const CompressionLevel Compression = CompressionLevel.Fastest;

    // Incompressible content grows a little under gzip; a readable file is never much bigger than
    // the content bound, so anything larger is refused before a byte of it is decrypted.
    internal const long MaxFileBytes = MaxContentBytes + (1 << 20);

    // A gzip stream's header and trailer alone take 18 bytes.
    private const int MinimumGzipLength = 18;

    private const int BlockSize = 16;

    // The gzip magic number and its one compression method, deflate.
    private static ReadOnlySpan<byte> GzipHeader => [0x1F, 0x8B, 0x08];

    /// <summary>The bytes of a save file holding <paramref name="content"/>, under a fresh random vector.</summary>
    public static byte[] Encrypt(ReadOnlySpan<byte> content, string password)
    {
        using var file = new MemoryStream(VectorSize + content.Length / 4 + 64);
        using (var plain = OpenEncrypting(file, PasswordBytes(password)))
        {
            plain.Write(content);
        }

        return file.ToArray();
    }

    /// <summary>The content of the save file bytes <paramref name="file"/>.</summary>
    /// <exception cref="SaveFileCorruptException">The bytes cannot be decrypted, decompressed, or are too big.</exception>
    public static byte[] Decrypt(ReadOnlySpan<byte> file, string password, string name = "(in memory)")
    {
        using var source = new MemoryStream(file.ToArray(), writable: false);
        var (buffer, length) = ReadDecrypted(source, PasswordBytes(password), name);
        return buffer.AsSpan(0, length).ToArray();
    }

    internal static byte[] PasswordBytes(string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        return Encoding.UTF8.GetBytes(password);
    }

    internal static byte[] DeriveKey(ReadOnlySpan<byte> password, ReadOnlySpan<byte> vector) =>
        Rfc2898DeriveBytes.Pbkdf2(password, vector, Iterations, HashAlgorithmName.SHA1, KeySize);

    /// <summary>
    /// Writes a fresh vector to <paramref name="destination"/> and returns the stream the content is
    /// written to; disposing it completes the compression and the final cipher block and leaves
    /// <paramref name="destination"/> open.
    /// </summary>
    internal static Stream OpenEncrypting(Stream destination, byte[] password) =>
        new OwningStream(new GZipStream(OpenCipher(destination, password, out _), Compression, leaveOpen: false), null);

    /// <summary>
    /// Like <see cref="OpenEncrypting"/>, for a caller that writes the gzip stream itself: the stream
    /// returned encrypts what it is given.
    /// </summary>
    /// <param name="vector">The fresh vector, which tells this version of the file from every other.</param>
    internal static Stream OpenCipher(Stream destination, byte[] password, out UInt128 vector)
    {
        Span<byte> bytes = stackalloc byte[VectorSize];
        RandomNumberGenerator.Fill(bytes);
        vector = BinaryPrimitives.ReadUInt128LittleEndian(bytes);
        return OpenCipher(destination, password, bytes);
    }

    private static Stream OpenCipher(Stream destination, byte[] password, ReadOnlySpan<byte> vector)
    {
        var key = DeriveKey(password, vector);
        destination.Write(vector);
        using var aes = Aes.Create();
        var encryptor = aes.CreateEncryptor(key, vector.ToArray());
        CryptographicOperations.ZeroMemory(key);
        return new OwningStream(new CryptoStream(destination, encryptor, CryptoStreamMode.Write, leaveOpen: true), encryptor);
    }

    /// <summary>
    /// The decrypted, decompressed content of <paramref name="source"/>, read to its end, as a buffer
    /// and the length used in it. Every way the bytes can fail to decode is a <see cref="SaveFileCorruptException"/>.
    /// </summary>
    internal static (byte[] Buffer, int Length) ReadDecrypted(Stream source, byte[] password, string name)
    {
        long fileLength = -1;
        long start = -1;
        if (source.CanSeek)
        {
            start = source.Position;
            fileLength = source.Length - start;
            if (fileLength > MaxFileBytes)
            {
                throw new SaveFileCorruptException(name, $"it is {fileLength} bytes long, more than a save file can be");
            }
        }

        var vector = new byte[VectorSize];
        try
        {
            source.ReadExactly(vector);
        }
        catch (EndOfStreamException e)
        {
            throw new SaveFileCorruptException(name, $"it is shorter than its {VectorSize}-byte header", e);
        }

        var key = DeriveKey(password, vector);
        try
        {
            using var aes = Aes.Create();
            using var decryptor = aes.CreateDecryptor(key, vector);
            using var decrypted = new CryptoStream(source, decryptor, CryptoStreamMode.Read, leaveOpen: true);
            // The plaintext ends within the last two cipher blocks (the last one holds the padding).
            var slowFrom = fileLength < 0 ? long.MaxValue : fileLength - VectorSize - 2 * BlockSize;
            var compressed = new TailStream(decrypted, slowFrom);
            using var content = new GZipStream(compressed, CompressionMode.Decompress, leaveOpen: true);
            var result = ReadBounded(content, fileLength, name);
            CheckEnd(compressed, result.Length, name);
            return result;
        }
        catch (Exception e) when (e is CryptographicException or InvalidDataException)
        {
            if (start >= 0 && !StartsWithGzipHeader(source, start, key, vector))
            {
                throw new SaveFileWrongDeviceIdException(name, e);
            }

            throw new SaveFileCorruptException(name, $"it is damaged ({e.Message})", e);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
        }
    }

    // CBC decrypts each block from the block before it alone, so the first block under the right key
    // gives the gzip header whatever happened further on; under another key it gives noise. A file
    // whose vector or first block is damaged looks the same, which the message allows for.
    private static bool StartsWithGzipHeader(Stream source, long start, byte[] key, byte[] vector)
    {
        var block = new byte[BlockSize];
        try
        {
            source.Position = start + VectorSize;
            if (source.ReadAtLeast(block, BlockSize, throwOnEndOfStream: false) < BlockSize)
            {
                return true;
            }

            using var aes = Aes.Create();
            aes.Key = key;
            var plain = aes.DecryptCbc(block, vector, PaddingMode.None);
            return plain.AsSpan().StartsWith(GzipHeader);
        }
        catch (Exception e) when (e is IOException or NotSupportedException or CryptographicException)
        {
            return true;
        }
    }

    // Gzip stops at the end of its stream and ignores what follows unless it is another gzip stream,
    // and the cipher only checks its padding once its input is read to the end. So the rest is read:
    // that verifies the padding, and any byte left over once gzip has ended means more was written
    // after the content (a file written twice over, a copy appended); the gzip trailer, which ends
    // the plaintext, must also give the length that was decompressed.
    private static void CheckEnd(TailStream compressed, int contentLength, string name)
    {
        var used = compressed.Total;
        Span<byte> rest = stackalloc byte[256];
        while (compressed.Read(rest) > 0)
        {
        }

        if (compressed.Total != used)
        {
            throw new SaveFileCorruptException(name, $"it holds {compressed.Total - used} bytes after its compressed content (it was written over twice, or it is damaged)");
        }

        if (compressed.Total < MinimumGzipLength || compressed.LastFour != (uint)contentLength)
        {
            throw new SaveFileCorruptException(name, "its compressed content does not end where the file ends (it is damaged)");
        }
    }

    private static (byte[] Buffer, int Length) ReadBounded(Stream content, long fileLength, string name)
    {
        // JSON compresses to a fifth or so of its size; guessing that saves most of the regrowth.
        var guess = fileLength > 0 ? Math.Clamp(fileLength * 6, 4096, MaxContentBytes) : 64 * 1024;
        var buffer = new byte[guess];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (buffer.Length == MaxContentBytes)
                {
                    Span<byte> probe = stackalloc byte[1];
                    if (content.Read(probe) > 0)
                    {
                        throw new SaveFileCorruptException(name, $"its content is larger than {MaxContentBytes / (1024 * 1024)} MiB");
                    }

                    return (buffer, length);
                }

                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, MaxContentBytes));
            }

            var read = content.Read(buffer, length, buffer.Length - length);
            if (read == 0)
            {
                return (buffer, length);
            }

            length += read;
        }
    }

    /// <summary>
    /// A read stream that remembers how many bytes passed and the last four of them. From
    /// <c>slowFrom</c> on it hands out one byte per read, so a decompressor that reads ahead holds
    /// nothing of the file's last bytes it has not used: where it stops tells where its stream ended.
    /// </summary>
    private sealed class TailStream(Stream inner, long slowFrom) : Stream
    {
        private uint _lastFour;

        public long Total { get; private set; }

        /// <summary>The last four bytes read, as the little-endian number gzip ends with.</summary>
        public uint LastFour => _lastFour;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            if (buffer.Length > 1 && Total + buffer.Length > slowFrom)
            {
                buffer = buffer[..(int)Math.Max(1, slowFrom - Total)];
            }

            var read = inner.Read(buffer);
            for (var i = Math.Max(0, read - 4); i < read; i++)
            {
                _lastFour = (_lastFour >> 8) | ((uint)buffer[i] << 24);
            }

            Total += read;
            return read;
        }

        public override void Flush()
        {
        }

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>A write stream that ignores flushes and also disposes the cipher transform under it.</summary>
    private sealed class OwningStream(Stream inner, IDisposable? owned) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

        public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);

        public override void WriteByte(byte value) => inner.WriteByte(value);

        // A flush would make gzip end its block early and cost compression; the content is only
        // complete when the stream is disposed anyway.
        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                try
                {
                    inner.Dispose();
                }
                finally
                {
                    owned?.Dispose();
                }
            }

            base.Dispose(disposing);
        }
    }
}
