using System.Collections.Concurrent;

namespace Storyloom.Engine.Text;

/// <summary>
/// The world's fonts: the default family, located and read on first use. Families are shared by every
/// world of the process (they never change once read), so tests and tools pay for them once.
/// </summary>
public sealed class FontLibrary
{
    private static readonly ConcurrentDictionary<string, Lazy<FontFamily>> Shared = new(StringComparer.Ordinal);
    private readonly string? _setting;
    private FontFamily? _default;

    public FontLibrary(string? setting)
    {
        _setting = setting;
    }

    /// <summary>The default family; throws <see cref="FontNotFoundException"/> when the system has none.</summary>
    public FontFamily Default => _default ??= Get(_setting);

    /// <summary>Replaces the default family (a screen with its own font).</summary>
    public void SetDefault(FontFamily family) => _default = family;

    /// <summary>A family by setting: a TTF file, a folder, a family name, or null for the system's default.</summary>
    public static FontFamily Get(string? setting)
    {
        var key = setting ?? "";
        var lazy = Shared.GetOrAdd(key, k => new Lazy<FontFamily>(() => FontFamily.Load(FontLocator.Locate(k.Length == 0 ? null : k))));
        try
        {
            return lazy.Value;
        }
        catch
        {
            // A failed lookup is not cached: the user may install the font and retry.
            Shared.TryRemove(new KeyValuePair<string, Lazy<FontFamily>>(key, lazy));
            throw;
        }
    }
}
