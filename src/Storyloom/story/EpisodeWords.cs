/*
 * Turns the words of an episode file into enum values and, for a passage's type word, into the set
 * of child elements to read. EpisodeReader.ReadPassage looks up a row with PassageType, steers its
 * child loop by the row's Parts, then walks RequiredPassageParts to reject a passage that lacks a
 * child its type must have. The lookup methods at the end wrap the tables and supply the fallback.
 * The tables are built once, when the class is initialised, and are only read afterwards.
 */
using System.Collections.Frozen;

namespace Storyloom;

/// <summary>
/// The word mappings of the episode format. Words are compared exactly, case included; a word that
/// is not in a table falls back without an error (the fallbacks are the readers').
/// </summary>
internal static class EpisodeWords
{
    /// <summary>The children a passage type reads beyond entities, animations and the transition.</summary>
    [Flags]
    internal enum PassageParts
    {
        /// <summary>
        /// Each part needs a bit of its own, because ReadPassage tests it against two masks: the
        /// parts the type reads and the parts already seen. A "choice" row is Format | Choices, 1 +
        /// 64 = 65, so a second format element finds its bit in the seen mask and is skipped.
        /// </summary>
        None = 0,
        Format = 1 << 0,
        Position = 1 << 1,
        Scale = 1 << 2,
        /// <summary>
        /// Covers only the text inside the next element, which becomes idNext; the transition
        /// attribute is read for every type.
        /// </summary>
        NextText = 1 << 3,
        Background = 1 << 4,
        Textes = 1 << 5,
        Choices = 1 << 6,
        Conditions = 1 << 7,
        Variables = 1 << 8,
    }

    /// <summary>
    /// Type goes into the passage that is built, while Parts only steers the reading.
    /// </summary>
    internal readonly record struct PassageRow(Variables.PassageType Type, PassageParts Parts);

    /// <summary>
    /// Position and Scale are absent from RequiredPassageParts, so they may be left out: position
    /// then stays zero and scale becomes UnitScale.
    /// </summary>
    private const PassageParts Slot = PassageParts.Format | PassageParts.Position | PassageParts.Scale | PassageParts.NextText | PassageParts.Background | PassageParts.Textes;

    /// <summary>An unrecognised type word gives an empty narration passage.</summary>
    internal static readonly PassageRow UnknownPassage = new(Variables.PassageType.Narration, PassageParts.None);

    /// <summary>
    /// A new part needs more than a bit here: ReadPassage must have a case for it, or the element
    /// is skipped, and RequiredPassageParts an entry if it is mandatory.
    /// </summary>
    internal static readonly FrozenDictionary<string, PassageRow> PassageTypes = new Dictionary<string, PassageRow>
    {
        ["narration"] = new(Variables.PassageType.Narration, Slot),
        ["dialog"] = new(Variables.PassageType.Dialog, Slot),
        ["info"] = new(Variables.PassageType.Info, Slot),
        ["deadend"] = new(Variables.PassageType.DeadEnd, Slot & ~PassageParts.NextText),
        ["choice"] = new(Variables.PassageType.Choice, PassageParts.Format | PassageParts.Choices),
        ["condition"] = new(Variables.PassageType.Condition, PassageParts.Conditions),
        ["variable"] = new(Variables.PassageType.Variable, PassageParts.NextText | PassageParts.Variables),
        ["jump"] = new(Variables.PassageType.Jump, PassageParts.NextText),
        ["achievement"] = new(Variables.PassageType.Achievement, PassageParts.NextText),
        ["end"] = new(Variables.PassageType.End, PassageParts.None),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The passage children that are required where a type reads them, in reading order, with their element names.</summary>
    internal static readonly (PassageParts Part, string Element)[] RequiredPassageParts =
    [
        (PassageParts.Format, "format"),
        (PassageParts.NextText, "next"),
        (PassageParts.Background, "background"),
        (PassageParts.Textes, "textes"),
        (PassageParts.Choices, "choices"),
        (PassageParts.Conditions, "conditions"),
        (PassageParts.Variables, "variables"),
    ];

    internal static readonly FrozenDictionary<string, Variables.TransitionType> Transitions = new Dictionary<string, Variables.TransitionType>
    {
        ["none"] = Variables.TransitionType.None,
        ["split"] = Variables.TransitionType.Split,
        ["split_tap"] = Variables.TransitionType.Split_tap,
        ["split_delay"] = Variables.TransitionType.Split_delay,
        ["wait_anim"] = Variables.TransitionType.Wait_anim,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    internal static readonly FrozenDictionary<string, Variables.TextVerticalAlign> VerticalAlignments = new Dictionary<string, Variables.TextVerticalAlign>
    {
        ["top"] = Variables.TextVerticalAlign.Top,
        ["center"] = Variables.TextVerticalAlign.Center,
        ["bottom"] = Variables.TextVerticalAlign.Bottom,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    internal static readonly FrozenDictionary<string, Variables.TraductionStatus> TranslationStatuses = new Dictionary<string, Variables.TraductionStatus>
    {
        ["0"] = Variables.TraductionStatus.closed,
        ["1"] = Variables.TraductionStatus.community,
        ["2"] = Variables.TraductionStatus.machineTranslated,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>
    /// No method here supplies a fallback for this table, so code that looks a word up must handle
    /// an unlisted one.
    /// </summary>
    internal static readonly FrozenDictionary<string, Variables.VariableType> VariableTypes = new Dictionary<string, Variables.VariableType>
    {
        ["integer"] = Variables.VariableType.Int,
        ["boolean"] = Variables.VariableType.Bool,
        ["string"] = Variables.VariableType.String,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>
    /// These lookups let a span be matched without making a string of it. They must stay below
    /// their tables, since static initialisers run in textual order and a table would still be
    /// null. The tables' comparer must also support spans, as StringComparer.Ordinal does.
    /// </summary>
    private static readonly FrozenDictionary<string, Variables.TransitionType>.AlternateLookup<ReadOnlySpan<char>> TransitionsBySpan = Transitions.GetAlternateLookup<ReadOnlySpan<char>>();
    private static readonly FrozenDictionary<string, Variables.TextVerticalAlign>.AlternateLookup<ReadOnlySpan<char>> VerticalAlignmentsBySpan = VerticalAlignments.GetAlternateLookup<ReadOnlySpan<char>>();
    private static readonly FrozenDictionary<string, Variables.TraductionStatus>.AlternateLookup<ReadOnlySpan<char>> TranslationStatusesBySpan = TranslationStatuses.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>
    /// An unlisted word such as "Dialog" yields a row without parts, so nothing is required either;
    /// a missing type attribute, by contrast, is an error in ReadPassage.
    /// </summary>
    internal static PassageRow PassageType(string word) =>
        PassageTypes.TryGetValue(word, out var row) ? row : UnknownPassage;

    internal static Variables.TransitionType Transition(ReadOnlySpan<char> word) =>
        TransitionsBySpan.TryGetValue(word, out var transition) ? transition : Variables.TransitionType.None;

    internal static Variables.TextVerticalAlign VerticalAlignment(ReadOnlySpan<char> word) =>
        VerticalAlignmentsBySpan.TryGetValue(word, out var alignment) ? alignment : Variables.TextVerticalAlign.Top;

    /// <summary>
    /// The digits are matched as text, not parsed, so "01" gives closed, not community.
    /// </summary>
    internal static Variables.TraductionStatus TranslationStatus(ReadOnlySpan<char> word) =>
        TranslationStatusesBySpan.TryGetValue(word, out var status) ? status : Variables.TraductionStatus.closed;
}
