/*
 * Holds the rule names that the checks hand to LintReport, which stores them in each LintFinding.
 * They reach authors unchanged in the text line and in the JSON "rule" field. As public constants,
 * their values are compiled into the assemblies that use them, so a changed value also needs those
 * rebuilt.
 */
namespace Storyloom.Authoring;

/// <summary>
/// The names of the lint rules. Authors filter on them and editors show them, so a name never
/// changes once shipped; a new check gets a new name.
/// </summary>
public static class LintRules
{
    public const string ReadError = "read-error";
    public const string DuplicateId = "duplicate-id";
    public const string MissingTarget = "missing-target";
    public const string Unreachable = "unreachable";
    public const string NoWayToEnd = "no-way-to-end";
    public const string NoEnd = "no-end";
    public const string InstantCycle = "instant-cycle";
    public const string ExpressionSyntax = "expression-syntax";
    public const string UndeclaredVariable = "undeclared-variable";
    public const string TypeMismatch = "type-mismatch";
    public const string AssignsNothing = "assigns-nothing";
    public const string TwoInterpolations = "two-interpolations";
    public const string AssignmentInCondition = "assignment-in-condition";
    public const string NoDefaultBranch = "no-default-branch";
    public const string AllChoicesLocked = "all-choices-locked";
    public const string ChoiceCount = "choice-count";
    public const string UnknownWord = "unknown-word";
    public const string RepeatedDeclarations = "repeated-declarations";
    public const string MissingPicture = "missing-picture";
    public const string StatisticsMissing = "statistics-missing";
    /// <summary>
    /// Linter.LintFiles uses it both for text that does not parse and for valid JSON whose root is
    /// not an object.
    /// </summary>
    public const string StatisticsInvalid = "statistics-invalid";
    public const string StatisticsShift = "statistics-shift";
    public const string SeriesMissingFile = "series-missing-file";
    public const string SeriesDescription = "series-description";
    public const string CarriedVariable = "carried-variable";
    public const string NoFirstSeason = "no-first-season";
    public const string Parity = "parity";
    public const string LocalisationParity = "localisation-parity";
    /// <summary>
    /// Covers a missing, unparsable or non-object table as well as a single required text that is
    /// absent or empty.
    /// </summary>
    public const string LocalisationMissing = "localisation-missing";
    /// <summary>
    /// Shared by three different warnings, so filtering on it hides or shows them together.
    /// </summary>
    public const string FrenchTypography = "french-typography";
}
