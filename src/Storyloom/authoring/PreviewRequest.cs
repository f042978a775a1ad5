using Storyloom.JsExpr;

namespace Storyloom.Authoring;

/// <summary>What to preview: an episode file with its statistics and pictures, where to start and with which values.</summary>
internal sealed record PreviewRequest
{
    public required string EpisodeFile { get; init; }

    public string? StatisticsFile { get; init; }

    /// <summary>Pictures looked up here before the packaged ones; watched for edits too.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>"fr" or "en"; null keeps the saved user's language.</summary>
    public string? Language { get; init; }

    /// <summary>The passage to start on; null for the first one.</summary>
    public string? StartPassage { get; init; }

    /// <summary>Values given to declared variables before the story starts, kept by every reload.</summary>
    public IReadOnlyList<KeyValuePair<string, JsValue>> Values { get; init; } = [];

    /// <summary>Opening an episode file for a preview stands on the same ground as playing one.</summary>
    public PlayRequest ToPlayRequest() => new()
    {
        EpisodeFile = EpisodeFile,
        StatisticsFile = StatisticsFile,
        ContentFolder = ContentFolder,
        Language = Language,
        Preview = true,
    };
}
