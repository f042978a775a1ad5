using System.Xml;
using Storyloom.Engine.Platform;
using Storyloom.JsExpr;
using Storyloom.Logic;

namespace Storyloom.Player;

/// <summary>
/// The reader's and the story logic's operations under the names the screen has always offered;
/// each one hands over to <see cref="EpisodeReader"/>, <see cref="StoryLogic"/> or
/// <see cref="StoryVariables"/> on the current episode of the app state.
/// </summary>
public partial class Manager_Episode
{
    /// <summary>What <see cref="ResolveCondition"/> gives when no branch holds: a target no passage has.</summary>
    public const string NoBranchTarget = StoryLogic.NoBranchTarget;

    /// <summary>The folder of the choice statistics resources, one per episode number.</summary>
    public const string ChoiceStatisticsFolder = ChoiceStatistics.Folder;

    private EpisodeReader? _reader;

    /// <summary>The story logic this screen runs its episode through.</summary>
    public StoryLogic Logic { get; } = new() { PreviousEpisodes = new AppStatePreviousEpisode() };

    /// <summary>The saved record of the previous episode, read for the carry-over of the global variables.</summary>
    public Episode? previousEpisode
    {
        get => Logic.State.previousEpisode;
        set => Logic.State.previousEpisode = value;
    }

    /// <inheritdoc cref="StoryLogic.expressionOptions"/>
    public JsOptions? expressionOptions
    {
        get => Logic.expressionOptions;
        set => Logic.expressionOptions = value;
    }

    private EpisodeReader Reader => _reader ??= new EpisodeReader(Logic);

    private static Episode CurrentEpisode => Variables.episode ?? throw new InvalidOperationException("There is no current episode.");

    /// <inheritdoc cref="EpisodeReader.ReadEpisode(string, Episode, string?)"/>
    public EpisodeReadResult ReadEpisode(string xml, Episode episode, string? fileName = null) => Reader.ReadEpisode(xml, episode, fileName);

    /// <inheritdoc cref="EpisodeReader.ReadEpisode(TextReader, Episode, string?)"/>
    public EpisodeReadResult ReadEpisode(TextReader xml, Episode episode, string? fileName = null) => Reader.ReadEpisode(xml, episode, fileName);

    /// <summary>Reads one <c>passage</c> element into the current episode (<see cref="Variables.episode"/>).</summary>
    public void AddPassage(XmlReader _passage) => EpisodeReader.AddPassage(_passage, CurrentEpisode);

    /// <inheritdoc cref="EpisodeReader.AddPassage(XmlReader, Episode)"/>
    public void AddPassage(XmlReader _passage, Episode episode) => EpisodeReader.AddPassage(_passage, episode);

    /// <inheritdoc cref="EpisodeReader.ParseEntity(XmlReader)"/>
    public Entity ParseEntity(XmlReader xml_Entities) => EpisodeReader.ParseEntity(xml_Entities);

    /// <inheritdoc cref="EpisodeReader.ParseBackground(XmlReader)"/>
    public Background ParseBackground(XmlReader xml_Background) => EpisodeReader.ParseBackground(xml_Background);

    /// <inheritdoc cref="EpisodeReader.ValignMapping(string?)"/>
    public static Variables.TextVerticalAlign ValignMapping(string? valign_txt) => EpisodeReader.ValignMapping(valign_txt);

    /// <inheritdoc cref="EpisodeReader.TlStatusMapping(string?)"/>
    public static Variables.TraductionStatus TlStatusMapping(string? tl_status_txt) => EpisodeReader.TlStatusMapping(tl_status_txt);

    /// <summary>The declaration step of a <c>global</c> element on the current episode.</summary>
    /// <exception cref="EpisodeReadException">A declaration cannot be read, or a name is declared twice.</exception>
    public void AddGlobalVariable(XmlReader _globalVariable) => Logic.AddGlobalVariable(EpisodeReader.ReadDeclarations(_globalVariable), CurrentEpisode);

    /// <inheritdoc cref="StoryLogic.AddGlobalVariable"/>
    public void AddGlobalVariable(IReadOnlyList<VariableDeclaration> declarations, Episode episode) => Logic.AddGlobalVariable(declarations, episode);

    /// <summary>The declaration step of a <c>local</c> element on the current episode.</summary>
    /// <exception cref="EpisodeReadException">A declaration cannot be read, or a name is declared twice.</exception>
    public void AddLocalVariable(XmlReader _localVariable) => Logic.AddLocalVariable(EpisodeReader.ReadDeclarations(_localVariable), CurrentEpisode);

    /// <inheritdoc cref="StoryLogic.AddLocalVariable"/>
    public void AddLocalVariable(IReadOnlyList<VariableDeclaration> declarations, Episode episode) => Logic.AddLocalVariable(declarations, episode);

    /// <summary>Merges the final globals of <see cref="previousEpisode"/> into the current episode's starting globals.</summary>
    public void GetPreviousGlobal() => Logic.GetPreviousGlobal(CurrentEpisode);

    /// <inheritdoc cref="StoryLogic.GetPreviousGlobal"/>
    public void GetPreviousGlobal(Episode episode) => Logic.GetPreviousGlobal(episode);

    /// <inheritdoc cref="StoryVariables.CopyVar"/>
    public static void CopyVar(OrderedDictionary<string, Var> _source, OrderedDictionary<string, Var> _copy) => StoryVariables.CopyVar(_source, _copy);

    /// <inheritdoc cref="StoryVariables.ToJsValue"/>
    public static void ToJsValue(IDictionary<string, JsValue> jsEnv, OrderedDictionary<string, Var> env) => StoryVariables.ToJsValue(jsEnv, env);

    /// <inheritdoc cref="StoryVariables.FromJsValue"/>
    public static void FromJsValue(IDictionary<string, JsValue> jsEnv, OrderedDictionary<string, Var> env) => StoryVariables.FromJsValue(jsEnv, env);

    /// <summary>Evaluates an expression against the current episode's variables; see <see cref="StoryLogic.EvalExpression{T}"/>.</summary>
    public T EvalExpression<T>(string _condition) => Logic.EvalExpression<T>(CurrentEpisode, _condition);

    /// <inheritdoc cref="StoryLogic.ResolveCondition"/>
    public (string target, int index) ResolveCondition(IReadOnlyList<Condition> _conditions) => Logic.ResolveCondition(CurrentEpisode, _conditions);

    /// <inheritdoc cref="StoryLogic.IsChoiceUnlocked"/>
    public bool IsChoiceUnlocked(Choice choice) => Logic.IsChoiceUnlocked(CurrentEpisode, choice);

    /// <inheritdoc cref="StoryLogic.InterpolateExpression"/>
    public string InterpolateExpression(string s) => Logic.InterpolateExpression(CurrentEpisode, s);

    /// <inheritdoc cref="ChoiceStatistics.Load"/>
    public bool GetUserChoices(string episodeNumberFrom1, ResourceStore resources) => ChoiceStatistics.Load(episodeNumberFrom1, resources);
}
