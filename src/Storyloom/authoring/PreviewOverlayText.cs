/*
 * Composes the preview overlay's rich text in one pass: the passage line, the two variable tables,
 * the log lines and the key help. PreviewController asks for it again only while the overlay is
 * shown and the session or log version has moved. Text from the story and the log goes through
 * Plain before it joins the markup, so only tags written here take effect.
 */
using System.Globalization;
using System.Text;
using Storyloom.Engine.Logging;

namespace Storyloom.Authoring;

/// <summary>The rich text of the preview overlay: where the reader is, every variable's value, and the last log lines.</summary>
internal static class PreviewOverlayText
{
    /// <summary>
    /// These four go straight into color tags. Warning and Error are colours here; the log levels
    /// are always written with LogLevel in front.
    /// </summary>
    private const string Heading = "#FFD98A";
    private const string Quiet = "#FBF1DC99";
    private const string Warning = "#FFB86B";
    private const string Error = "#FF7A6B";

    /// <summary>
    /// Works without an episode: the type reads "none" and both tables say "none declared". An
    /// empty passage id shows as "(none yet)", and an id the episode lacks keeps its name with type
    /// "none".
    /// </summary>
    public static string Compose(Episode? episode, string passageId, IReadOnlyList<(LogLevel Level, string Message)> log)
    {
        var text = new StringBuilder(1024);
        var type = episode is not null && episode.D_Passage.TryGetValue(passageId, out var passage) ? passage.type.ToString() : "none";
        text.Append("<color=").Append(Heading).Append("><b>PASSAGE</b></color>  <b>").Append(Plain(passageId.Length == 0 ? "(none yet)" : passageId))
            .Append("</b>  <color=").Append(Quiet).Append('>').Append(type).Append("</color>\n");
        Table(text, "GLOBALS", episode?.D_Global_Current);
        Table(text, "LOCALS", episode?.D_Local_Current);
        text.Append("\n<color=").Append(Heading).Append("><b>LOG</b></color>\n");
        if (log.Count == 0)
        {
            text.Append("<color=").Append(Quiet).Append(">nothing logged yet</color>\n");
        }

        foreach (var (level, message) in log)
        {
            var colour = level switch
            {
                LogLevel.Error => Error,
                LogLevel.Warning => Warning,
                _ => Quiet,
            };
            // Shortened before Plain, so the 160 counts the message's own characters and not the
            // invisible ones Plain adds.
            text.Append("<size=80%><color=").Append(colour).Append('>').Append(Plain(Shorten(message, 160))).Append("</color></size>\n");
        }

        text.Append("\n<size=80%><color=").Append(Quiet).Append(">F1 hide   F2 jump to a passage   F5 reload</color></size>");
        return text.ToString();
    }

    /// <summary>A variable's value as an expression would write it: 3, true, "Ana", or null for a text that holds nothing.</summary>
    public static string Value(Var variable) => variable.type switch
    {
        Variables.VariableType.Int => variable.valueInt.ToString(CultureInfo.InvariantCulture),
        Variables.VariableType.Bool => variable.valueBool ? "true" : "false",
        _ => variable.valueString is { } text ? "\"" + text + "\"" : "null",
    };

    /// <summary>
    /// A null table and an empty one look the same. An Int named score holding 3 becomes "score
    /// int  3"; the type name is lowered invariantly, so a Turkish culture does not change its "I".
    /// </summary>
    private static void Table(StringBuilder text, string title, OrderedDictionary<string, Var>? table)
    {
        text.Append("\n<color=").Append(Heading).Append("><b>").Append(title).Append("</b></color>");
        if (table is null || table.Count == 0)
        {
            text.Append("  <color=").Append(Quiet).Append(">none declared</color>\n");
            return;
        }

        text.Append('\n');
        foreach (var variable in table.Values)
        {
            text.Append("  ").Append(Plain(variable.name)).Append("  <color=").Append(Quiet).Append('>')
                .Append(variable.type.ToString().ToLowerInvariant()).Append("</color>  <b>").Append(Plain(Value(variable))).Append("</b>\n");
        }
    }

    /// <summary>
    /// The ellipsis counts towards the limit: with 160, a line of 161 characters keeps 159 and ends
    /// in "…", while one of 160 stays whole.
    /// </summary>
    private static string Shorten(string line, int most) => line.Length <= most ? line : line[..(most - 1)] + "…";

    /// <summary>Text from the story shown as written: a "&lt;" there would start a tag of the overlay's own.</summary>
    private static string Plain(string text) => text.Replace("<", "<\u200B", StringComparison.Ordinal);
}
