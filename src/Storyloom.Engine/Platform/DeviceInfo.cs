using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Storyloom.Engine.Platform;

/// <summary>Facts about the device that the screens show or send: identifier, model, system, version, language.</summary>
/// <param name="SystemLanguage">The system's language as a two-letter code ("fr", "en", "de").</param>
public sealed record DeviceInfo(string UniqueIdentifier, string Model, string OperatingSystem, string ApplicationVersion, string SystemLanguage)
{
    /// <summary>Reads this machine's facts; the unique identifier comes from the caller (it is derived elsewhere).</summary>
    public static DeviceInfo Detect(string uniqueIdentifier, string? systemLanguage = null) =>
        new(uniqueIdentifier, DetectModel(), RuntimeInformation.OSDescription, DetectVersion(),
            string.IsNullOrWhiteSpace(systemLanguage) ? LanguageOf(CultureInfo.CurrentUICulture) : systemLanguage.Trim());

    /// <summary>The two-letter language of a culture; the invariant culture (LANG=C, say) counts as English.</summary>
    public static string LanguageOf(CultureInfo culture)
    {
        var code = culture.TwoLetterISOLanguageName;
        return code is "iv" or "" ? "en" : code;
    }

    /// <summary>The version of the entry program without the build metadata after "+".</summary>
    public static string DetectVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(DeviceInfo).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+');
            return plus < 0 ? informational : informational[..plus];
        }

        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static string DetectModel()
    {
        if (System.OperatingSystem.IsLinux())
        {
            var vendor = ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor");
            var product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
            var model = string.Join(' ', new[] { vendor, product }.Where(s => !string.IsNullOrWhiteSpace(s)));
            if (model.Length > 0)
            {
                return model;
            }
        }

        return $"{RuntimeInformation.OSArchitecture} desktop";
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
