using System.Diagnostics;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;
using Storyloom.Shell;

namespace Storyloom.Saves;

/// <summary>
/// The app's one save store: the user record, the series progress and each episode's play state,
/// kept as keyed records of encrypted files under the data folder, plus the bookkeeping of the files
/// written since the last cloud upload. Every failure of the save files is caught here and logged
/// as a warning; nothing reaches the caller.
/// </summary>
/// <remarks>
/// A plain object, so tools and tests use it without the engine; a screen adds a
/// <see cref="FrameDriver"/> to step its per-frame check. The first store created becomes
/// <see cref="instance"/>; one created while another lives is discarded at once.
/// </remarks>
public sealed partial class Manager_Save
{
    /// <summary>The setting holding the address of the cloud save endpoint.</summary>
    public const string ServerUrlSetting = AppSettingKeys.CloudServerUrl;

    /// <summary>The setting holding the API key the cloud endpoint expects.</summary>
    public const string ApiKeySetting = AppSettingKeys.CloudApiKey;

    /// <summary>The setting holding the user password the cloud endpoint expects.</summary>
    public const string UserPasswordSetting = AppSettingKeys.CloudUserPassword;

    /// <summary>The setting that replaces this machine's device identifier.</summary>
    public const string DeviceIdSetting = AppSettingKeys.DeviceId;

    private static readonly long StartTimestamp = Stopwatch.GetTimestamp();

    private readonly string _deviceId;
    private readonly string? _apiKey;
    private readonly string? _userPassword;

    /// <param name="dataFolder">The folder the save paths ("sgv/...") start from.</param>
    /// <param name="deviceId">The device's unique identifier: the save files' password and the cloud user.</param>
    /// <param name="settings">The deployment's settings, for the cloud address and credentials; none leaves them empty.</param>
    public Manager_Save(string dataFolder, string deviceId, AppSettings? settings = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(deviceId);
        _deviceId = deviceId;
        _settings = new SaveSettings(dataFolder, deviceId);
        TidyDataFolder();
        serverUrl = settings?.Cloud.ServerUrl ?? "";
        _apiKey = settings?.Cloud.ApiKey;
        _userPassword = settings?.Cloud.UserPassword;
        if (settings is not null)
        {
            cloudLimits = Cloud.CloudLimits.From(settings.Cloud);
        }

        if (instance is null)
        {
            instance = this;
            AnnounceCloud();
        }
        else
        {
            // Each scene may bring its own store; the one already living keeps its dirty files.
            IsDiscarded = true;
        }
    }

    /// <summary>The one live store; null before the first is created and after it is destroyed.</summary>
    public static Manager_Save? instance { get; private set; }

    /// <summary>Address of the cloud save endpoint (the setting <c>Cloud:ServerUrl</c>), empty when not configured.</summary>
    public string serverUrl { get; }

    /// <summary>Switch of the per-frame interval check and of the upload of the changed files.</summary>
    public bool autoSave { get; set; } = true;

    /// <summary>Time, in seconds since start-up, at which the upload interval last restarted.</summary>
    public float lastUploadTime { get; set; }

    /// <summary>The upload interval, in seconds.</summary>
    public float uploadInterval { get; set; } = 90;

    /// <summary>The upload of the changed files is suspended (during the data resets).</summary>
    public bool pauseCloud { get; set; }

    /// <summary>Seconds since start-up; the frame driver replaces it by the engine's clock.</summary>
    public Func<float> Clock { get; set; } = static () => (float)Stopwatch.GetElapsedTime(StartTimestamp).TotalSeconds;

    /// <summary>This store was created while another one lived, or has been destroyed.</summary>
    public bool IsDiscarded { get; private set; }

    /// <summary>Whether this store is <see cref="instance"/>.</summary>
    public bool IsLive => ReferenceEquals(instance, this);

    /// <summary>The folder the save paths start from.</summary>
    public string DataFolder => _settings.Facility.Root;

    /// <summary>
    /// The live store, or a new one on the data folder and device identifier of <paramref name="settings"/>
    /// (the setting <c>Device:Id</c> replaces this machine's identifier).
    /// </summary>
    public static Manager_Save GetOrCreate(AppSettings settings)
    {
        if (instance is { } live)
        {
            return live;
        }

        return new Manager_Save(settings.DataFolder, settings.DeviceId, settings);
    }

    /// <summary>Ends this store: when it is the live one, <see cref="instance"/> becomes free for a new store.</summary>
    public void Destroy()
    {
        deferWrites = false;
        if (IsLive)
        {
            instance = null;
        }

        IsDiscarded = true;
        _cloudHttp?.Dispose();
        _cloudHttp = null;
    }

    // Older versions left the folder open to every account, and interrupted writes leave their
    // temporary files behind; both are put right when a store opens the folder.
    private void TidyDataFolder()
    {
        PrivateFiles.RestrictFolder(DataFolder, files: false);
        PrivateFiles.RestrictFolder(Path.Combine(DataFolder, SavePaths.Folder), files: true);
        try
        {
            if (_settings.Facility.RemoveLeftovers() is var removed and > 0)
            {
                Log.Info($"save store: removed {removed} temporary files that interrupted writes left in {SavePaths.Folder}");
            }

            if (AtomicFile.RemoveStale(Path.Combine(DataFolder, SavePaths.ReaderFolder)) is var readerRemoved and > 0)
            {
                Log.Info($"save store: removed {readerRemoved} temporary files that interrupted writes left in {SavePaths.ReaderFolder}");
            }
        }
        catch (SaveFileException e)
        {
            Log.Warning(e.Message);
        }
    }

    /// <summary>The device's unique identifier; it names the user at the cloud endpoint.</summary>
    public string _GetUserId() => _deviceId;

    /// <summary>The API key the cloud endpoint expects (the setting <c>Cloud:ApiKey</c>); empty when not configured. Never log it.</summary>
    public string _GetApiKey() => _apiKey ?? "";

    /// <summary>The user password the cloud endpoint expects (the setting <c>Cloud:UserPassword</c>); empty when not configured. Never log it.</summary>
    public string _GetUserPassword() => _userPassword ?? "";
}
