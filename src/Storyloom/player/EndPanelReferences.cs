using Storyloom.Engine;

namespace Storyloom.Player;

/// <summary>The end-of-episode panel: its next-episode element, wired by the sequencer, and its coming-soon element.</summary>
public sealed class EndPanelReferences : Component
{
    /// <summary>Shown with its button wired when there is a next episode; hidden otherwise.</summary>
    public Node? element_NextEpisode;

    /// <summary>Shown when there is no next episode.</summary>
    public Node? element_Soon;

    /// <summary>The panel's own series button.</summary>
    public void OnClick_AddSerie() => Manager_Episode.instance?.OnClick_AddSerie();
}
