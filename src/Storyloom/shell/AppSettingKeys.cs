namespace Storyloom.Shell;

/// <summary>
/// The names of the settings, spelled here and nowhere else: in the settings file, the environment
/// (STORYLOOM_ + the name with __ for :) and the command line's overrides.
/// </summary>
public static class AppSettingKeys
{
    /// <summary>The data folder: saves, preferences and the log.</summary>
    public const string DataDir = "DataDir";

    /// <summary>Replaces this machine's device identifier (the save files' password and the cloud user).</summary>
    public const string DeviceId = "Device:Id";

    /// <summary>A .ttf file, a folder or a family name for the text.</summary>
    public const string Font = "Font";

    /// <summary>"off" turns sound off.</summary>
    public const string Audio = "Audio";

    /// <summary>Replaces the system language ("fr", "en").</summary>
    public const string Language = "Language";

    public const string CloudServerUrl = "Cloud:ServerUrl";

    public const string CloudApiKey = "Cloud:ApiKey";

    public const string CloudUserPassword = "Cloud:UserPassword";

    /// <summary>The largest file a download brings down; the server's setting of the same name.</summary>
    public const string CloudMaxFileBytes = "Cloud:MaxFileBytes";

    /// <summary>The most names a cloud listing may hold; the server's setting of the same name.</summary>
    public const string CloudMaxFilesPerUser = "Cloud:MaxFilesPerUser";

    /// <summary>The support e-mail address of the options page.</summary>
    public const string SupportMail = "Support:Mail";

    /// <summary>The base address of the social pages.</summary>
    public const string LinksSocialBase = "Links:SocialBase";

    /// <summary>The base address of the terms and the privacy policy.</summary>
    public const string LinksDocumentsBase = "Links:DocumentsBase";
}
