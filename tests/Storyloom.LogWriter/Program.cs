using System.Globalization;
using Storyloom.Engine.Logging;

namespace Storyloom.LogWriter;

/// <summary>
/// Usage: LogWriter FILE COUNT TAG MAX_BYTES KEEP. Appends COUNT lines "TAG line N" padded to a fixed length
/// through the log's file sink, rotating at MAX_BYTES and keeping KEEP older files, then exits.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 5)
        {
            Console.Error.WriteLine("usage: Storyloom.LogWriter FILE COUNT TAG MAX_BYTES KEEP");
            return 2;
        }

        var count = int.Parse(args[1], CultureInfo.InvariantCulture);
        var maxBytes = long.Parse(args[3], CultureInfo.InvariantCulture);
        var keep = int.Parse(args[4], CultureInfo.InvariantCulture);
        using var sink = new FileLogSink(args[0], maxBytes, keep);
        for (var n = 0; n < count; n++)
        {
            sink.Write(LogLevel.Information, Line(args[2], n));
        }

        return 0;
    }

    /// <summary>The text of one line: long enough that two writers mixing their bytes would show.</summary>
    public static string Line(string tag, int n) => string.Create(CultureInfo.InvariantCulture, $"{tag} line {n} ") + new string('x', 300);
}
