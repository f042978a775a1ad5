using Storyloom.JsExpr;

namespace Storyloom.Logic;

/// <summary>
/// The story logic over an explicit episode: the declaration of its variable tables, with the
/// carry-over of the globals from the episode before it, and the evaluation of its expressions.
/// It needs no screen, so the reader's tools and the episode screen share it.
/// </summary>
public sealed partial class StoryLogic : IVariableDeclarations
{
    public StoryLogic(StoryState? state = null)
    {
        State = state ?? new StoryState();
    }

    /// <summary>The state the logic works on besides the episode: the previous episode's record.</summary>
    public StoryState State { get; }

    /// <summary>
    /// Whether a <c>global</c> element takes over the final globals of the previous episode's save.
    /// Off in preview, where the declarations stand alone.
    /// </summary>
    public bool CarriesOver { get; set; } = true;

    /// <summary>Where the previous episode's record comes from; none carries nothing over.</summary>
    public IPreviousEpisodeSource? PreviousEpisodes { get; set; }

    /// <summary>
    /// The options of the expression language for these evaluations; null for the language's
    /// default (traces on, to standard output).
    /// </summary>
    public JsOptions? expressionOptions { get; set; }

    /// <summary>
    /// The declaration step of a <c>global</c> element: the episode's starting globals become its
    /// declarations at their defaults, overlaid (when <see cref="CarriesOver"/>) with the final globals
    /// of the previous episode's save; the current globals start from them unless a save restored them.
    /// </summary>
    /// <exception cref="ArgumentException">A name is declared twice.</exception>
    public void AddGlobalVariable(IReadOnlyList<VariableDeclaration> declarations, Episode episode)
    {
        episode.D_Global_Init = StoryVariables.Declare(declarations);
        if (CarriesOver && LoadPreviousEpisodeRecord())
        {
            GetPreviousGlobal(episode);
        }

        if (episode.D_Global_Current.Count == 0)
        {
            StoryVariables.CopyVar(episode.D_Global_Init, episode.D_Global_Current);
        }
    }

    /// <summary>The declaration step of a <c>local</c> element; locals take nothing over from the previous episode.</summary>
    /// <exception cref="ArgumentException">A name is declared twice.</exception>
    public void AddLocalVariable(IReadOnlyList<VariableDeclaration> declarations, Episode episode)
    {
        episode.D_Local_Init = StoryVariables.Declare(declarations);
        if (episode.D_Local_Current.Count == 0)
        {
            StoryVariables.CopyVar(episode.D_Local_Init, episode.D_Local_Current);
        }
    }

    /// <summary>Merges the final globals of the previous episode (<see cref="StoryState.previousEpisode"/>) into the episode's starting globals.</summary>
    public void GetPreviousGlobal(Episode episode)
    {
        if (State.previousEpisode is not { } previousEpisode)
        {
            return;
        }

        var init = episode.D_Global_Init;
        foreach (var (key, previous) in previousEpisode.D_Global_Finish)
        {
            if (init.TryGetValue(key, out var declared))
            {
                // The declared type stands: a value of another type leaves the declared default.
                switch (previous.type)
                {
                    case Variables.VariableType.Int:
                        declared.valueInt = previous.valueInt;
                        break;
                    case Variables.VariableType.Bool:
                        declared.valueBool = previous.valueBool;
                        break;
                    case Variables.VariableType.String:
                        declared.valueString = previous.valueString;
                        break;
                }
            }
            else
            {
                init.Add(key, StoryVariables.CopyOf(previous));
            }
        }
    }

    void IVariableDeclarations.DeclareGlobals(IReadOnlyList<VariableDeclaration> declarations, Episode episode) =>
        AddGlobalVariable(declarations, episode);

    void IVariableDeclarations.DeclareLocals(IReadOnlyList<VariableDeclaration> declarations, Episode episode) =>
        AddLocalVariable(declarations, episode);

    /// <summary>Reads the saved record of the previous episode into <see cref="State"/>; false when there is none to take over from.</summary>
    private bool LoadPreviousEpisodeRecord()
    {
        if (PreviousEpisodes?.LoadPreviousEpisode() is not { } previous)
        {
            return false;
        }

        State.previousEpisode = previous;
        return true;
    }
}
