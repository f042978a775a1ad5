/*
 * Holds the name and severity table that lint findings are checked against. Checks pass one of the
 * name constants to `LintReport.Error` or `LintReport.Warning`; both go through `LintReport.Add`,
 * which calls `Find` and then asks the rule whether it reports that severity. A name without a row
 * in `All`, or a severity its row does not list, ends the run with an `InvalidOperationException`
 * instead of a finding. A new rule therefore needs both a constant and a row before any check uses
 * it. The lookup is built once from `All` and only read afterwards.
 */
namespace Storyloom.Authoring;

/// <summary>
/// The lint rules: their names, which authors filter on and editors show, so a name never changes
/// once shipped (a new check gets a new name), and the table of what each catches.
/// </summary>
public static class LintRules
{
    /// <summary>
    /// These names are compile-time constants, so using one does not build the table; that happens
    /// when `All` or `Find` is first needed. Their order here has no effect: the order of the rules
    /// comes from the rows of `All`.
    /// </summary>
    public const string ReadError = "read-error";
    public const string DuplicateId = "duplicate-id";
    public const string MissingTarget = "missing-target";
    public const string Unreachable = "unreachable";
    public const string NoWayToEnd = "no-way-to-end";
    public const string NoEnd = "no-end";
    /// <summary>
    /// The passage kinds named in this rule's row are the ones `PassageLinks.GoesOnAtOnce` answers
    /// true for, where "split" means a narration, dialog or info passage whose `transitionNext` is
    /// `Split`.
    /// </summary>
    public const string InstantCycle = "instant-cycle";
    public const string ExpressionSyntax = "expression-syntax";
    public const string UndeclaredVariable = "undeclared-variable";
    public const string TypeMismatch = "type-mismatch";
    public const string AssignsNothing = "assigns-nothing";
    public const string TwoInterpolations = "two-interpolations";
    public const string AssignmentInCondition = "assignment-in-condition";
    /// <summary>
    /// An empty expression counts as none. `PassageLinks.Of` stops listing branches at the first
    /// one without an expression: with branches `x == 1`, (none), `x == 2`, it returns two links
    /// and the third branch is never followed.
    /// </summary>
    public const string NoDefaultBranch = "no-default-branch";
    public const string AllChoicesLocked = "all-choices-locked";
    /// <summary>
    /// Its row sets `Lesser`, so `LintReport.Add` accepts it as an error and as a warning. A rule
    /// without `Lesser` is accepted with its one severity only.
    /// </summary>
    public const string ChoiceCount = "choice-count";
    public const string UnknownWord = "unknown-word";
    public const string RepeatedDeclarations = "repeated-declarations";
    /// <summary>
    /// `PictureIndex` compares whole relative paths ordinally, with '/' between folders, so
    /// `Rooms/Hall.png` does not match a file stored as `rooms/hall.png`, even on a file system
    /// that ignores case.
    /// </summary>
    public const string MissingPicture = "missing-picture";
    public const string StatisticsMissing = "statistics-missing";
    public const string StatisticsInvalid = "statistics-invalid";
    public const string StatisticsShift = "statistics-shift";
    public const string SeriesMissingFile = "series-missing-file";
    public const string SeriesDescription = "series-description";
    public const string CarriedVariable = "carried-variable";
    public const string NoFirstSeason = "no-first-season";
    public const string Parity = "parity";
    public const string LocalisationParity = "localisation-parity";
    public const string LocalisationMissing = "localisation-missing";
    /// <summary>
    /// `Linter.LintFiles` marks a file as French only when its name parses as an episode file name
    /// with the language `fr`; the text itself is not looked at.
    /// </summary>
    public const string FrenchTypography = "french-typography";
    public const string DeadEndTextHidden = "deadend-text-hidden";
    public const string TranslationStale = "translation-stale";

