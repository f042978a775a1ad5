using System.Diagnostics.Tracing;
using System.Globalization;

namespace Storyloom.Bench;

/// <summary>
/// What one tap to the next slot allocates (<see cref="EpisodePlayerBench.TapToNextSlot"/>, saves as the
/// window makes them, the disk idle before each tap): bytes per tap on the main thread and on every
/// thread (the save's commit thread included, counted once it is done), the main thread's time, and the types the runtime's
/// allocation samples (one about every 100 KB) fall on, over all the taps.
/// </summary>
internal static class TapAllocations
{
    public static void Report(int passages, int taps, TextWriter output)
    {
        var bench = new EpisodePlayerBench { Passages = passages, Deferred = true };
        bench.Setup();
        try
        {
            // The first taps compile and fill what a reading keeps: they are not counted.
            for (var i = 0; i < 5; i++)
            {
                bench.DiskIdle();
                bench.TapToNextSlot();
            }

            using var samples = new AllocationSamples();
            var main = new long[taps];
            var all = new long[taps];
            var ticks = new long[taps];
            for (var i = 0; i < taps; i++)
            {
                bench.DiskIdle();
                var mainBefore = GC.GetAllocatedBytesForCurrentThread();
                var allBefore = GC.GetTotalAllocatedBytes(precise: true);
                var start = System.Diagnostics.Stopwatch.GetTimestamp();
                bench.TapToNextSlot();
                ticks[i] = System.Diagnostics.Stopwatch.GetTimestamp() - start;
                main[i] = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
                bench.DiskIdle();
                all[i] = GC.GetTotalAllocatedBytes(precise: true) - allBefore;
            }

            var sortedTicks = ticks.Order().ToArray();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{passages} passages, {taps} taps, KB a tap: main thread {Figures(main)}; every thread {Figures(all)}; main thread's time, median {sortedTicks[taps / 2] * 1000.0 / System.Diagnostics.Stopwatch.Frequency:F2} ms"));
            foreach (var (type, bytes) in samples.ByType().Take(25))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {bytes / taps / 1024.0,8:F1} KB  {type}"));
            }
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static string Figures(long[] bytes)
    {
        var sorted = bytes.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"mean {bytes.Average() / 1024:F1}, median {sorted[sorted.Length / 2] / 1024.0:F1}, {sorted[0] / 1024.0:F1}-{sorted[^1] / 1024.0:F1}");
    }

    /// <summary>The runtime's allocation ticks, summed by type.</summary>
    private sealed class AllocationSamples : EventListener
    {
        private readonly Dictionary<string, long> _bytes = [];
        private bool _enabled;

        public IEnumerable<(string Type, long Bytes)> ByType()
        {
            lock (_bytes)
            {
                return [.. _bytes.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value))];
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                // The GC keyword at verbose level carries the allocation ticks.
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
                _enabled = true;
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!_enabled || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
            {
                return;
            }

            var type = e.Payload![e.PayloadNames.IndexOf("TypeName")] as string ?? "?";
            var amount = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("AllocationAmount64")], CultureInfo.InvariantCulture);
            lock (_bytes)
            {
                _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
            }
        }
    }
}
