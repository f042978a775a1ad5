/*
 * Gives a test one simulated device: a Manager_Save on its own temp folder, whose cloud routines
 * advance only while Run steps the headless world. A test prepares files with WriteLocal, passes a
 * routine of Store to Run, then checks ReadLocal, Requests and Log. Dispose ends the store before
 * the log capture and the folder it works with.
 */
using System.Collections;
using System.Diagnostics;
using Storyloom.Engine.Hosting;
using Storyloom.Engine.Logging;
using Storyloom.Saves;
using Storyloom.Saves.Cloud;
using Storyloom.Shell;

namespace Storyloom.Cloud.Tests;

/// <summary>A save store on a temp data folder pointed at a cloud address, with a headless world to step its routines frame by frame.</summary>
public sealed class CloudClientHarness : IDisposable
{
    public const string Password = "pw-0123456789abc";

    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = LogCapture.Begin();

    public CloudClientHarness(string serverUrl, string? deviceId = null)
    {
        // A random id gives each harness its own user token, so devices sharing a server do not
        // see each other's files.
        DeviceId = deviceId ?? "device-" + Guid.NewGuid().ToString("N");
        Store = new Manager_Save(_folder.Path, DeviceId, AppSettings.FromValues(new Dictionary<string, string?>
        {
            [Manager_Save.ServerUrlSetting] = serverUrl,
            [Manager_Save.ApiKeySetting] = CloudServer.ApiKey,
            [Manager_Save.UserPasswordSetting] = Password,
        }));
        Store.CloudRequestFinished += Requests.Add;
    }

    public string DeviceId { get; }

    public Manager_Save Store { get; }

    public HeadlessHost Host { get; } = new();

    public List<CloudRequest> Requests { get; } = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Log => _log.Lines;

    /// <summary>The user token this store sends for its own device.</summary>
    public string Token => CloudUserToken.From(DeviceId, Password);

    public string PathOf(string name) => Path.Combine(_folder.Path, name);

    /// <summary>
    /// The time is set after the bytes, because writing the file stamps it with the current time.
    /// </summary>
    public void WriteLocal(string name, byte[] data, DateTime? modifiedUtc = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(name))!);
        File.WriteAllBytes(PathOf(name), data);
        if (modifiedUtc is { } time)
        {
            File.SetLastWriteTimeUtc(PathOf(name), time);
        }
    }

    public byte[]? ReadLocal(string name) => File.Exists(PathOf(name)) ? File.ReadAllBytes(PathOf(name)) : null;

    /// <summary>Steps frames until the routine ends; returns how many frames ran meanwhile.</summary>
    public int Run(IEnumerator routine, double limitSeconds = 60)
    {
        var running = Host.World.StartRoutine(routine);
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!running.IsDone)
        {
            // A routine that never ends fails the test here instead of hanging the suite.
            Assert.True(clock.Elapsed.TotalSeconds < limitSeconds, $"the routine did not end within {limitSeconds} s");
            Host.Step();
            frames++;
            // The pause leaves time for network work between frames and holds the loop to at most
            // about 1000 frames a second.
            Thread.Sleep(1);
        }

        return frames;
    }

    public void Dispose()
    {
        Store.Destroy();
        _log.Dispose();
        _folder.Dispose();
    }
}