    /// <summary>
    /// Every rule with its severity and what it catches, in the order docs/authoring.md lists them
    /// (a test holds the page to this table).
    /// </summary>
    public static IReadOnlyList<LintRule> All { get; } =
    [
        new(ReadError, LintSeverity.Error, "the reader's own error: its message, line, column and passage"),
        new(DuplicateId, LintSeverity.Error, "a passage id used twice (the reader merges them)"),
        new(MissingTarget, LintSeverity.Error, "a next passage, choice or branch that names no passage (the reader would see the restart)"),
        new(Unreachable, LintSeverity.Error, "a passage no path reaches from the first passage"),
        new(NoWayToEnd, LintSeverity.Error, "a reached passage from which no path leads to an End (dead ends excepted)"),
        new(NoEnd, LintSeverity.Error, "an episode without passages or without an End passage"),
        new(InstantCycle, LintSeverity.Error, "passages that go on at once (split, condition, jump, variable, achievement) in a ring nothing can leave"),
        new(ExpressionSyntax, LintSeverity.Error, "an expression or `${{ }}` that does not parse, with the language's message"),
        new(UndeclaredVariable, LintSeverity.Error, "a name no `global`/`local` declares and no earlier episode carries"),
        new(TypeMismatch, LintSeverity.Error, "a value of a known wrong kind stored into a declared variable (`seen = 3`)"),
        new(TwoInterpolations, LintSeverity.Error, "two `${{ }}` on one line (the greedy match swallows both)"),
        new(AssignmentInCondition, LintSeverity.Warning, "`x = 1` in a condition or lock, where `x == 1` was likely meant"),
        new(AssignsNothing, LintSeverity.Warning, "an assignment of a variable passage that stores into no variable"),
        new(NoDefaultBranch, LintSeverity.Warning, "a condition passage whose last branch has an expression"),
        new(AllChoicesLocked, LintSeverity.Warning, "every choice has a lock: the reader may meet an empty panel"),
        new(ChoiceCount, LintSeverity.Error, "no choice at all; or 1, or more than 4") { Lesser = LintSeverity.Warning },
        new(UnknownWord, LintSeverity.Warning, "a passage type, variable type, transition, alignment, status, ease or loop type the reader replaces by its default"),
        new(RepeatedDeclarations, LintSeverity.Warning, "a second `global`/`local` element, which replaces the first one's variables"),
        new(MissingPicture, LintSeverity.Error, "a background, entity, sprite, text box, animation picture or preload that names no file (case counts)"),
        new(StatisticsMissing, LintSeverity.Error, "a choice passage or position missing from the statistics"),
        new(StatisticsInvalid, LintSeverity.Error, "a share that is not a number from 0 to 1; shares not adding up to 1; keys that are no choice passage") { Lesser = LintSeverity.Warning },
        new(StatisticsShift, LintSeverity.Error, "a choice with conditions before one without: while it is locked, the others show the wrong shares"),
        new(SeriesMissingFile, LintSeverity.Error, "an episode of the description without its files, a file no episode names, a missing description"),
        new(SeriesDescription, LintSeverity.Error, "a description the series page cannot use (empty description, author or name; ranks used twice; languages out of step)"),
        new(CarriedVariable, LintSeverity.Warning, "a global an episode reads and never sets that no earlier episode declares: it always holds its default"),
        new(NoFirstSeason, LintSeverity.Error, "no season numbered 0"),
        new(Parity, LintSeverity.Error, "French and English files differ in passages, types, targets, choice counts, conditions, variables or pictures"),
        new(TranslationStale, LintSeverity.Error, "an English text its translation file (`E<n>-zov.en.xlf`) says was made from an older French text; a translation file that cannot be read") { Lesser = LintSeverity.Warning },
        new(LocalisationParity, LintSeverity.Error, "an interface key in one language only"),
        new(LocalisationMissing, LintSeverity.Error, "an interface key the screens look up is missing or empty"),
        new(DeadEndTextHidden, LintSeverity.Warning, "a full-screen dead end's text placed low enough for the dead-end panel to cover it"),
        new(FrenchTypography, LintSeverity.Warning, "in French files: plain spaces before `; : ! ?`, straight apostrophes, « » without no-break spaces"),
    ];

    /// <summary>The rule of a name; null for a name no rule has.</summary>
    public static LintRule? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>
    /// Must stay below `All`: static initialisers run from top to bottom, and above it `All` would
    /// still be null and the type would fail to initialise. `ToDictionary` throws on a repeated
    /// key, so two rows with the same name also make the first use of the table fail. Names match
    /// by exact case: `Parity` finds nothing where `parity` does.
    /// </summary>
    private static readonly Dictionary<string, LintRule> ByName = All.ToDictionary(r => r.Name, StringComparer.Ordinal);
}
