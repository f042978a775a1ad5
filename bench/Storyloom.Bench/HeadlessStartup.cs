using System.Diagnostics;
using System.Globalization;
using Storyloom.Engine;
using Storyloom.Engine.Hosting;
using Storyloom.Shell;

namespace Storyloom.Bench;

/// <summary>
/// `Storyloom.Bench startup`: the app from scene 0 on the headless host, stepped at the pace of real
/// time (a frame every 1/60 s), until the series page is shown with its overlays gone. One
/// measurement per process, so the .NET start and the JIT count as they do for a reader.
/// </summary>
internal static class HeadlessStartup
{
    public static int Run()
    {
        var data = Directory.CreateTempSubdirectory("storyloom-startup-").FullName;
        try
        {
            var settings = AppSettings.FromValues(new Dictionary<string, string?> { [AppSettingKeys.DataDir] = data, [AppSettingKeys.DeviceId] = "bench" });
            var host = new HeadlessHost(new WorldOptions { Scenes = StoryloomApp.CreateScenes(settings), PreferencesFile = Path.Combine(data, "preferences.json") });
            var clock = Stopwatch.StartNew();
            host.World.Scenes.Load(SceneNumbers.StartUp);
            var previous = TimeSpan.Zero;
            DateTime? lobbyActive = null;
            while (Manager_Lobby.instance is not { IsSeriePageShown: true })
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(30))
                {
                    Console.Error.WriteLine("the series page was not shown within 30 s");
                    return 1;
                }

                var now = clock.Elapsed;
                host.Step((float)Math.Max((now - previous).TotalSeconds, 0.001));
                previous = now;
                if (lobbyActive is null && host.World.Scenes.ActiveIndex == SceneNumbers.Lobby)
                {
                    lobbyActive = DateTime.Now;
                }

                var spare = TimeSpan.FromSeconds(1 / 60.0) - (clock.Elapsed - now);
                if (spare > TimeSpan.Zero)
                {
                    Thread.Sleep(spare);
                }
            }

            var started = Process.GetCurrentProcess().StartTime;
            var sinceStart = DateTime.Now - started;
            var lobby = (lobbyActive ?? DateTime.Now) - started;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"series page shown {sinceStart.TotalMilliseconds:0} ms after start, {clock.Elapsed.TotalMilliseconds:0} ms after scene 0 was loaded, scene 1 active {lobby.TotalMilliseconds:0} ms after start"));
            host.World.Shutdown();
            return 0;
        }
        finally
        {
            Saves.Manager_Save.instance?.Destroy();
            Directory.Delete(data, recursive: true);
        }
    }
}
