using Microsoft.Extensions.Configuration;

namespace Storyloom.Shell;

/// <summary>
/// The deployment's settings: a JSON file beside the executable, then STORYLOOM_ environment
/// variables (with __ between sections), then overrides given by the command line. Secrets live
/// here and nowhere else; nothing in this class ever logs a value.
/// </summary>
public sealed class AppSettings
{
    public const string FileName = "storyloom.settings.json";
    public const string EnvironmentPrefix = "STORYLOOM_";

    private readonly IConfiguration _configuration;

    public AppSettings(IConfiguration configuration)
    {
        _configuration = configuration;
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

    public string? this[string key] => _configuration[key];

    public IConfiguration Configuration => _configuration;

    /// <summary>The folder holding saves, preferences and the log file.</summary>
    public string DataFolder
    {
        get
        {
            var configured = _configuration["DataDir"];
            if (!string.IsNullOrWhiteSpace(configured))
            {
                return Path.GetFullPath(configured);
            }

            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(local))
            {
                local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }

            return Path.Combine(local, "Storyloom");
        }
    }
}
