using System.Collections.Concurrent;
using System.Diagnostics;
using ArtGen;
using ArtGen.Art;
using ArtGen.Raster;

// Usage: dotnet run -c Release --project tools/artgen [-- --out DIR] [--only PREFIX]
// Without --out the pictures go to src/Storyloom/Content of the repository the tool sits in.
string? outDir = null;
string only = "";
string? sheet = null;
var fixtures = false;
int cell = 256;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--only" when i + 1 < args.Length:
            only = args[++i];
            break;
        case "--sheet" when i + 1 < args.Length:
            // A contact sheet of the selected pictures over a neutral backdrop, for looking at them.
            sheet = args[++i];
            break;
        case "--mock" when i + 1 < args.Length:
            // Typical slots composed as the episodes place them, to judge the pictures together.
            MockSlots.Write(args[++i]);
            return 0;
        case "--fixtures":
            // The test fixtures' own pictures, written to --out (they never go to the shipped content).
            fixtures = true;
            break;
        case "--cell" when i + 1 < args.Length:
            cell = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]}; use --out DIR and --only PREFIX");
            return 2;
    }
}
if (fixtures && outDir is null)
{
    Console.Error.WriteLine("--fixtures needs --out DIR (the fixture's folder)");
    return 2;
}

outDir ??= FindContentFolder();
if (outDir is null)
{
    Console.Error.WriteLine("could not find src/Storyloom/Content above the current folder; pass --out DIR");
    return 2;
}

var items = (fixtures ? FixtureArt.All() : Catalogue.All()).Where(a => a.Name.StartsWith(only, StringComparison.Ordinal)).ToList();
var sizes = new ConcurrentDictionary<string, long>();
var drawn = new ConcurrentDictionary<string, Canvas>();
var clock = Stopwatch.StartNew();
Parallel.ForEach(items, item =>
{
    var canvas = new Canvas(item.W, item.H);
    item.Draw(canvas);
    sizes[item.Name] = PngWriter.Write(canvas, Path.Combine(outDir, item.Name + ".png"));
    if (sheet is not null)
    {
        drawn[item.Name] = canvas;
    }
});
if (sheet is not null)
{
    ContactSheet.Write(items.Select(i => drawn[i.Name]).ToList(), cell, sheet);
}
if (!fixtures)
{
    SliceTable.Write(Catalogue.All(), Path.Combine(outDir, "ui", "nine_slices.json"));
}

foreach (var (name, size) in sizes.OrderBy(kv => kv.Key, StringComparer.Ordinal))
{
    Console.WriteLine($"{size / 1024,6} KB  {name}.png");
}
if (!fixtures && (only.Length == 0 || "music".StartsWith(only, StringComparison.Ordinal) || only.StartsWith("music", StringComparison.Ordinal)))
{
    var ogg = Path.Combine(outDir, "music", "theme.ogg");
    if (ArtGen.Audio.ThemeSynth.WriteOgg(ogg))
    {
        Console.WriteLine($"{new FileInfo(ogg).Length / 1024,6} KB  music/theme.ogg");
    }
}
Console.WriteLine($"{items.Count} pictures, {sizes.Values.Sum() / 1024} KB, in {clock.Elapsed.TotalSeconds:0.0} s -> {outDir}");
return 0;

static string? FindContentFolder()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "src", "Storyloom", "Content");
        if (File.Exists(Path.Combine(dir.FullName, "Storyloom.sln")))
        {
            return candidate;
        }
    }
    return null;
}
