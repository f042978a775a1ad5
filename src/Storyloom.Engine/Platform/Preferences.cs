using System.Globalization;
using System.Text.Json;
using Storyloom.Engine.Logging;

namespace Storyloom.Engine.Platform;

/// <summary>
/// Key-value preferences (integers, decimals, texts) kept in a JSON file. Changes stay in memory until
/// <see cref="Save"/>, which replaces the file in one step so a crash never leaves half a file.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>Opens the preferences of a file; no file means no preferences, an unreadable one is set aside as .bad.</summary>
    public Preferences(string? filePath)
    {
        FilePath = filePath;
        if (filePath is not null && File.Exists(filePath))
        {
            Read(filePath);
        }
    }

    /// <summary>The file, or null for preferences kept in memory only.</summary>
    public string? FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public float GetFloat(string key, float fallback = 0) => _values.TryGetValue(key, out var v) ? v switch
    {
        float f => f,
        int i => i,
        _ => fallback,
    } : fallback;

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value;

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>Writes the preferences to their file; false (and a warning) when it cannot be written.</summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            return true;
        }

        var temporary = FilePath + ".tmp";
        try
        {
            PrivateFiles.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using (var stream = new FileStream(temporary, PrivateFiles.CreateOptions(FileMode.Create, FileAccess.Write, FileShare.None)))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in _values)
                {
                    switch (value)
                    {
                        case int i:
                            writer.WriteNumber(key, i);
                            break;
                        case float f:
                            // Written with a decimal point so it reads back as a decimal, not an integer.
                            writer.WritePropertyName(key);
                            writer.WriteRawValue(f == MathF.Floor(f) && MathF.Abs(f) < 1e7f
                                ? f.ToString("0.0", CultureInfo.InvariantCulture)
                                : f.ToString("R", CultureInfo.InvariantCulture));
                            break;
                        case string s:
                            writer.WriteString(key, s);
                            break;
                    }
                }

                writer.WriteEndObject();
            }

            File.Move(temporary, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"PREFERENCES: failed to write {FilePath}: {ex.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    private void Read(string filePath)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(filePath));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file is not a JSON object");
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.Number when property.Value.TryGetInt32(out var i) && !property.Value.GetRawText().Contains('.'):
                        _values[property.Name] = i;
                        break;
                    case JsonValueKind.Number:
                        _values[property.Name] = property.Value.GetSingle();
                        break;
                    case JsonValueKind.String:
                        _values[property.Name] = property.Value.GetString()!;
                        break;
                }
            }
        }
        // A text that is not valid UTF-8, or holds half a surrogate pair, only fails when it is read
        // as a string, with an InvalidOperationException.
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            var aside = filePath + ".bad";
            Log.Warning($"PREFERENCES: could not read {filePath} ({ex.Message}); starting empty, the file is kept as {aside}");
            try
            {
                File.Move(filePath, aside, overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"PREFERENCES: could not set {filePath} aside: {moveError.Message}");
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next save overwrites it.
        }
    }
}
