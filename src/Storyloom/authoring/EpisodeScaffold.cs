/*
 * Builds the XML text of a small sample episode, of single passages to paste, and of the matching
 * series description entry and choice statistics. Callers name a language, whose strings come from
 * one table; private builders then turn those strings into passage elements, and the public
 * methods return the result as a string without writing to disk. Passages with a text box go
 * through Slot, which wraps a block made by Texte; the others write their element directly. Each
 * builder's output ends in a newline, so fragments can be appended one after another. No state
 * changes between calls.
 */
using System.Globalization;
using System.Security;
using System.Text;
using static Storyloom.Variables;

namespace Storyloom.Authoring;

/// <summary>
/// The starting points `storyloom new` writes: a small episode that reads, lints clean and shows one
/// of each common thing (a title card, a dialog, a choice with a lock, an assignment, a condition,
/// the end), and one passage of any type to paste into an episode. Pictures are the packaged ones.
/// </summary>
internal static class EpisodeScaffold
{
    /// <summary>The passage types `new passage` writes, by the word the episode format gives them.</summary>
    public static IReadOnlyList<(string Word, PassageType Type)> Types { get; } =
    [
        ("narration", PassageType.Narration),
        ("dialog", PassageType.Dialog),
        ("info", PassageType.Info),
        ("choice", PassageType.Choice),
        ("condition", PassageType.Condition),
        ("variable", PassageType.Variable),
        ("jump", PassageType.Jump),
        ("achievement", PassageType.Achievement),
        ("end", PassageType.End),
        ("deadend", PassageType.DeadEnd),
    ];

    private static readonly Dictionary<string, Words> Languages = new(StringComparer.Ordinal)
    {
        ["fr"] = new(
            "Nouvel épisode",
            "Le port est calme ce soir. Quelqu’un vous attend au bout du quai.",
            "Jules",
            "Te voilà enfin\u202F! Je t’attendais.",
            "Le remercier.",
            "Lui demander la clé du phare.",
            "Jules vous tend une vieille clé, tiède d’avoir été serrée si longtemps.",
            "Jules hausse les épaules et regarde la mer.",
            "La vague vous emporte. Ce chemin s’arrête ici."),
        ["en"] = new(
            "New episode",
            "The harbour is quiet tonight. Someone is waiting at the end of the quay.",
            "Jules",
            "There you are at last! I was waiting for you.",
            "Thank Jules.",
            "Ask for the lighthouse key.",
            "Jules hands you an old key, warm from being held so long.",
            "Jules shrugs and looks out to sea.",
            "The wave takes you. This path ends here."),
    };

    /// <summary>The languages an episode can be written in.</summary>
    public static IEnumerable<string> LanguageCodes => Languages.Keys;

    /// <summary>A whole episode in <paramref name="language"/> ("fr" or "en"), its title card naming <paramref name="title"/> (or a default title).</summary>
    public static string Episode(int number, string language, string? title)
    {
        var w = Languages[language];
        // A null, empty or blank title falls back to the language's default; any other loses its
        // surrounding spaces. XML characters stay as they are here, since Texte escapes the
        // finished title text: "Salt & Sea" ends up as "Salt &amp; Sea".
        var name = string.IsNullOrWhiteSpace(title) ? w.Title : title.Trim();
        var n = number.ToString(CultureInfo.InvariantCulture);
        var x = new StringBuilder();
        // Leaves the episode and passages elements open for the passages appended below. The two
        // declarations must keep the names and types that the expressions further down use: trust
        // is counted and compared, thanked is set to true.
        x.Append(CultureInfo.InvariantCulture, $"""
            <?xml version="1.0" encoding="utf-8"?>
            <episode number="{n}" lang="{language}">
              <global>
                <variable type="integer" name="trust" />
              </global>
              <local>
                <variable type="boolean" name="thanked" />
              </local>
              <passages>

            """);
        // From here the second argument of most calls names the passage that follows, so renaming
        // an id means changing each reference to it. The route is title, start, meet, ask; then
        // either key directly, or thank and check, which leads to key or shrug; both finish at
        // end.
        x.Append(Info("title", "start", $"<size=56><b>{name}</b></size><br>{(language == "fr" ? "Épisode" : "Episode")} {n}"));
        x.Append(Narration("start", "meet", w.Opening));
        x.Append(Dialog("meet", "ask", w.Speaker, w.Greeting));
        // The id and the number of options must agree with Statistics, which gives two shares
        // under "ask". Only the second option carries a lock.
        x.Append(Choice("ask", [(w.Thank, "thank", null), (w.AskKey, "key", "trust &gt;= 1")]));
        // With trust at 0 on arrival, the key option's condition fails, and thanking raises trust
        // to 1, so check leads to shrug. With trust at 1, the condition holds, and thanking gives
        // 2, so check leads to key.
        x.Append(Variable("thank", "check", "trust += 1", "thanked = true"));
        x.Append(Condition("check", ("thanked &amp;&amp; trust &gt;= 2", "key"), "shrug"));
        x.Append(Narration("key", "end", w.Key));
        x.Append(Narration("shrug", "end", w.Shrug));
        x.Append(End("end"));
        // Closes the two elements the opening fragment left open; without it the document is not
        // well-formed XML.
        x.Append("""
              </passages>
            </episode>

            """);
        return x.ToString();
    }

