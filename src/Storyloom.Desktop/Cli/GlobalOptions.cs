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
        Description = "Use ID as the device's unique identifier (the save files' password and the cloud user) instead of this machine's; other processes can read a command line, the STORYLOOM_Device__Id environment variable keeps it private",
        HelpName = "ID",
        Recursive = true,
    };

    public GlobalOptions()
    {
        // A blank value would quietly mean "not given": the default folder, or this machine's
        // identifier, and with it other save files than the ones asked for.
        RefuseBlank(DataDir, "--data-dir takes a folder; an empty one names none");
        DataDir.Validators.Add(result =>
        {
            if (result.Tokens.FirstOrDefault(t => !string.IsNullOrWhiteSpace(t.Value) && File.Exists(t.Value)) is { } file)
            {
                result.AddError($"--data-dir takes a folder; {file.Value} is a file");
            }
        });
        RefuseBlank(DeviceId, "--device-id takes the device's identifier; a blank one is none (leave the option out to use this machine's)");
    }

    public IEnumerable<Option> All => [DataDir, DeviceId];

    /// <summary>Settings for this invocation: file and environment, overridden by the global options given, then by a command's own.</summary>
    public AppSettings Settings(ParseResult result, IReadOnlyDictionary<string, string?>? commandOverrides = null)
    {
        var overrides = new Dictionary<string, string?>(commandOverrides ?? new Dictionary<string, string?>());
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

    private static void RefuseBlank(Option<string?> option, string message) =>
        option.Validators.Add(result =>
        {
            if (result.Tokens.Count > 0 && result.Tokens.Any(t => string.IsNullOrWhiteSpace(t.Value)))
            {
                result.AddError(message);
            }
        });
}
