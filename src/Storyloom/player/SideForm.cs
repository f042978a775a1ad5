namespace Storyloom.Player;

/// <summary>What the room beside the episode's column holds, from the room alone (see <see cref="EpisodeSides"/>).</summary>
public enum SideForm
{
    /// <summary>No room (a portrait window): the top bar keeps the round buttons, the history opens over the story.</summary>
    None,

    /// <summary>Room for a column of icons only: the controls stand beside the column, the history opens over the story.</summary>
    Narrow,

    /// <summary>Room for labelled panels: the history on the left, the controls with their names on the right.</summary>
    Wide,
}
