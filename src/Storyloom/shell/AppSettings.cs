using Microsoft.Extensions.Configuration;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;

namespace Storyloom.Shell;

/// <summary>
/// The deployment's settings: a JSON file beside the executable, then STORYLOOM_ environment
/// variables (with __ between sections), then overrides given by the command line. They are read
/// once, when the settings are made; secrets live here and nowhere else, and nothing in this class
/// ever logs a value.
/// </summary>
public sealed class AppSettings
{
    public const string FileName = "storyloom.settings.json";
    public const string EnvironmentPrefix = "STORYLOOM_";

    private readonly Lazy<string> _deviceId;

    public AppSettings(IConfiguration configuration)
    {
        Configuration = configuration;
        var dataDir = configuration[AppSettingKeys.DataDir];
        DataFolderGiven = !string.IsNullOrWhiteSpace(dataDir);
        DataFolder = DataFolderGiven ? Path.GetFullPath(dataDir!) : DefaultDataFolder();
        DeviceIdOverride = NonBlank(configuration[AppSettingKeys.DeviceId]);
        Font = NonBlank(configuration[AppSettingKeys.Font]);
        AudioOn = !string.Equals(configuration[AppSettingKeys.Audio], "off", StringComparison.OrdinalIgnoreCase);
        Language = NonBlank(configuration[AppSettingKeys.Language]);
        Cloud = new CloudSettings(
            configuration[AppSettingKeys.CloudServerUrl] ?? "",
            configuration[AppSettingKeys.CloudApiKey],
            configuration[AppSettingKeys.CloudUserPassword])
        {
            MaxFileBytes = PositiveNumber(configuration, AppSettingKeys.CloudMaxFileBytes, CloudSettings.DefaultMaxFileBytes),
            MaxFilesPerUser = PositiveNumber(configuration, AppSettingKeys.CloudMaxFilesPerUser, CloudSettings.DefaultMaxFilesPerUser),
        };
        Support = new SupportLinks(
            NonBlank(configuration[AppSettingKeys.SupportMail]),
            NonBlank(configuration[AppSettingKeys.LinksSocialBase]),
            NonBlank(configuration[AppSettingKeys.LinksDocumentsBase]));
        _deviceId = new Lazy<string>(() => ResolveDeviceId(DataFolder));
    }

    public static AppSettings Load(IReadOnlyDictionary<string, string?>? overrides = null, string? baseFolder = null)
    {
        var builder = new ConfigurationBuilder()
            .SetBasePath(baseFolder ?? AppContext.BaseDirectory)
            .AddJsonFile(FileName, optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix);
        if (overrides is not null)
        {
            builder.AddInMemoryCollection(overrides.Where(kv => kv.Value is not null));
        }

        return new AppSettings(builder.Build());
    }

    public static AppSettings FromValues(IReadOnlyDictionary<string, string?> values) =>
        new(new ConfigurationBuilder().AddInMemoryCollection(values).Build());

    /// <summary>The configuration the settings were read from, for the few readers of settings of their own.</summary>
    public IConfiguration Configuration { get; }

    /// <summary>The folder holding saves, preferences and the log file.</summary>
    public string DataFolder { get; }

    /// <summary>Whether the data folder was set rather than the platform's default.</summary>
    public bool DataFolderGiven { get; }

    /// <summary>The device identifier the settings impose; null to use this machine's.</summary>
    public string? DeviceIdOverride { get; }

    /// <summary>The font for the text; null for the system's.</summary>
    public string? Font { get; }

    /// <summary>Whether sound plays.</summary>
    public bool AudioOn { get; }

    /// <summary>The language that replaces the system's; null to follow the system.</summary>
    public string? Language { get; }

    public CloudSettings Cloud { get; }

    public SupportLinks Support { get; }

    /// <summary>The device's unique identifier for <see cref="DataFolder"/>, resolved once.</summary>
    public string DeviceId => _deviceId.Value;

    /// <summary>
    /// The device's unique identifier for a data folder: the setting when there is one, else this
    /// machine's (hashed from the OS machine id, or a random one kept in the folder).
    /// </summary>
    public string ResolveDeviceId(string dataFolder) => DeviceIdentity.Resolve(DeviceIdOverride, dataFolder);

    // A bound that cannot be read keeps its default and says so: refusing to start over it would
    // stop the reader's story for a cloud setting.
    private static int PositiveNumber(IConfiguration configuration, string key, int fallback)
    {
        var text = configuration[key];
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value) && value > 0)
        {
            return value;
        }

        Log.Warning($"settings: {key} is not a whole number above 0; using {fallback}");
        return fallback;
    }

    private static string? NonBlank(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    private static string DefaultDataFolder()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local))
        {
            local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(local, "Storyloom");
    }
}
