namespace Storyloom;

/// <summary>
/// The play state of one episode: its passages, its variable tables and where the reader stands.
/// It is also the unit saved per episode, so every field here is saved state.
/// State: when adding a field, update the serialisation and its round-trip test.
/// </summary>
public sealed class Episode
{
    /// <summary>An episode with its six tables empty and no passage ids.</summary>
    public Episode()
    {
    }

    /// <summary>Id of the first passage in the episode file.</summary>
    public string idFirstPassage { get; set; } = "";

    /// <summary>Id of the last passage shown other than a choice or a jump; empty before the first one.</summary>
    public string idCurrentPassage { get; set; } = "";

    public OrderedDictionary<string, Passage> D_Passage { get; set; } = new();

    public OrderedDictionary<string, Var> D_Global_Current { get; set; } = new();

    public OrderedDictionary<string, Var> D_Local_Current { get; set; } = new();

    /// <summary>Global values when the episode last reached its end; the next episode starts from them.</summary>
    public OrderedDictionary<string, Var> D_Global_Finish { get; set; } = new();

    public OrderedDictionary<string, Var> D_Global_Init { get; set; } = new();

    public OrderedDictionary<string, Var> D_Local_Init { get; set; } = new();
}
