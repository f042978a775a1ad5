using System.Globalization;
using System.Xml;
using Storyloom.Engine.Logging;
using Storyloom.Saves;

namespace Storyloom;

public partial class Manager_Episode
{
    /// <summary>The saved record of the previous episode, read for the carry-over of the global variables.</summary>
    public Episode? previousEpisode { get; set; }

    /// <summary>
    /// The declaration step of a <c>global</c> element: the current episode's starting globals become
    /// its declarations at their defaults, overlaid (outside preview mode) with the final globals of
    /// the previous episode's save; the current globals start from them unless a save restored them.
    /// </summary>
    /// <param name="_globalVariable">A reader on the element's start tag; it is left on the node after it.</param>
    /// <exception cref="EpisodeReadException">A declaration cannot be read, or a name is declared twice.</exception>
    public void AddGlobalVariable(XmlReader _globalVariable) =>
        AddGlobalVariable(Read(_globalVariable, EpisodeElements.ReadDeclarations), CurrentEpisode);

    /// <inheritdoc cref="AddGlobalVariable(XmlReader)"/>
    public void AddGlobalVariable(IReadOnlyList<VariableDeclaration> declarations, Episode episode)
    {
        episode.D_Global_Init = Declare(declarations);
        if (!IsPreview && LoadPreviousEpisodeRecord())
        {
            GetPreviousGlobal(episode);
        }

        if (episode.D_Global_Current.Count == 0)
        {
            CopyVar(episode.D_Global_Init, episode.D_Global_Current);
        }
    }

    /// <summary>The declaration step of a <c>local</c> element; locals take nothing over from the previous episode.</summary>
    /// <param name="_localVariable">A reader on the element's start tag; it is left on the node after it.</param>
    /// <exception cref="EpisodeReadException">A declaration cannot be read, or a name is declared twice.</exception>
    public void AddLocalVariable(XmlReader _localVariable) =>
        AddLocalVariable(Read(_localVariable, EpisodeElements.ReadDeclarations), CurrentEpisode);

    /// <inheritdoc cref="AddLocalVariable(XmlReader)"/>
    public void AddLocalVariable(IReadOnlyList<VariableDeclaration> declarations, Episode episode)
    {
        episode.D_Local_Init = Declare(declarations);
        if (episode.D_Local_Current.Count == 0)
        {
            CopyVar(episode.D_Local_Init, episode.D_Local_Current);
        }
    }

    /// <summary>Merges the final globals of <see cref="previousEpisode"/> into the current episode's starting globals.</summary>
    public void GetPreviousGlobal() => GetPreviousGlobal(CurrentEpisode);

    /// <inheritdoc cref="GetPreviousGlobal()"/>
    public void GetPreviousGlobal(Episode episode)
    {
        if (previousEpisode is null)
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
                init.Add(key, CopyOf(previous));
            }
        }
    }

    /// <summary>Makes <paramref name="_copy"/> a deep copy of <paramref name="_source"/>: new variables, same names, types and values.</summary>
    public static void CopyVar(OrderedDictionary<string, Var> _source, OrderedDictionary<string, Var> _copy)
    {
        _copy.Clear();
        foreach (var (key, variable) in _source)
        {
            _copy.Add(key, CopyOf(variable));
        }
    }

    // The reader hands each global and local element's declarations over here, in document order.
    partial void DeclareGlobalVariables(IReadOnlyList<VariableDeclaration> declarations, Episode episode) =>
        AddGlobalVariable(declarations, episode);

    partial void DeclareLocalVariables(IReadOnlyList<VariableDeclaration> declarations, Episode episode) =>
        AddLocalVariable(declarations, episode);

    private static Episode CurrentEpisode => Variables.episode ?? throw new InvalidOperationException("There is no current episode.");

    // The value of the variable's own type only; the other two fields stay at their defaults.
    private static Var CopyOf(Var variable) => variable.type switch
    {
        Variables.VariableType.Int => new Var(variable.name, variable.valueInt),
        Variables.VariableType.Bool => new Var(variable.name, variable.valueBool),
        _ => new Var(variable.name, variable.valueString),
    };

    private static OrderedDictionary<string, Var> Declare(IReadOnlyList<VariableDeclaration> declarations)
    {
        var table = new OrderedDictionary<string, Var>(declarations.Count, StringComparer.Ordinal);
        foreach (var (name, type) in declarations)
        {
            var variable = type switch
            {
                Variables.VariableType.Int => new Var(name, 0),
                Variables.VariableType.Bool => new Var(name, false),
                _ => new Var(name, ""),
            };
            if (!table.TryAdd(name, variable))
            {
                throw new ArgumentException($"The variable \"{name}\" is declared twice.", nameof(declarations));
            }
        }

        return table;
    }

    /// <summary>
    /// Reads the saved record of the episode before the current one into <see cref="previousEpisode"/>;
    /// false when there is none to take over from.
    /// </summary>
    private bool LoadPreviousEpisodeRecord()
    {
        if (CurrentEpisodeInfo() is not { } info)
        {
            Log.Warning($"VARIABLES: episode {Variables.idCurrentEpisode} of season {Variables.idCurrentSeason} is not in the series progress; no globals are taken over from the episode before it");
            return false;
        }

        if (info.idPreviousEpisode == -1)
        {
            return false;
        }

        if (Manager_Save.instance is not { } store)
        {
            Log.Warning("VARIABLES: there is no save store; no globals are taken over from the episode before this one");
            return false;
        }

        return store.LoadPreviousEpisode(
            Variables.idCurrentSerie.ToString(CultureInfo.InvariantCulture),
            info.idPreviousEpisode.ToString(CultureInfo.InvariantCulture),
            this);
    }
}
