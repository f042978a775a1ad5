using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Storyloom.Engine;
using Storyloom.Engine.Graphics;
using Storyloom.Engine.Logging;
using Storyloom.Engine.Platform;
using Storyloom.Logic;

namespace Storyloom.Player;

/// <summary>
/// Where the episode screen takes its episode text, its choice statistics and its pictures: the
/// packaged resources, or one episode file with its own statistics file and a folder of pictures
/// looked up before the packaged ones.
/// </summary>
public sealed class EpisodeSource
{
    private readonly object _gate = new();
    private ResourceStore? _pictureStore;

    /// <param name="episodeFile">An episode file played as the only episode, instead of the packaged episode resources.</param>
    /// <param name="statisticsFile">The choice statistics of that file; none gives an empty statistics document.</param>
    /// <param name="pictureFolder">Pictures looked up there before the packaged ones.</param>
    public EpisodeSource(string? episodeFile = null, string? statisticsFile = null, string? pictureFolder = null)
    {
        EpisodeFile = episodeFile is null ? null : Path.GetFullPath(episodeFile);
        StatisticsFile = statisticsFile is null ? null : Path.GetFullPath(statisticsFile);
        PictureFolder = pictureFolder is null ? null : Path.GetFullPath(pictureFolder);
    }

    /// <summary>The packaged episodes, statistics and pictures.</summary>
    public static EpisodeSource Packaged { get; } = new();

    public string? EpisodeFile { get; }

    public string? StatisticsFile { get; }

    public string? PictureFolder { get; }

    /// <summary>The episode text stored under a resource name ("E1-zov.en"); null, with an error logged, when there is none.</summary>
    public string? LoadEpisodeText(World world, string resourceName) =>
        EpisodeFile is { } file ? ReadFile(file, "episode", MaxEpisodeFileBytes) : world.Resources.LoadText(resourceName);

    /// <summary>
    /// The choice statistics of the episode file: its statistics file, or an empty document when it
    /// has none, or when it holds no JSON object (logged). Null, with an error logged, when the file cannot be read.
    /// </summary>
    public JsonObject? LoadFileStatistics()
    {
        if (StatisticsFile is not { } file)
        {
            return [];
        }

        if (ReadFile(file, "statistics", MaxStatisticsFileBytes) is not { } text)
        {
            return null;
        }

        return ChoiceStatistics.Read(text, file);
    }

    /// <summary>
    /// A picture by its resource path (no extension), with its nine-slice border when the slice table
    /// of its folder names one; null, without a warning, when no folder has it.
    /// </summary>
    public Sprite? LoadPicture(World world, string path) => LoadPicture(world.Resources, path);

    /// <summary>As <see cref="LoadPicture(World, string)"/>, with the packaged pictures of <paramref name="packaged"/>; safe on any thread.</summary>
    public Sprite? LoadPicture(ResourceStore packaged, string path) =>
        PictureFolder is not null && OwnStore(packaged.DecodesOnDemand).LoadPicture(path, quiet: true) is { } own
            ? own
            : packaged.LoadPicture(path, quiet: true);

    /// <summary>Forgets the pictures read from the picture folder, so edited files are read again.</summary>
    public void ReloadPictures()
    {
        ResourceStore? store;
        lock (_gate)
        {
            store = _pictureStore;
        }

        store?.Reload();
    }

    /// <summary>The picture folder's store, decoding as the packaged store it stands in front of.</summary>
    private ResourceStore OwnStore(bool decodesOnDemand)
    {
        lock (_gate)
        {
            return _pictureStore ??= new ResourceStore(PictureFolder!, decodesOnDemand);
        }
    }

    /// <summary>The largest episode file read: many times the largest real episode.</summary>
    public const int MaxEpisodeFileBytes = 64 << 20;

    /// <summary>The largest statistics file read.</summary>
    public const int MaxStatisticsFileBytes = 8 << 20;

    /// <summary>
    /// The text of a file, read no further than <paramref name="limit"/> bytes: a device or a
    /// runaway file (say /dev/zero) is refused instead of filling the memory.
    /// </summary>
    private static string? ReadFile(string file, string what, int limit)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            using var content = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (content.Length + read > limit)
                {
                    Log.Error($"TEXT: the {what} file {file} is larger than {limit / (1 << 20)} MB, the most that is read");
                    return null;
                }

                content.Write(buffer, 0, read);
            }

            content.Position = 0;
            using var text = new StreamReader(content, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return text.ReadToEnd();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"TEXT: failed to load the {what} file {file}: {ex.Message}");
            return null;
        }
    }
}
