using Storyloom.Engine.Text;

namespace Storyloom.Reading;

/// <summary>The fonts a reader can choose from: the app's own, a dyslexia-friendly family when one is installed, then every installed family.</summary>
public sealed class FontChoices
{
    /// <summary>Families drawn for readers with dyslexia, the first installed one offered first.</summary>
    public static IReadOnlyList<string> DyslexiaFriendly { get; } = ["OpenDyslexic", "OpenDyslexic3", "Lexend", "Atkinson Hyperlegible", "Andika"];

    // The installed families do not change while the app runs; asking fontconfig is a process start.
    private static readonly Lazy<FontChoices> System = new(() => new FontChoices(FontLocator.InstalledFamilies()));

    public FontChoices(IReadOnlyList<string> installed)
    {
        Dyslexia = DyslexiaFriendly.FirstOrDefault(f => installed.Contains(f, StringComparer.OrdinalIgnoreCase));
        var all = new List<string> { "" };
        if (Dyslexia is not null)
        {
            all.Add(Dyslexia);
        }

        all.AddRange(installed.Where(f => !string.Equals(f, Dyslexia, StringComparison.OrdinalIgnoreCase)));
        All = all;
    }

    /// <summary>The choices of this system, asked once.</summary>
    public static FontChoices OfSystem => System.Value;

    /// <summary>The installed dyslexia-friendly family, if any.</summary>
    public string? Dyslexia { get; }

    /// <summary>Every choice in order; the empty name is the app's own font.</summary>
    public IReadOnlyList<string> All { get; }

    /// <summary>The choice after <paramref name="current"/>, back to the app's own font after the last.</summary>
    public string After(string current)
    {
        var at = -1;
        for (var i = 0; i < All.Count; i++)
        {
            if (string.Equals(All[i], current, StringComparison.OrdinalIgnoreCase))
            {
                at = i;
                break;
            }
        }

        return All[(at + 1) % All.Count];
    }

    public bool IsDyslexiaFriendly(string family) => DyslexiaFriendly.Contains(family, StringComparer.OrdinalIgnoreCase);
}
