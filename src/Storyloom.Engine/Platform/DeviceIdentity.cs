using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32;
using Storyloom.Engine.Logging;

namespace Storyloom.Engine.Platform;

/// <summary>
/// The device's unique identifier: stable for one user on one machine. It names the user at the cloud
/// and is the password of the save files, so it must not change between runs, or every save becomes
/// unreadable. It is a hash of the system's machine id and the user name (the raw machine id is never
/// passed on), else a random id kept in the data folder; an override (a setting) wins.
/// </summary>
public static class DeviceIdentity
{
    /// <summary>The file in the data folder that keeps the random id of a machine without a machine id.</summary>
    public const string FileName = "device-id";

    private const string HashPrefix = "Storyloom device\n";

    private static readonly string[] LinuxMachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    /// <summary>The identifier: <paramref name="overrideId"/> when it has text, else derived from this machine.</summary>
    /// <param name="dataFolder">Where the random id is kept when the machine has no id of its own.</param>
    public static string Resolve(string? overrideId, string dataFolder) =>
        Resolve(overrideId, dataFolder, ReadMachineId(), Environment.UserName);

    internal static string Resolve(string? overrideId, string dataFolder, string? machineId, string userName)
    {
        if (!string.IsNullOrWhiteSpace(overrideId))
        {
            return overrideId;
        }

        return string.IsNullOrWhiteSpace(machineId) ? ReadOrCreatePersisted(dataFolder) : Derive(machineId, userName);
    }

    internal static string Derive(string machineId, string userName) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(HashPrefix + machineId.Trim() + "\n" + userName)));

    /// <summary>The system's machine id, or null where there is none to be had.</summary>
    internal static string? ReadMachineId()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                using var hive = RegistryKey.OpenBaseKey(RegistryHive.LocalMachine, RegistryView.Registry64);
                using var key = hive.OpenSubKey(@"SOFTWARE\Microsoft\Cryptography");
                return Usable(key?.GetValue("MachineGuid") as string);
            }

            if (OperatingSystem.IsMacOS())
            {
                return Usable(ReadPlatformUuid());
            }

            return ReadMachineIdFile(LinuxMachineIdFiles);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Log.Warning($"DEVICE: no machine id ({e.Message}); using the id kept in the data folder");
            return null;
        }
    }

    internal static string? ReadMachineIdFile(IEnumerable<string> candidates)
    {
        foreach (var path in candidates)
        {
            if (File.Exists(path) && Usable(File.ReadAllText(path)) is { } id)
            {
                return id;
            }
        }

        return null;
    }

    // A freshly imaged system may hold an empty id or the placeholder systemd writes before first boot.
    private static string? Usable(string? id)
    {
        var trimmed = id?.Trim();
        return string.IsNullOrEmpty(trimmed) || trimmed == "uninitialized" ? null : trimmed;
    }

    private static string? ReadPlatformUuid()
    {
        var start = new ProcessStartInfo("/usr/sbin/ioreg", ["-rd1", "-c", "IOPlatformExpertDevice"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start);
        if (process is null)
        {
            return null;
        }

        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(2000);
        foreach (var line in output.Split('\n'))
        {
            // "IOPlatformUUID" = "XXXXXXXX-XXXX-XXXX-XXXX-XXXXXXXXXXXX"
            if (line.Contains("\"IOPlatformUUID\"", StringComparison.Ordinal))
            {
                var parts = line.Split('"');
                return parts.Length >= 4 ? parts[3] : null;
            }
        }

        return null;
    }

    // Kept as 64 hex digits; anything else (an empty or torn file from a crash at the first start)
    // was never used to encrypt a save, so replacing it loses nothing. The file is locked while it
    // is made, so two processes starting together agree on one id.
    internal static string ReadOrCreatePersisted(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (ReadPersisted(path) is { } existing)
        {
            return existing;
        }

        PrivateFiles.CreateFolder(dataFolder);
        for (var attempt = 1; ; attempt++)
        {
            FileStream file;
            try
            {
                file = new FileStream(path, PrivateFiles.CreateOptions(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (attempt < 100)
            {
                Thread.Sleep(20);
                continue;
            }

            using (file)
            {
                using var reader = new StreamReader(file, Encoding.ASCII, detectEncodingFromByteOrderMarks: false, leaveOpen: true);
                if (Persisted(reader.ReadToEnd()) is { } winner)
                {
                    return winner;
                }

                var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
                if (file.Length > 0)
                {
                    Log.Warning($"DEVICE: {path} holds no usable id; writing a new one");
                }

                file.SetLength(0);
                file.Write(Encoding.ASCII.GetBytes(id + "\n"));
                file.Flush(flushToDisk: true);
                return id;
            }
        }
    }

    private static string? ReadPersisted(string path)
    {
        try
        {
            return Persisted(File.ReadAllText(path));
        }
        catch (IOException)
        {
            // Missing, or locked by a process that is making it: the locked path decides.
            return null;
        }
    }

    private static string? Persisted(string text)
    {
        var id = text.Trim();
        return id.Length == 64 && id.All(char.IsAsciiHexDigitLower) ? id : null;
    }
}
