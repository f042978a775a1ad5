using Storyloom.JsExpr;

namespace Storyloom.Player;

/// <summary>How an episode screen is made: its picture mode, where its content comes from, and who hears its steps.</summary>
public sealed class EpisodeScreenSetup
{
    /// <summary>"resources" (the default), "bundle" or "preview".</summary>
    public string Mode { get; init; } = Manager_Episode.ModeResources;

    public EpisodeSource Source { get; init; } = EpisodeSource.Packaged;

    public IEpisodeObserver? Observer { get; init; }

    /// <summary>How the screen's expressions write their traces; null keeps the language's default (to standard output).</summary>
    public JsOptions? ExpressionOptions { get; init; }

    /// <summary>
    /// Whether the saves at each passage leave the wait for the disk to the save store's own thread
    /// (the window and the play command do); the episode's end and the way home wait for it.
    /// </summary>
    public bool DeferSaves { get; set; }

    /// <summary>
    /// Whether the episode's pictures are decoded on worker threads while it loads, the first slot
    /// waiting for them behind the loading panel (the window does: a first decode there drops frames);
    /// off, each picture is decoded when a slot first shows it.
    /// </summary>
    public bool PrefetchPictures { get; set; }

    /// <summary>
    /// In preview mode, still show the pictures the "resources" source finds (an author's live
    /// preview); off, a preview finds no pictures.
    /// </summary>
    public bool PreviewPictures { get; init; }

    /// <summary>Open the quick reading settings once the loading panel is gone (screenshots of the panel).</summary>
    public bool OpensReadingSettings { get; set; }

    /// <summary>Open the list of keys once the loading panel is gone (screenshots of the list).</summary>
    public bool OpensKeys { get; set; }

    /// <summary>Open "Your choices" as soon as the end panel shows (screenshots of the list).</summary>
    public bool OpensYourChoices { get; set; }
}
