/*
 * Checks how AppSettings.FromValues turns a dictionary of optional strings into typed settings:
 * which key feeds which property, and what missing, blank or unusable values become. The tests
 * pass the values in directly and read the properties back. Only the device identifier test uses
 * the temporary folder, because that identifier has to stay tied to a data folder.
 */
using Storyloom.Shell;

namespace Storyloom.Tests.Shell;

public sealed class AppSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder
    /// and Dispose removes it.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("storyloom-settings-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Each row holds a key, a sample value and the property expected to return it. The settings
    /// here are plain text passed through unchanged; those that are parsed or have a fallback are
    /// tested below.
    /// </summary>
    public static TheoryData<string, string, Func<AppSettings, string?>> Keys => new()
    {
        { AppSettingKeys.DeviceId, "tester", s => s.DeviceIdOverride },
        { AppSettingKeys.Font, "DejaVu Sans", s => s.Font },
        { AppSettingKeys.Language, "fr", s => s.Language },
        { AppSettingKeys.CloudServerUrl, "http://127.0.0.1:5100/", s => s.Cloud.ServerUrl },
        { AppSettingKeys.CloudApiKey, "key", s => s.Cloud.ApiKey },
        { AppSettingKeys.CloudUserPassword, "password", s => s.Cloud.UserPassword },
        { AppSettingKeys.SupportMail, "help@example.test", s => s.Support.Mail },
        { AppSettingKeys.LinksSocialBase, "https://social.example.test/", s => s.Support.SocialBase },
        { AppSettingKeys.LinksDocumentsBase, "https://docs.example.test/", s => s.Support.DocumentsBase },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_setting_is_read_from_its_key(string key, string value, Func<AppSettings, string?> read)
    {
        // The dictionary holds just the one key, so a property wired to another key would return
        // its default and fail.
        Assert.Equal(value, read(AppSettings.FromValues(new Dictionary<string, string?> { [key] = value })));
    }

    /// <summary>
    /// The rows cover valid numbers, absent values, zero and a negative, then text with a unit and
    /// a number too large: 9999999999 is over the int maximum of 2147483647. A bad value falls back
    /// to 1048576 bytes or 1000 files instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("4096", "20", 4096, 20)]
    [InlineData(null, null, 1024 * 1024, 1000)]
    [InlineData("0", "-5", 1024 * 1024, 1000)]
    [InlineData("1 MiB", "9999999999", 1024 * 1024, 1000)]
    public void The_cloud_bounds_are_whole_numbers_above_0_and_anything_else_keeps_the_servers_defaults(string? fileBytes, string? files, int expectedBytes, int expectedFiles)
    {
        // In the null row the keys are present with null values, which must count as not set.
        var settings = AppSettings.FromValues(new Dictionary<string, string?> { [AppSettingKeys.CloudMaxFileBytes] = fileBytes, [AppSettingKeys.CloudMaxFilesPerUser] = files });

        Assert.Equal((expectedBytes, expectedFiles), (settings.Cloud.MaxFileBytes, settings.Cloud.MaxFilesPerUser));
    }

    [Fact]
    public void Missing_settings_read_as_the_defaults_and_blank_ones_as_missing()
    {
        var settings = AppSettings.FromValues(new Dictionary<string, string?> { [AppSettingKeys.Font] = "  ", [AppSettingKeys.DataDir] = "" });

        // Font is blank and DataDir is empty, while the others are absent. The server URL defaults
        // to an empty string, not null, so callers should test it for emptiness.
        Assert.Equal((null, null, true, "", false), (settings.Font, settings.Language, settings.AudioOn, settings.Cloud.ServerUrl, settings.DataFolderGiven));
        Assert.EndsWith("Storyloom", settings.DataFolder, StringComparison.Ordinal);
    }

    /// <summary>
    /// The upper-case row shows that the comparison ignores case.
    /// </summary>
    [Theory]
    [InlineData("off", false)]
    [InlineData("OFF", false)]
    [InlineData("on", true)]
    public void Only_the_word_off_turns_the_sound_off(string value, bool on)
    {
        Assert.Equal(on, AppSettings.FromValues(new Dictionary<string, string?> { [AppSettingKeys.Audio] = value }).AudioOn);
    }

    [Fact]
    public void The_device_identifier_is_the_setting_when_given_and_else_stays_the_same_for_the_data_folder()
    {
        var given = AppSettings.FromValues(new Dictionary<string, string?> { [AppSettingKeys.DataDir] = _folder.FullName, [AppSettingKeys.DeviceId] = "tester" });
        var machine = AppSettings.FromValues(new Dictionary<string, string?> { [AppSettingKeys.DataDir] = _folder.FullName });

        // A given identifier must win on both routes, the property and ResolveDeviceId, even
        // though a data folder is passed.
        Assert.Equal(("tester", "tester"), (given.DeviceId, given.ResolveDeviceId(_folder.FullName)));
        Assert.False(string.IsNullOrWhiteSpace(machine.DeviceId));
        // A second settings object is built from the same folder, so an identifier made up afresh
        // for each object would fail here.
        Assert.Equal(machine.DeviceId, AppSettings.FromValues(new Dictionary<string, string?> { [AppSettingKeys.DataDir] = _folder.FullName }).DeviceId);
    }

    [Fact]
    public void The_cloud_credentials_never_show_in_the_settings_text()
    {
        // Both values contain the word "secret", so a single search of the text catches either
        // one.
        var cloud = AppSettings.FromValues(new Dictionary<string, string?> { [AppSettingKeys.CloudApiKey] = "K3y-secret", [AppSettingKeys.CloudUserPassword] = "Pa55-secret" }).Cloud;

        Assert.DoesNotContain("secret", cloud.ToString(), StringComparison.Ordinal);
    }
}
