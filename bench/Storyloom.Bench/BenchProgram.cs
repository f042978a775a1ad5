using BenchmarkDotNet.Running;

namespace Storyloom.Bench;

public static class BenchProgram
{
    /// <summary>
    /// Runs the benchmarks; <c>startup</c> is one whole-process measurement (bench/scripts/startup.sh
    /// starts it again and again); <c>episode PASSAGES FILE</c> writes the generated episode the player
    /// benchmarks use (no choices), for the whole-process scripts of bench/scripts; <c>savefile KEYS
    /// FILE DEVICE_ID</c> writes a save file of KEYS small records (bench/scripts/dump-keys.sh).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args is ["startup"])
        {
            return HeadlessStartup.Run();
        }

        if (args is ["episode", var passages, var file])
        {
            File.WriteAllText(file, PlayerEpisodeText.Generate(int.Parse(passages, System.Globalization.CultureInfo.InvariantCulture), withChoices: false));
            return 0;
        }

        if (args is ["savefile", var keys, var path, var deviceId])
        {
            ManyKeysSaveFile.Write(path, int.Parse(keys, System.Globalization.CultureInfo.InvariantCulture), deviceId);
            return 0;
        }

        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
        return 0;
    }
}