    /// <summary>One passage of <paramref name="type"/>, indented to paste among an episode's passages.</summary>
    public static string Passage(PassageType type, string language)
    {
        // Looked up before the type is examined, so an unknown language throws even for a jump or
        // an end, which use no words.
        var w = Languages[language];
        // Targets such as next_passage are placeholders to replace after pasting, and the choice,
        // condition and variable samples expect the receiving episode to know trust. The last arm
        // takes DeadEnd and also any type not listed above it, so a newly added passage type would
        // come out as a dead end until it gets its own arm.
        return type switch
        {
            PassageType.Narration => Narration("new_narration", "next_passage", w.Opening),
            PassageType.Dialog => Dialog("new_dialog", "next_passage", w.Speaker, w.Greeting),
            PassageType.Info => Info("new_info", "next_passage", $"<b>{w.Title}</b>"),
            PassageType.Choice => Choice("new_choice", [(w.Thank, "first_target", null), (w.AskKey, "second_target", "trust &gt;= 1")]),
            PassageType.Condition => Condition("new_condition", ("trust &gt;= 1", "when_true"), "otherwise"),
            PassageType.Variable => Variable("new_variable", "next_passage", "trust += 1"),
            PassageType.Jump => $"""
                    <passage id="new_jump" type="jump">
                      <next>next_passage</next>
                    </passage>

                """,
            PassageType.Achievement => $"""
                    <passage id="new_achievement" type="achievement">
                      <next>next_passage</next>
                    </passage>

                """,
            PassageType.End => End("new_end"),
            _ => DeadEnd("new_deadend", w.DeadEnd),
        };
    }

    /// <summary>The series description's entry for the episode, to add to its season's "episodes" in both description files.</summary>
    public static string DescriptionEntry(int number, string title) =>
        $$"""{ "id": {{(700 + number).ToString(CultureInfo.InvariantCulture)}}, "name": "{{title.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal)}}", "number": {{(number - 1).ToString(CultureInfo.InvariantCulture)}} }""";

    /// <summary>The choice statistics the series needs for the episode ("Choices/json/N.json"): even shares for its one choice panel.</summary>
    public static string Statistics() => """{ "ask": [0.5, 0.5] }""";

    private static string Narration(string id, string next, string text) => Slot(id, "narration", next, Texte("ui/textbox.png", "bottom", null, text, -110, 60, 44), "");

    /// <summary>
    /// The speaker appears twice, once as the speaker element and once as a coloured heading inside
    /// the text. The entity block does not depend on the speaker argument: another name still shows
    /// the jules sprite.
    /// </summary>
    private static string Dialog(string id, string next, string speaker, string text) => Slot(id, "dialog", next,
        Texte("ui/dialog_box.png", "top", speaker, $"<b><color=#c2621a>{speaker}</color></b><br>{text}", -156, 60, 100),
        """
              <entities>
                <entity>
                  <name>jules</name>
                  <sprite>char/jules_smile.png</sprite>
                  <position x="220" y="-250" />
                  <scale x="1" y="1" />
                </entity>
              </entities>

        """);

    private static string Info(string id, string next, string text) => Slot(id, "info", next, Texte("ui/info_box.png", "center", null, text, -100, 820, 40), "");

    /// <summary>
    /// Passing null as the next passage makes Slot write a next element with only its transition
    /// and no target.
    /// </summary>
    private static string DeadEnd(string id, string text) => Slot(id, "deadend", null, Texte("ui/panel.png", "center", null, text, -120, 760, 54), "");

