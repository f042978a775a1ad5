/*
 * Builds episode XML as plain strings, so a test can state its story in a line or two. Episode
 * wraps the passages made by the other methods, and passages refer to each other by id through
 * their next or target. Texts, speakers, expressions and assignments are XML-escaped, while ids,
 * targets, names and picture paths go in as given and must already be valid XML. Slot also runs
 * its text through string.Format with the id, so the default reads "Text of a." for passage a, and
 * a literal brace in a text must be doubled.
 */
using System.Security;

namespace Storyloom.Tests.Player;

/// <summary>Small episode texts for the episode screen tests: one method per kind of passage.</summary>
internal static class PlayerXml
{
    /// <summary>A whole episode: global integers <c>score</c> and <c>count</c>, a local boolean <c>seen</c>, then the passages.</summary>
    public static string Episode(params string[] passages) => $"""
        <episode>
          <global><variable type="integer" name="score"/><variable type="integer" name="count"/></global>
          <local><variable type="boolean" name="seen"/></local>
          <passages>
          {string.Join("\n", passages)}
          </passages>
        </episode>
        """;

    /// <summary>A seen passage (narration, dialog, info, deadend) with one text in a box.</summary>
    public static string Slot(string id, string next, string transition = "none", string type = "narration", string text = "Text of {0}.",
        int height = 1920, string box = "ui/textbox.png", string margin = """top="-110" bottom="60" left="36" right="36" """,
        string padding = """top="44" bottom="44" left="60" right="60" """, string valign = "bottom", string entities = "", string animations = "",
        string background = "bg/harbour_dusk.png", string speaker = "") => $"""
        <passage id="{id}" type="{type}">
          <format height="{height}"/><position x="0" y="0"/><scale x="1" y="1"/>
          <next transition="{transition}">{next}</next>
          <background><image>{background}</image></background>
          <textes><texte><background>{box}</background><speaker>{SecurityElement.Escape(speaker)}</speaker><valign>{valign}</valign>
            <text>{SecurityElement.Escape(string.Format(text, id))}</text><margin {margin}/><padding {padding}/></texte></textes>
          <entities>{entities}</entities>
          <animations>{animations}</animations>
        </passage>
        """;

    /// <summary>A seen passage without texts, entities or animations.</summary>
    public static string Bare(string id, string next, string background = "bg/harbour_dusk.png") => $"""
        <passage id="{id}" type="narration"><format height="1920"/><next>{next}</next><background><image>{background}</image></background><textes/></passage>
        """;

    /// <summary>A choice passage; a choice is (text, target) or (text, target, lock expression).</summary>
    public static string Choice(string id, params (string Text, string Target, string? Lock)[] choices) =>
        $"""<passage id="{id}" type="choice"><format height="600"/><choices>{string.Concat(choices.Select(ChoiceXml))}</choices></passage>""";

    /// <summary>
    /// Makes the tuple that Choice takes, so that a choice without a lock can leave the third value
    /// out.
    /// </summary>
    public static (string, string, string?) Pick(string text, string target, string? locked = null) => (text, target, locked);

    /// <summary>
    /// Writes the branches in the order given. A null expression leaves the expression element out,
    /// so that branch holds only its target: ("score &gt; 1", "b") followed by (null, "c") gives
    /// one tested branch and one without a test.
    /// </summary>
    public static string Condition(string id, params (string? Expression, string Target)[] branches) =>
        $"""<passage id="{id}" type="condition"><conditions>{string.Concat(branches.Select(b => $"<condition>{(b.Expression is null ? "" : $"<expression>{SecurityElement.Escape(b.Expression)}</expression>")}<target>{b.Target}</target></condition>"))}</conditions></passage>""";

    /// <summary>
    /// Each assignment gets its own set element, in the order given, and is escaped so that
    /// operators such as &lt; and &amp; survive the XML.
    /// </summary>
    public static string Variable(string id, string next, params string[] assignments) =>
        $"""<passage id="{id}" type="variable"><next>{next}</next><variables>{string.Concat(assignments.Select(a => $"<set>{SecurityElement.Escape(a)}</set>"))}</variables></passage>""";

    public static string Jump(string id, string next) => $"""<passage id="{id}" type="jump"><next>{next}</next></passage>""";

    /// <summary>
    /// Holds nothing but the id and the next passage.
    /// </summary>
    public static string Achievement(string id, string next) => $"""<passage id="{id}" type="achievement"><next>{next}</next></passage>""";

    /// <summary>
    /// Has no next element, so the story's path stops here.
    /// </summary>
    public static string End(string id) => $"""<passage id="{id}" type="end"/>""";

    /// <summary>
    /// Meant for the entities argument of Slot, where several can be joined into one string. The
    /// name is what an animation path starts with: the entity lamp is reached as lamp.image.
    /// </summary>
    public static string Entity(string name, string sprite, float x = 0, float y = 0) =>
        $"""<entity><name>{name}</name><sprite>{sprite}</sprite><position x="{x}" y="{y}"/><scale x="1" y="1"/></entity>""";

    /// <summary>
    /// Meant for the animations argument of Slot. A null insert becomes an empty attribute, not a
    /// missing one. With only a path and a value, the result is a linear ease with an easeTime of 1
    /// and no loops.
    /// </summary>
    public static string Animation(string path, string value, float easeTime = 1, string? insert = null, string ease = "linear", int loops = 0, string loopType = "") =>
        $"""<animation insert="{insert ?? ""}" path="{path}" value="{value}" ease="{ease}" easeTime="{easeTime}" easeLoops="{loops}" easeLoopType="{loopType}"/>""";

    /// <summary>
    /// The conditions element appears only when there is a lock, so an unlocked choice has none,
    /// rather than an empty one.
    /// </summary>
    private static string ChoiceXml((string Text, string Target, string? Lock) choice) => $"""
        <choice><format height="150"/><entities/><background><image>ui/choice_button.png</image></background>
          <margin top="20" bottom="20" left="48" right="48"/>
          {(choice.Lock is null ? "" : $"<conditions><condition><expression>{SecurityElement.Escape(choice.Lock)}</expression></condition></conditions>")}
          <text>{SecurityElement.Escape(choice.Text)}</text><target>{choice.Target}</target></choice>
        """;
}
