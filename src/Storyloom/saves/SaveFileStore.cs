using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Microsoft.Win32.SafeHandles;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;

namespace Storyloom.Saves;

/// <summary>
/// The keyed save-file facility: records stored under keys in encrypted files at paths relative to
/// the data folder. Writing a key keeps the file's other keys; writes are atomic (the old file or the
/// new one survives a crash, never a torn one). Every failure is a <see cref="SaveFileException"/>.
/// The password never appears in a message or the log. One thread uses a store at a time (its
/// deferred commits run on their own, see <see cref="DeferCommits"/>).
/// </summary>
public sealed class SaveFileStore
{
    // The user file and the current series file are what the app keeps using; a series file can
    // hold tens of megabytes of content, so only a few stay decoded.
    private const int CachedFiles = 3;

    private readonly byte[] _password;

    // The last content read or written per file, with the stamp the file had then.
    // Saves come at every passage the reader sees, and decoding a whole series file again for each
    // costs more than everything else in a save; a file changed by anyone else no longer matches.
    private readonly List<(string FullPath, SaveFileContent Content, StampBox Stamp)> _cache = [];

    // Records that failed to decode, by file and key. Writing one of them again replaces what could
    // not be read, so the file is copied aside first.
    private readonly HashSet<(string FullPath, string Key)> _damaged = [];

    // Where a write encodes its record; kept between saves so a save allocates little beyond the record.
    private ArrayBufferWriter<byte> _scratch = new();

    // Where the commit thread joins a kept value changed in part before compressing it; used by the
    // commits alone, which run one at a time. A value is a run of passages, so it stays small.
    private readonly ArrayBufferWriter<byte> _commitScratch = new();

    private readonly SaveFileCommitter _committer = new();

