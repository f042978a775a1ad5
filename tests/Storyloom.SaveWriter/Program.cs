using System.Text.Json.Nodes;
using Storyloom.Saves;

namespace Storyloom.SaveWriter;

/// <summary>
/// Usage: SaveWriter ROOT PASSWORD RELATIVE_PATH [deferred|taps [COUNT]]. Writes a fixed "user" key once,
/// then rewrites an "episode" key with a payload that can be checked against its own counter,
/// printing "wrote N T" after each write (T: the machine's monotonic clock, in Stopwatch ticks,
/// which every process reads alike), and, for deferred writes, "committed T" when a commit taken by
/// the commit thread at T reaches the disk, until it is killed; with COUNT, it returns from Main after
/// that many writes. "deferred" leaves the wait for the disk to the store's commit thread; "taps" does
/// too, with a small record written as fast as it can be, as a reader's taps make them faster than a
/// disk takes them.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is < 3 or > 5 || (args.Length > 3 && args[3] is not ("deferred" or "taps")))
        {
            Console.Error.WriteLine("usage: Storyloom.SaveWriter ROOT PASSWORD RELATIVE_PATH [deferred|taps [COUNT]]");
            return 2;
        }

        var store = new SaveFileStore(args[0], args[1]) { DeferCommits = args.Length > 3 };
        var count = args.Length > 4 ? int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
        var path = args[2];
        if (store.DeferCommits)
        {
            // When each commit that reached the disk was taken by the commit thread: the writes made
            // after that moment are the ones a kill may lose.
            store.Committer.AfterCommit = (_, takenAt) => Console.Out.WriteLine($"committed {takenAt}");
        }

        var passages = args.Length > 3 && args[3] == "taps" ? 20 : 2000;
        store.Write(path, "user", new JsonObject { ["name"] = "kept" });
        for (var n = 1; n <= count; n++)
        {
            store.Write(path, "episode", Payload(n, passages));
            Console.Out.WriteLine($"wrote {n} {System.Diagnostics.Stopwatch.GetTimestamp()}");
            Console.Out.Flush();
        }

        // No wait here: the commits still running must keep the process alive by themselves.
        return 0;
    }

    /// <summary>A record (of about a megabyte for 2,000 passages) whose every passage repeats its counter, so a mix of two writes shows.</summary>
    public static JsonObject Payload(int n, int count = 2000)
    {
        var passages = new JsonObject();
        for (var i = 0; i < count; i++)
        {
            passages["p" + i] = new JsonObject { ["n"] = n, ["text"] = $"passage {i} of write {n} " + new string((char)('a' + (n % 26)), 400) };
        }

        return new JsonObject { ["n"] = n, ["D_Passage"] = passages };
    }
}
