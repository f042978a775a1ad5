using System.CommandLine;
using Storyloom.Shell;

namespace Storyloom.Desktop.Cli;

/// <summary>Options every subcommand takes; they become setting overrides.</summary>
internal sealed class GlobalOptions
{
    public Option<string?> DataDir { get; } = new("--data-dir")
    {
        Description = "Folder for saves, preferences and the log (default: the user's local data folder + Storyloom)",
        HelpName = "DIR",
        Recursive = true,
    };

    public Option<string?> DeviceId { get; } = new("--device-id")
    {
        Description = "Use ID as the device's unique identifier (the save files' password and the cloud user) instead of this machine's",
        HelpName = "ID",
        Recursive = true,
    };

    public IEnumerable<Option> All => [DataDir, DeviceId];

    /// <summary>Settings for this invocation: file and environment, overridden by the global options given.</summary>
    public AppSettings Settings(ParseResult result)
    {
        var overrides = new Dictionary<string, string?>();
        var dataDir = result.GetValue(DataDir);
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            overrides[AppSettingKeys.DataDir] = dataDir;
        }

        var deviceId = result.GetValue(DeviceId);
        if (!string.IsNullOrWhiteSpace(deviceId))
        {
            overrides[AppSettingKeys.DeviceId] = deviceId;
        }

        return AppSettings.Load(overrides);
    }
}
