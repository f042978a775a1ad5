using System.Diagnostics.Tracing;
using System.Globalization;

namespace Storyloom.Bench;

/// <summary>
/// What the episode reader allocates, by type: the runtime's allocation samples (one about every
/// 100 KB) over repeated reads of one file, after a few reads to compile the reader.
/// </summary>
internal sealed class ReadAllocations : EventListener
{
    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
    private long _total;

    public static void Report(string xml, int reads, TextWriter output)
    {
        for (var i = 0; i < 3; i++)
        {
            EpisodeReaderBench.Read(xml);
        }

        long allocated;
        var listener = new ReadAllocations();
        try
        {
            allocated = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < reads; i++)
            {
                EpisodeReaderBench.Read(xml);
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
        finally
        {
            listener.Dispose();
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{allocated / reads / 1024} KB allocated per read; the share of each type in the samples:"));
        lock (listener._bytes)
        {
            foreach (var (type, bytes) in listener._bytes.OrderByDescending(t => t.Value).Take(25))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{bytes * 100.0 / listener._total,6:0.0} %  {type}"));
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The GC keyword, verbose: its allocation ticks name the type of the object that crossed the 100 KB mark.
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not ("GCAllocationTick_V4" or "GCAllocationTick_V3") || e.Payload is null || e.PayloadNames is null)
        {
            return;
        }

        var type = e.Payload[e.PayloadNames.IndexOf("TypeName")] as string ?? "?";
        var bytes = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("AllocationAmount64")], CultureInfo.InvariantCulture);
        lock (_bytes)
        {
            _bytes[type] = _bytes.GetValueOrDefault(type) + bytes;
            _total += bytes;
        }
    }
}
