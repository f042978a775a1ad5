/*
 * Turns an optional font setting into the paths of a regular TTF and whichever bold, italic and
 * bold italic files go with it. FontLibrary.Get calls Locate and hands the result to
 * FontFamily.Load; here files are only checked for existence, not read as fonts. A setting takes
 * its own branch and either resolves or throws, while no setting means asking fontconfig per
 * family and then walking the system folders. The helpers report a miss as null so that the next
 * candidate is tried, and only Locate and FromSetting turn a miss into FontNotFoundException.
 * Results are not remembered here, so each call searches again.
 */
using System.Diagnostics;

namespace Storyloom.Engine.Text;

/// <summary>
/// Finds the sans-serif family to draw with: the "font" setting (a TTF file, a folder or a family name), then
/// fontconfig's match for DejaVu Sans, Noto Sans or Liberation Sans, then the usual font folders of Linux,
/// Windows and macOS.
/// </summary>
public static class FontLocator
{
    /// <summary>
    /// In order of preference: Locate takes the first one fontconfig confirms.
    /// </summary>
    private static readonly string[] Families = ["DejaVu Sans", "Noto Sans", "Liberation Sans"];

    // File names per family: regular, bold, italic, bold italic.
    private static readonly (string Family, string[] Files)[] KnownFiles =
    [
        ("DejaVu Sans", ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf"]),
        ("Noto Sans", ["NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "NotoSans-Italic.ttf", "NotoSans-BoldItalic.ttf"]),
        ("Liberation Sans", ["LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf", "LiberationSans-Italic.ttf", "LiberationSans-BoldItalic.ttf"]),
        ("Segoe UI", ["segoeui.ttf", "segoeuib.ttf", "segoeuii.ttf", "segoeuiz.ttf"]),
        ("Arial", ["arial.ttf", "arialbd.ttf", "ariali.ttf", "arialbi.ttf"]),
        ("Arial", ["Arial.ttf", "Arial Bold.ttf", "Arial Italic.ttf", "Arial Bold Italic.ttf"]),
    ];

    /// <summary>
    /// Indexed like the FontFiles parameters, 0 to 3. FromFontconfig asks for entry 0 by family
    /// alone, and retries the Oblique entries as Italic.
    /// </summary>
    private static readonly string[] StyleNames = ["Regular", "Bold", "Oblique", "Bold Oblique"];

    /// <summary>
    /// A null or blank setting starts the automatic search. A setting that leads nowhere throws
    /// instead of falling back to that search.
    /// </summary>
    public static FontFiles Locate(string? setting)
    {
        if (!string.IsNullOrWhiteSpace(setting))
        {
            return FromSetting(setting.Trim());
        }

        foreach (var family in Families)
        {
            if (FromFontconfig(family) is { } matched)
            {
                return matched;
            }
        }

        // The folder outranks the family: an Arial in an earlier folder is taken before a DejaVu
        // Sans in a later one.
        foreach (var folder in SystemFolders())
        {
            if (FromFolder(folder) is { } found)
            {
                return found;
            }
        }

        throw new FontNotFoundException("looked for " + string.Join(", ", Families) + " with fontconfig and in the system font folders");
    }

    private static FontFiles FromSetting(string setting)
    {
        // Paths are tested before family names, so a file or folder in the working directory that
        // is called like a family wins over the family.
        if (File.Exists(setting))
        {
            return Siblings(setting);
        }

        if (Directory.Exists(setting))
        {
            return FromFolder(setting) ?? throw new FontNotFoundException($"the \"font\" setting names the folder {setting}, which holds none of the known font files");
        }

        return FromFontconfig(setting)
            ?? throw new FontNotFoundException($"the \"font\" setting \"{setting}\" is neither a file, a folder nor a family fontconfig knows");
    }

    /// <summary>A regular TTF given directly: its bold and italic siblings are found by the usual suffixes.</summary>
    private static FontFiles Siblings(string regular)
    {
        // The full path gives a bare file name a folder to search, that of the working directory.
        var folder = Path.GetDirectoryName(Path.GetFullPath(regular))!;
        var stem = Path.GetFileNameWithoutExtension(regular);
        // At most one suffix is cut: NotoSans-Regular gives NotoSans, hence NotoSans-Bold.ttf,
        // while DejaVuSans stays whole and gives DejaVuSans-Bold.ttf.
        foreach (var suffix in new[] { "-Regular", "-Book", "-Roman" })
        {
            if (stem.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
            {
                stem = stem[..^suffix.Length];
                break;
            }
        }

        string? Find(params string[] suffixes) =>
            suffixes.Select(s => Path.Combine(folder, stem + s + ".ttf")).FirstOrDefault(File.Exists);

        return new FontFiles(regular, Find("-Bold"), Find("-Oblique", "-Italic"), Find("-BoldOblique", "-BoldItalic"));
    }

    /// <summary>
    /// The first KnownFiles row whose regular file turns up decides the family; null when no row
    /// matches. A row's styled files alone do not count.
    /// </summary>
    private static FontFiles? FromFolder(string folder)
    {
        foreach (var (_, files) in KnownFiles)
        {
            var regular = FindFile(folder, files[0]);
            if (regular is null)
            {
                continue;
            }

            // The regular file may lie in a subfolder, so its styles are looked up beside it, not
            // in the folder that was passed in.
            var dir = Path.GetDirectoryName(regular)!;
            string? Styled(int i) => File.Exists(Path.Combine(dir, files[i])) ? Path.Combine(dir, files[i]) : null;
            return new FontFiles(regular, Styled(1), Styled(2), Styled(3));
        }

        return null;
    }

    /// <summary>
    /// Tries the folder itself before the slower walk through its subfolders. The walk is lazy, so
    /// FirstOrDefault has to run inside the try for its errors to be caught; a missing folder also
    /// ends as null.
    /// </summary>
    private static string? FindFile(string folder, string name)
    {
        try
        {
            var direct = Path.Combine(folder, name);
            if (File.Exists(direct))
            {
                return direct;
            }

            return Directory.EnumerateFiles(folder, name, new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 3, IgnoreInaccessible = true })
                .FirstOrDefault();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static FontFiles? FromFontconfig(string family)
    {
        // Four lookups, each a process start: run them side by side.
        var lookups = new Task<string?>[4];
        for (var i = 0; i < 4; i++)
        {
            // Declared inside the loop so that each task captures its own value; the loop variable
            // itself is shared and would have moved on.
            var style = i == 0 ? null : StyleNames[i];
            lookups[i] = Task.Run(() =>
                style is null ? Match(family, null)
                : Match(family, style) ?? (style.Contains("Oblique", StringComparison.Ordinal) ? Match(family, style.Replace("Oblique", "Italic", StringComparison.Ordinal)) : null));
        }

        // Tasks finish in any order, but the results keep the order of the array: regular, bold,
        // italic, bold italic.
        var files = lookups.Select(t => t.GetAwaiter().GetResult()).ToArray();
        if (files[0] is null)
        {
            return null;
        }

        // fontconfig answers with a fallback when the style is missing: keep only real, distinct faces.
        for (var i = 1; i < 4; i++)
        {
            // A null lets FontFamily.Resolve synthesise the style; a repeat of the regular file
            // would pass for an exact face and be drawn plain.
            if (files[i] == files[0])
            {
                files[i] = null;
            }
        }

        return new FontFiles(files[0]!, files[1], files[2], files[3]);
    }

    /// <summary>Asks fc-match for a family and style; null when fontconfig is absent or answers with another family.</summary>
    private static string? Match(string family, string? style)
    {
        // For example "DejaVu Sans:style=Bold".
        var pattern = style is null ? family : family + ":style=" + style;
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{family}\n%{style}\n%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            // Read to the end before waiting: a process blocked on a full output pipe would not
            // exit.
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            var lines = output.Split('\n');
            // Fontconfig answers with its nearest font even for an unknown family, so the name
            // must be compared. A font can list several comma-separated names, and one equal to
            // the request is enough.
            if (lines.Length < 3 || !lines[0].Split(',').Any(f => f.Trim().Equals(family, StringComparison.OrdinalIgnoreCase)))
            {
                return null;
            }

            var file = lines[2].Trim();
            // The whole style name must match: "Bold Oblique" does not satisfy a request for
            // "Oblique".
            if (style is not null && !lines[1].Split(',').Any(s => s.Trim().Equals(style, StringComparison.OrdinalIgnoreCase)))
            {
                return null;
            }

            // A match in another format, such as .otf or .ttc, counts as no match.
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed, which sends
            // Locate on to the system folders.
            return null;
        }
    }

    /// <summary>The font families fontconfig knows, each by its first name, sorted; none without fontconfig.</summary>
    public static IReadOnlyList<string> InstalledFamilies()
    {
        try
        {
            var start = new ProcessStartInfo("fc-list")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add(":");
            start.ArgumentList.Add("family");
            using var process = Process.Start(start);
            if (process is null)
            {
                return [];
            }

            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
            // Several faces of one family repeat its name, hence the Distinct. A line "Noto
            // Sans,Noto Sans Light" is listed as "Noto Sans".
            return [.. output.Split('\n')
                .Select(line => line.Split(',')[0].Trim())
                .Where(name => name.Length > 0)
                .Distinct(StringComparer.OrdinalIgnoreCase)
                .Order(StringComparer.OrdinalIgnoreCase)];
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return [];
        }
    }

    /// <summary>
    /// Yielded in search order, and Locate stops at the first folder with a known font. On Linux
    /// the truetype folder precedes its parent, so the wider walk runs only if the narrow one finds
    /// nothing.
    /// </summary>
    private static IEnumerable<string> SystemFolders()
    {
        if (OperatingSystem.IsWindows())
        {
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Fonts");
            yield return "/Library/Fonts";
            yield return "/System/Library/Fonts/Supplemental";
            yield return "/System/Library/Fonts";
        }
        else
        {
            yield return "/usr/share/fonts/truetype";
            yield return "/usr/share/fonts";
            yield return "/usr/local/share/fonts";
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "fonts");
        }
    }
}
