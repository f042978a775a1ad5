using System.CommandLine;
using System.Text;
using Storyloom.Logic;
using Storyloom.Player;

namespace Storyloom.Desktop.Cli;

/// <summary>
/// Reads an episode file named on the command line, on its own: no save store, no series and no
/// episode before it. A file that is not there is a usage error; one that is there but cannot be read
/// or parsed is a failure, its error naming the file (and the line, column and passage of the fault).
/// </summary>
internal static class EpisodeFiles
{
    /// <returns><see cref="ExitCodes.Ok"/> with the episode, or the exit code of the error already written.</returns>
    public static int Read(ParseResult result, FileInfo file, out Episode episode)
    {
        episode = new Episode();
        if (Directory.Exists(file.FullName))
        {
            return CommandErrors.Usage(result, $"{file.FullName} is a folder, not an episode file");
        }

        if (!file.Exists)
        {
            return CommandErrors.Usage(result, $"{file.FullName}: no such episode file");
        }

        // The episode screen reads no more than this either; a bigger file is refused before its
        // records fill the memory (about five bytes for each byte of file).
        if (file.Length > EpisodeSource.MaxEpisodeFileBytes)
        {
            return CommandErrors.Failed(result, TooLarge(file));
        }

        try
        {
            // Read as the episode screen reads its resource, the whole text into a new episode; the
            // declarations stand alone, with no save store or series behind them.
            using var text = new StreamReader(file.FullName, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            new EpisodeReader(new StoryLogic { CarriesOver = false }).ReadEpisode(text, episode, file.Name);
            return ExitCodes.Ok;
        }
        catch (EpisodeReadException failure)
        {
            return CommandErrors.Failed(result, failure.Message);
        }
        catch (Exception failure) when (failure is FileNotFoundException or DirectoryNotFoundException)
        {
            // Removed between the check and the read.
            return CommandErrors.Usage(result, $"{file.FullName}: no such episode file");
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return CommandErrors.Failed(result, $"cannot read {file.FullName}: {failure.Message}");
        }
    }

    /// <summary>Whether the file is bigger than an episode is read at, and the one line that says so.</summary>
    public static bool IsTooLarge(FileInfo file) => file.Exists && file.Length > EpisodeSource.MaxEpisodeFileBytes;

    public static string TooLarge(FileInfo file) => $"{file.FullName} is larger than {EpisodeSource.MaxEpisodeFileBytes >> 20} MB, the most that is read";

    /// <summary>The file read as <see cref="Read"/> reads it, or null when it does not read (nothing written).</summary>
    public static Episode? TryRead(FileInfo file)
    {
        if (IsTooLarge(file))
        {
            return null;
        }

        try
        {
            using var text = new StreamReader(file.FullName, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            var episode = new Episode();
            new EpisodeReader(new StoryLogic { CarriesOver = false }).ReadEpisode(text, episode, file.Name);
            return episode;
        }
        catch (Exception failure) when (failure is EpisodeReadException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
