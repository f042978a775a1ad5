using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Storyloom.Engine.Logging;

namespace Storyloom.Saves;

/// <summary>
/// The keyed save-file facility: records stored under keys in encrypted files at paths relative to
/// the data folder. Writing a key keeps the file's other keys; writes are atomic (the old file or the
/// new one survives a crash, never a torn one). Every failure is a <see cref="SaveFileException"/>.
/// The password never appears in a message or the log.
/// </summary>
public sealed class SaveFileStore
{
    private readonly byte[] _password;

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
        Write(relativePath, key, writer =>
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
        Write(relativePath, key, writer => JsonSerializer.Serialize(writer, value, typeInfo));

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

    public bool Exists(string relativePath) => File.Exists(Resolve(relativePath));

    /// <summary>Whether the file exists and holds <paramref name="key"/>; a file that cannot be read is an error.</summary>
    public bool KeyExists(string relativePath, string key) =>
        TryLoad(relativePath, out var content) && content.TryGetRaw(key, out _);

    /// <summary>The keys of a file, in the order they are stored.</summary>
    public IReadOnlyList<string> Keys(string relativePath) => [.. Load(relativePath).Keys];

    /// <summary>The save files directly in <paramref name="folder"/>, by name.</summary>
    public IReadOnlyList<SaveFileInfo> List(string folder = SavePaths.Folder) => ListFiles(Root, folder);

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

    /// <summary>Deletes the file; false when there was none.</summary>
    public bool Delete(string relativePath)
    {
        var full = Resolve(relativePath);
        try
        {
            if (!File.Exists(full))
            {
                return false;
            }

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

    private void Write(string relativePath, string key, Action<Utf8JsonWriter> writeValue)
    {
        CheckKey(relativePath, key);
        var full = Resolve(relativePath);
        var content = LoadForWrite(relativePath, full);
        AtomicFile.Write(full, relativePath, destination =>
        {
            using var plain = SaveFileCipher.OpenEncrypting(destination, _password);
            content.WriteTo(plain, key, writeValue, relativePath);
        });
    }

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
            var aside = full + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            try
            {
                File.Copy(full, aside, overwrite: true);
            }
            catch (Exception copy) when (copy is IOException or UnauthorizedAccessException)
            {
                throw new SaveFileWriteException(relativePath, $"it cannot be read and cannot be set aside ({copy.Message})", e);
            }

            Log.Warning($"{e.Message}; kept it as {Path.GetFileName(aside)} and started it afresh");
            return SaveFileContent.Empty;
        }
        catch (SaveFileVersionException e)
        {
            throw new SaveFileWriteException(relativePath, e.Message, e);
        }
        catch (SaveFileReadException e)
        {
            throw new SaveFileWriteException(relativePath, e.Message, e);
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

    private static T? Decode<T>(string relativePath, string key, ReadOnlyMemory<byte> raw, Func<ReadOnlyMemory<byte>, T?> decode, Type? type)
    {
        try
        {
            return decode(raw);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException or ArgumentException)
        {
            var what = type is null ? "" : " as " + type.Name;
            throw new SaveFileCorruptException(relativePath, $"its record \"{key}\" cannot be decoded{what} ({e.Message})", e);
        }
    }

    private SaveFileContent Load(string relativePath) =>
        TryLoad(relativePath, out var content) ? content : throw new SaveFileNotFoundException(relativePath);

    private bool TryLoad(string relativePath, out SaveFileContent content)
    {
        content = LoadFile(Resolve(relativePath), _password, relativePath)!;
        return content is not null;
    }

    /// <summary>The content of the save file at <paramref name="fullPath"/>, or null when there is no such file.</summary>
    /// <param name="name">How messages name the file.</param>
    internal static SaveFileContent? LoadFile(string fullPath, byte[] password, string name)
    {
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
                (buffer, length) = SaveFileCipher.ReadDecrypted(stream, password, name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new SaveFileReadException(name, e);
            }

            return SaveFileContent.Parse(buffer, length, name);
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
