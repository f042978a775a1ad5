using BenchmarkDotNet.Running;

namespace Storyloom.Bench;

public static class BenchProgram
{
    /// <summary>
    /// Runs the benchmarks; <c>startup</c> is one whole-process measurement (bench/scripts/startup.sh
    /// starts it again and again); <c>episode PASSAGES FILE</c> writes the generated episode the player
    /// benchmarks use (no choices), for the whole-process scripts of bench/scripts; <c>reader-episode
    /// PASSAGES FILE</c> writes the reader benchmark's episode, and <c>xml-pass FILE</c> and
    /// <c>read-episode FILE</c> make one pass over a file (bare parser, or the real reader) for the
    /// reader's whole-process comparison (bench/scripts/reader-process.sh); <c>shipped-reads</c> reports
    /// what one read of each shipped episode allocates and whether a collection fell inside it;
    /// <c>read-allocations FILE [READS]</c> reports what the reader allocates by type;
    /// <c>tap-allocations PASSAGES TAPS</c> reports what a tap allocates and on which types;
    /// <c>savefile KEYS FILE DEVICE_ID</c> writes a save file of KEYS small records (bench/scripts/dump-keys.sh).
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

        if (args is ["reader-episode", var count, var into])
        {
            File.WriteAllText(into, EpisodeReaderBench.EpisodeText.Generate(int.Parse(count, System.Globalization.CultureInfo.InvariantCulture), seed: 7));
            return 0;
        }

        if (args is ["shipped-reads"])
        {
            EpisodeReaderBench.ReportShippedReads(Console.Out);
            return 0;
        }

        if (args is ["xml-pass", var xmlFile])
        {
            return EpisodeReaderBench.BarePass(File.ReadAllText(xmlFile)) > 0 ? 0 : 1;
        }

        if (args is ["read-episode", var episodeFile, .. var times])
        {
            // Several reads in one process are for a profiler: the steady state, not the first read's compilation.
            var text = File.ReadAllText(episodeFile);
            var reads = times is [var readCount] ? int.Parse(readCount!, System.Globalization.CultureInfo.InvariantCulture) : 1;
            var read = 0;
            for (var i = 0; i < reads; i++)
            {
                read = EpisodeReaderBench.Read(text);
            }

            return read > 0 ? 0 : 1;
        }

        if (args is ["read-allocations", var allocationsFile, .. var allocationReads])
        {
            var reads = allocationReads is [var readsText] ? int.Parse(readsText!, System.Globalization.CultureInfo.InvariantCulture) : 20;
            ReadAllocations.Report(File.ReadAllText(allocationsFile), reads, Console.Out);
            return 0;
        }

        if (args is ["tap-allocations", var tapPassages, var taps])
        {
            TapAllocations.Report(int.Parse(tapPassages, System.Globalization.CultureInfo.InvariantCulture), int.Parse(taps, System.Globalization.CultureInfo.InvariantCulture), Console.Out);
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