    /// <summary>
    /// Inserts texte and more verbatim, so both must already be escaped, indented XML ending in a
    /// newline, because a closing tag follows each on the same line. An empty more simply leaves
    /// the passage's closing tag.
    /// </summary>
    private static string Slot(string id, string type, string? next, string texte, string more) => $"""
            <passage id="{id}" type="{type}">
              <format height="1920" />
              <position x="0" y="0" />
              <scale x="1" y="1" />
              {(next is null ? "<next transition=\"none\" />" : $"<next transition=\"none\">{next}</next>")}
              <background>
                <image>bg/harbour_dusk.png</image>
                <scale x="1" y="1" />
              </background>
              <textes>
        {texte}      </textes>
        {more}    </passage>

        """;

    /// <summary>
    /// Escaping turns the rich-text tags into character data: &lt;b&gt; is written as
    /// &amp;lt;b&amp;gt; and an XML reader gives back &lt;b&gt;, not a child element. Callers
    /// therefore pass plain text, as escaping it beforehand would double it. The speaker line
    /// brings its own newline, so a null speaker leaves no blank line.
    /// </summary>
    private static string Texte(string box, string valign, string? speaker, string text, int top, int bottom, int paddingTop) => $"""
                <texte>
                  <background>{box}</background>
                  <valign>{valign}</valign>
        {(speaker is null ? "" : $"          <speaker>{SecurityElement.Escape(speaker)}</speaker>\n")}          <tl_status>0</tl_status>
                  <text>{SecurityElement.Escape(text)}</text>
                  <margin top="{top}" bottom="{bottom}" left="36" right="36" />
                  <padding top="{paddingTop}" bottom="44" left="60" right="60" />
                </texte>

        """;

    /// <summary>
    /// Only the option's text is escaped here. Target and lock are inserted as given, so a lock
    /// must arrive with entities, as in "trust &amp;gt;= 1". A null lock omits the conditions
    /// element altogether.
    /// </summary>
    private static string Choice(string id, (string Text, string Target, string? Lock)[] choices)
    {
        var x = new StringBuilder();
        x.Append(CultureInfo.InvariantCulture, $"""
                <passage id="{id}" type="choice">
                  <format height="600" />
                  <choices>

            """);
        foreach (var (text, target, locked) in choices)
        {
            x.Append(CultureInfo.InvariantCulture, $"""
                        <choice>
                          <format height="150" />
                          <entities />
                          <background>
                            <image>ui/choice_button.png</image>
                          </background>
                          <valign>center</valign>
                          <tl_status>0</tl_status>
                          <margin top="20" bottom="20" left="48" right="48" />
                          <text>{SecurityElement.Escape(text)}</text>
                          <target>{target}</target>
                {(locked is null ? "" : $"          <conditions><c><expression>{locked}</expression></c></conditions>\n")}        </choice>

                """);
        }

        x.Append("""
                  </choices>
                </passage>

            """);
        return x.ToString();
    }

    /// <summary>
    /// Writes one set element per assignment, in argument order. Assignments are not escaped:
    /// "trust += 1" can go in as it is, but one containing &lt; or &amp; must be passed with
    /// entities.
    /// </summary>
    private static string Variable(string id, string next, params string[] assignments) => $"""
            <passage id="{id}" type="variable">
              <next>{next}</next>
              <variables>
        {string.Concat(assignments.Select(a => $"        <set>{a}</set>\n"))}      </variables>
            </passage>

        """;

    /// <summary>
    /// The expression is inserted unescaped, so callers write &amp;&amp; as &amp;amp;&amp;amp;. The
    /// second branch has no expression and stands after the tested one as the otherwise case.
    /// </summary>
    private static string Condition(string id, (string Expression, string Target) branch, string otherwise) => $"""
            <passage id="{id}" type="condition">
              <conditions>
                <branch><expression>{branch.Expression}</expression><target>{branch.Target}</target></branch>
                <branch><target>{otherwise}</target></branch>
              </conditions>
            </passage>

        """;

    private static string End(string id) => $"""
            <passage id="{id}" type="end">
            </passage>

        """;

    /// <summary>
    /// All nine values are strings passed by position, so two swapped lines in the language table
    /// still compile and only show up as wrong text. Key and Shrug serve only the whole episode,
    /// DeadEnd only the single passage.
    /// </summary>
    private sealed record Words(string Title, string Opening, string Speaker, string Greeting, string Thank, string AskKey, string Key, string Shrug, string DeadEnd);
}
