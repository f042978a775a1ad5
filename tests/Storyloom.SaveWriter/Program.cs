using System.Text.Json.Nodes;
using Storyloom.Saves;

namespace Storyloom.SaveWriter;

/// <summary>
/// Usage: SaveWriter ROOT PASSWORD RELATIVE_PATH. Writes a fixed "user" key once, then rewrites an
/// "episode" key forever with a payload that can be checked against its own counter, printing
/// "wrote N" after each write, until it is killed.
/// </summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: Storyloom.SaveWriter ROOT PASSWORD RELATIVE_PATH");
            return 2;
        }

        var store = new SaveFileStore(args[0], args[1]);
        var path = args[2];
        store.Write(path, "user", new JsonObject { ["name"] = "kept" });
        for (var n = 1; ; n++)
        {
            store.Write(path, "episode", Payload(n));
            Console.Out.WriteLine($"wrote {n}");
            Console.Out.Flush();
        }
    }

    /// <summary>A record of about a megabyte whose every passage repeats its counter, so a mix of two writes shows.</summary>
    public static JsonObject Payload(int n)
    {
        var passages = new JsonObject();
        for (var i = 0; i < 2000; i++)
        {
            passages["p" + i] = new JsonObject { ["n"] = n, ["text"] = $"passage {i} of write {n} " + new string((char)('a' + (n % 26)), 400) };
        }

        return new JsonObject { ["n"] = n, ["D_Passage"] = passages };
    }
}