    /// <param name="saveRoot">The folder the relative paths start from (the data folder).</param>
    /// <param name="password">The device's unique identifier.</param>
    public SaveFileStore(string saveRoot, string password)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(saveRoot);
        Root = Path.GetFullPath(saveRoot);
        _password = SaveFileCipher.PasswordBytes(password);
    }

    public string Root { get; }

    /// <summary>Stores <paramref name="value"/> (null stores a JSON null) under <paramref name="key"/>.</summary>
    public void Write(string relativePath, string key, JsonNode? value) =>
        WriteEncoded(relativePath, key, writer =>
        {
            if (value is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                value.WriteTo(writer);
            }
        });

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, encoded by <paramref name="typeInfo"/>.</summary>
    public void Write<T>(string relativePath, string key, T value, JsonTypeInfo<T> typeInfo) =>
        WriteEncoded(relativePath, key, writer => JsonSerializer.Serialize(writer, value, typeInfo));

    public void Write<T>(string relativePath, string key, T value, JsonSerializerOptions options) =>
        Write(relativePath, key, value, TypeInfo<T>(options));

    /// <summary>The record under <paramref name="key"/>; null when a JSON null is stored.</summary>
    /// <exception cref="SaveFileNotFoundException">There is no such file.</exception>
    /// <exception cref="SaveKeyNotFoundException">The file holds no such key.</exception>
    /// <exception cref="SaveFileCorruptException">The file or the record cannot be decoded.</exception>
    public JsonNode? Read(string relativePath, string key) => Read(relativePath, key, ParseNode);

    public T? Read<T>(string relativePath, string key, JsonTypeInfo<T> typeInfo) =>
        Read(relativePath, key, raw => JsonSerializer.Deserialize(raw.Span, typeInfo), typeInfo.Type);

    public T? Read<T>(string relativePath, string key, JsonSerializerOptions options) =>
        Read(relativePath, key, TypeInfo<T>(options));

    /// <summary>
    /// Like <see cref="Read{T}(string, string, JsonTypeInfo{T})"/>, but a record that does not decode
    /// whole is read in part: what could not be read keeps its default or is left out of its map, and
    /// <paramref name="losses"/> tells what. The next write of the key copies the file aside first.
    /// </summary>
    /// <exception cref="SaveFileCorruptException">The file, or the record as a whole, cannot be decoded.</exception>
    public T? ReadSalvaging<T>(string relativePath, string key, JsonTypeInfo<T> typeInfo, out IReadOnlyList<string> losses)
    {
        var content = Load(relativePath);
        if (!content.TryGetRaw(key, out var raw))
        {
            throw new SaveKeyNotFoundException(relativePath, key);
        }

        losses = [];
        SaveFileCorruptException failure;
        try
        {
            var value = Decode(relativePath, key, raw, r => JsonSerializer.Deserialize(r.Span, typeInfo), typeInfo.Type);
            if (value is null || RecordSalvage.FindNull(value, typeInfo) is not { } at)
            {
                return value;
            }

            // The decoder lets a null through inside maps and lists, where the records never hold one.
            _damaged.Add((Resolve(relativePath), key));
            failure = new SaveFileCorruptException(relativePath, $"its record \"{key}\" holds a null at {at}");
        }
        catch (SaveFileCorruptException e)
        {
            failure = e;
        }

        var lost = new List<string>();
        var salvaged = RecordSalvage.Read(raw, typeInfo, lost);
        if (salvaged is null)
        {
            ExceptionDispatchInfo.Throw(failure);
        }

        losses = lost.Count > 0 ? lost : [failure.Message];
        return salvaged;
    }

    /// <summary>
    /// Has the next write of <paramref name="key"/> copy the file aside first, as for a record that
    /// was salvaged: the caller read the record whole but could not use all of it.
    /// </summary>
    internal void KeepAsideBeforeRewrite(string relativePath, string key) => _damaged.Add((Resolve(relativePath), key));

    /// <summary>Like <see cref="Read(string, string)"/>, but a missing file or key gives false instead of an error.</summary>
    public bool TryRead(string relativePath, string key, out JsonNode? value)
    {
        value = null;
        if (!TryLoad(relativePath, out var content) || !content.TryGetRaw(key, out var raw))
        {
            return false;
        }

        value = Decode(relativePath, key, raw, ParseNode, null);
        return true;
    }

    public bool TryRead<T>(string relativePath, string key, JsonTypeInfo<T> typeInfo, out T? value)
    {
        value = default;
        if (!TryLoad(relativePath, out var content) || !content.TryGetRaw(key, out var raw))
        {
            return false;
        }

        value = Decode(relativePath, key, raw, r => JsonSerializer.Deserialize(r.Span, typeInfo), typeInfo.Type);
        return true;
    }

    public bool Exists(string relativePath) => Resolve(relativePath) is var full && (_committer.IsPending(full) || File.Exists(full));

    /// <summary>Whether the file exists and holds <paramref name="key"/>; a file that cannot be read is an error.</summary>
    public bool KeyExists(string relativePath, string key) =>
        TryLoad(relativePath, out var content) && content.TryGetRaw(key, out _);

    /// <summary>The keys of a file, in the order they are stored.</summary>
    public IReadOnlyList<string> Keys(string relativePath) => [.. Load(relativePath).Keys];

    /// <summary>The save files directly in <paramref name="folder"/>, by name.</summary>
    public IReadOnlyList<SaveFileInfo> List(string folder = SavePaths.Folder)
    {
        _committer.WaitAll();
        return ListFiles(Root, folder);
    }

    /// <summary>The save files directly in <paramref name="folder"/> under <paramref name="saveRoot"/>, by name; none when the folder does not exist.</summary>
    public static IReadOnlyList<SaveFileInfo> ListFiles(string saveRoot, string folder = SavePaths.Folder)
    {
        var root = Path.GetFullPath(saveRoot);
        var full = SavePaths.Resolve(root, folder, folder: true);
        var prefix = folder.Replace('\\', '/').TrimEnd('/') + "/";
        try
        {
            if (!Directory.Exists(full))
            {
                return [];
            }

            return [.. new DirectoryInfo(full).EnumerateFiles()
                .Where(f => f.Extension == SavePaths.Extension)
                .OrderBy(f => f.Name, StringComparer.Ordinal)
                .Select(f => new SaveFileInfo(prefix + f.Name, f.Length, f.LastWriteTimeUtc))];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileReadException(folder, e);
        }
    }

    /// <summary>
    /// Deletes the temporary files that interrupted writes (a crash, a kill) left in
    /// <paramref name="folder"/>; those of a write still in progress stay.
    /// </summary>
    /// <returns>How many were deleted.</returns>
    public int RemoveLeftovers(string folder = SavePaths.Folder)
    {
        _committer.WaitAll();
        return AtomicFile.RemoveStale(SavePaths.Resolve(Root, folder, folder: true));
    }

    /// <summary>Deletes the file; false when there was none.</summary>
    public bool Delete(string relativePath)
    {
        _committer.WaitAll();
        var full = Resolve(relativePath);
        try
        {
            if (!File.Exists(full))
            {
                return false;
            }

            Forget(full);
            File.Delete(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileWriteException(relativePath, $"it cannot be deleted ({e.Message})", e);
        }
    }

    /// <summary>
    /// Deletes every save file in <paramref name="folder"/>, with the copies of unreadable files set
    /// aside and the temporary files a crash left behind; stops at the first file that cannot be deleted.
    /// </summary>
    /// <returns>How many files were deleted.</returns>
    public int DeleteAll(string folder = SavePaths.Folder)
    {
        _committer.WaitAll();
        var full = SavePaths.Resolve(Root, folder, folder: true);
        var deleted = 0;
        if (!Directory.Exists(full))
        {
            return 0;
        }

        string[] files;
        try
        {
            files = Directory.GetFiles(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileReadException(folder, e);
        }

        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            if (!name.Contains(SavePaths.Extension, StringComparison.Ordinal))
            {
                continue;
            }

            try
            {
                Forget(Path.GetFullPath(file));
                File.Delete(file);
                deleted++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new SaveFileWriteException(folder.TrimEnd('/') + "/" + name, $"it cannot be deleted ({e.Message})", e);
            }
        }

        return deleted;
    }

    /// <summary>Stores the value <paramref name="writeValue"/> writes (one JSON value) under <paramref name="key"/>.</summary>
    internal void WriteEncoded(string relativePath, string key, Action<Utf8JsonWriter> writeValue) =>
        WriteEncoded(relativePath, key, (writer, _) => writeValue(writer));

    /// <summary>Like <see cref="WriteEncoded(string, string, Action{Utf8JsonWriter})"/>, for a record that carries kept values.</summary>
    internal void WriteEncoded(string relativePath, string key, Action<Utf8JsonWriter, RecordSplices> writeValue)
    {
        CheckKey(relativePath, key);
        var full = Resolve(relativePath);
        var content = LoadForWrite(relativePath, full);
        if (_damaged.Contains((full, key)) && content.TryGetRaw(key, out _))
        {
            var aside = SetAside(full, relativePath, null);
            Log.Warning($"save file {relativePath}: its record \"{key}\" could not be used whole and is written afresh; kept the file as it was as {Path.GetFileName(aside)}");
        }

        _damaged.Remove((full, key));
        SaveFileContent updated;
        try
        {
            updated = content.With(key, writeValue, relativePath, _scratch);
        }
        catch (Exception e) when (e is not SaveFileException)
        {
            throw new SaveFileWriteException(relativePath, e.Message, e);
        }
        finally
        {
            if (_scratch.Capacity > SaveFileContent.ScratchKeptBytes)
            {
                _scratch = new ArrayBufferWriter<byte>();
            }
        }

        // Opening the temporary file here fails at once for a folder in the way or one closed to
        // writing; the compression, the encryption and the disk are the commit thread's. A write
        // that does not defer its commit is the same write, waited for.
        var stamp = new StampBox(FileStamp.None);
        UInt128 vector = default;
        void Write(Stream destination)
        {
            using var encrypted = SaveFileCipher.OpenCipher(destination, _password, out vector);
            updated.WriteCompressed(encrypted, _commitScratch);
        }

        // The rename keeps the file's length and time, and the vector is this write's own: the
        // stamp the file has once the commit has put it in place.
        void Written(SafeFileHandle handle) => stamp.Value = new FileStamp(RandomAccess.GetLength(handle), File.GetLastWriteTimeUtc(handle), vector);

        var job = _committer.Enqueue(AtomicFile.Open(full, relativePath, Write, Written), DeferCommits);
        if (!DeferCommits && _committer.Wait(job) is { } failure)
        {
            Forget(full);
            ExceptionDispatchInfo.Throw(failure);
        }

        Remember(full, updated, stamp);
    }

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/> as they are (a file from the cloud), on the commit
    /// thread once the writes made before are done. The task fails with a <see cref="SaveFileException"/>
    /// when the file cannot be written; the file then stays as it was.
    /// </summary>
    internal Task<bool> PostReplace(string relativePath, byte[] bytes)
    {
        var full = Resolve(relativePath);
        return _committer.Post(() =>
        {
            AtomicFile.Write(full, relativePath, stream => stream.Write(bytes));
            return true;
        });
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the commit thread once the writes made before are on the disk or
    /// have failed: disk work (reading a file for the cloud, a listing) that must see the files as the
    /// saves left them, without the caller's thread waiting for the disk.
    /// </summary>
    internal Task<T> PostAfterCommits<T>(Func<T> work) => _committer.Post(work);

    /// <summary>A watch that is done once every write made so far is on the disk or has failed, and that takes their failures.</summary>
    internal SaveFileCommitter.CommitWatch WatchCommits() => _committer.Watch();

    /// <summary>
    /// Whether a write returns once its record is encoded and its temporary file open, the compression,
    /// the encryption, the flush to the disk and the rename following on a thread of their own (in
    /// order, file by file), rather than before it returns.
    /// Reads and writes through this store see every write at once; a commit that fails waits in
    /// <see cref="TryTakeCommitFailure"/>.
    /// </summary>
    internal bool DeferCommits { get; set; }

    /// <summary>Waits until every write of this store is on the disk or has failed.</summary>
    internal void WaitForCommits() => _committer.WaitAll();

    /// <summary>A deferred write that could not be put in place: the file stays as it was before it.</summary>
    internal bool TryTakeCommitFailure(out SaveFileWriteException failure)
    {
        if (_committer.TryTakeFailure(out var taken))
        {
            failure = taken.Error;
            return true;
        }

        failure = null!;
        return false;
    }

    /// <summary>The thread that takes deferred writes to the disk.</summary>
    internal SaveFileCommitter Committer => _committer;

    // What a write starts from: the file's keys, none for a new file. A file that cannot be decoded
    // would block every later save, so it is set aside under another name (nothing in it is lost)
    // and the write starts afresh; a file of a newer format is refused instead, since the newer
    // app that wrote it can still read it.
    private SaveFileContent LoadForWrite(string relativePath, string full)
    {
        try
        {
            return TryLoad(relativePath, out var content) ? content : SaveFileContent.Empty;
        }
        catch (SaveFileCorruptException e)
        {
            var aside = SetAside(full, relativePath, e);
            Log.Warning($"{e.Message}; kept it as {Path.GetFileName(aside)} and started it afresh");
            return SaveFileContent.Empty;
        }
        catch (SaveFileException e) when (e is SaveFileVersionException or SaveFileReadException)
        {
            throw new SaveFileWriteException(relativePath, e.Message, e);
        }
    }

    /// <summary>Copies the file beside itself under a name no other copy has, before it is replaced.</summary>
    /// <returns>The copy's full path.</returns>
    private static string SetAside(string full, string relativePath, SaveFileCorruptException? unreadable)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = full + SavePaths.AsideInfix + stamp;
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = full + SavePaths.AsideInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Copy(full, aside);
            PrivateFiles.Restrict(aside);
            return aside;
        }
        catch (Exception copy) when (copy is IOException or UnauthorizedAccessException)
        {
            var what = unreadable is null ? "a record of it cannot be read" : "it cannot be read";
            throw new SaveFileWriteException(relativePath, $"{what} and it cannot be set aside ({copy.Message})", unreadable ?? copy);
        }
    }

    private T? Read<T>(string relativePath, string key, Func<ReadOnlyMemory<byte>, T?> decode, Type? type = null)
    {
        var content = Load(relativePath);
        if (!content.TryGetRaw(key, out var raw))
        {
            throw new SaveKeyNotFoundException(relativePath, key);
        }

        return Decode(relativePath, key, raw, decode, type);
    }

    private T? Decode<T>(string relativePath, string key, ReadOnlyMemory<byte> raw, Func<ReadOnlyMemory<byte>, T?> decode, Type? type)
    {
        try
        {
            return decode(raw);
        }
        catch (Exception e) when (RecordSalvage.IsDecodingFailure(e))
        {
            _damaged.Add((Resolve(relativePath), key));
            var what = type is null ? "" : " as " + type.Name;
            throw new SaveFileCorruptException(relativePath, $"its record \"{key}\" cannot be decoded{what} ({e.Message})", e);
        }
    }

    private SaveFileContent Load(string relativePath) =>
        TryLoad(relativePath, out var content) ? content : throw new SaveFileNotFoundException(relativePath);

    private bool TryLoad(string relativePath, out SaveFileContent content)
    {
        var full = Resolve(relativePath);
        var index = _cache.FindIndex(c => c.FullPath == full);
        if (index >= 0)
        {
            // A file with a write on its way to the disk holds an older version until the rename.
            var cached = _cache[index];
            if (_committer.IsPending(full) || cached.Stamp.Value == FileStamp.Of(full))
            {
                content = cached.Content;
                return true;
            }

            _cache.RemoveAt(index);
        }
        else if (_committer.IsPending(full))
        {
            _committer.WaitAll();
        }

        var loaded = LoadFile(full, _password, relativePath, out var stamp);
        content = loaded ?? SaveFileContent.Empty;
        if (loaded is not null)
        {
            Remember(full, loaded, new StampBox(stamp));
        }

        return loaded is not null;
    }

    private void Remember(string full, SaveFileContent content, StampBox stamp)
    {
        Forget(full);
        if (stamp.Value == FileStamp.None && !_committer.IsPending(full))
        {
            return;
        }

        if (_cache.Count == CachedFiles)
        {
            _cache.RemoveAt(0);
        }

        _cache.Add((full, content, stamp));
    }

    private void Forget(string full) => _cache.RemoveAll(c => c.FullPath == full);

    /// <summary>The content of the save file at <paramref name="fullPath"/>, or null when there is no such file.</summary>
    /// <param name="name">How messages name the file.</param>
    internal static SaveFileContent? LoadFile(string fullPath, byte[] password, string name) => LoadFile(fullPath, password, name, out _);

    private static SaveFileContent? LoadFile(string fullPath, byte[] password, string name, out FileStamp stamp)
    {
        stamp = FileStamp.None;
        FileStream stream;
        try
        {
            stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 * 1024, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileReadException(name, e);
        }

        using (stream)
        {
            byte[] buffer;
            int length;
            try
            {
                // Taken from the open file, so it describes exactly the bytes about to be read.
                stamp = FileStamp.Of(stream.SafeFileHandle);
                (buffer, length) = SaveFileCipher.ReadDecrypted(stream, password, name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new SaveFileReadException(name, e);
            }

            return SaveFileContent.Parse(buffer, length, name);
        }
    }

    /// <summary>
    /// What tells one version of a file from the next. Every write draws a new random vector, so a
    /// file whose leading vector, length and time all match is the one this store read or wrote
    /// (file times alone tick too coarsely to tell two quick writes apart).
    /// </summary>
    private readonly record struct FileStamp(long Length, DateTime LastWriteUtc, UInt128 Vector)
    {
        public static readonly FileStamp None = new(-1, default, default);

        public static FileStamp Of(string fullPath)
        {
            try
            {
                using var handle = File.OpenHandle(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return Of(handle);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return None;
            }
        }

        public static FileStamp Of(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
        {
            Span<byte> vector = stackalloc byte[SaveFileCipher.VectorSize];
            if (RandomAccess.Read(handle, vector, 0) < vector.Length)
            {
                return None;
            }

            return new FileStamp(RandomAccess.GetLength(handle), File.GetLastWriteTimeUtc(handle), BinaryPrimitives.ReadUInt128LittleEndian(vector));
        }
    }

    /// <summary>A stamp the commit thread sets once it has written the file the stamp describes.</summary>
    private sealed class StampBox(FileStamp value)
    {
        private readonly object _gate = new();
        private FileStamp _value = value;

        public FileStamp Value
        {
            get
            {
                lock (_gate)
                {
                    return _value;
                }
            }

            set
            {
                lock (_gate)
                {
                    _value = value;
                }
            }
        }
    }

    private static JsonNode? ParseNode(ReadOnlyMemory<byte> raw) =>
        JsonNode.Parse(raw.Span, documentOptions: new JsonDocumentOptions { MaxDepth = SaveFileContent.MaxDepth });

    private string Resolve(string relativePath) => SavePaths.Resolve(Root, relativePath);

    private static void CheckKey(string relativePath, string key)
    {
        if (string.IsNullOrEmpty(key) || key.StartsWith('$'))
        {
            throw new SaveFileWriteException(relativePath, $"\"{key}\" is not a valid key (keys are not empty and do not start with '$')");
        }
    }

    private static JsonTypeInfo<T> TypeInfo<T>(JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
}
