/*
 * Builds one episode as XML text from a seeded random generator, so that equal arguments give
 * equal text on the same runtime. Generate writes the header and the variable declarations, then
 * walks the passage numbers and lets the last digit of each pick its kind. Variable, condition and
 * choice passages are written in place; the other kinds go through Slot, which adds pictures,
 * text, characters and animations. Slot and Sentence draw from the one Random that Generate
 * creates, so an added or removed draw changes everything written after it. Id makes both the
 * passage names and the links to them.
 */
using System.Globalization;
using System.Text;

namespace Storyloom.Bench;

/// <summary>
/// A generated episode with the mix of the shipped ones: full and split slots with a text box, one or
/// two characters and an animation or two, dialog lines, info cards, assignments and conditions, and
/// (when asked) choice passages, over the shipped pictures.
/// </summary>
internal static class PlayerEpisodeText
{
    private static readonly string[] Backgrounds = ["bg/harbour_dusk.png", "bg/library.png", "bg/forest_path.png", "bg/lighthouse_storm.png"];
    private static readonly string[] People = ["char/jules_neutral.png", "char/iris_neutral.png", "char/odile_smile.png", "char/varin_smug.png"];
    /// <summary>
    /// Sentence puts these words into the XML unescaped, which works because none of them holds an
    /// ampersand or an angle bracket. A new word with one of those must be written as an entity.
    /// </summary>
    private static readonly string[] Words = ["la", "lanterne", "était", "éteinte", "et", "le", "vent", "soufflait", "sur", "le", "port", "«", "Odile", "»", "regarda", "la", "mer", "puis", "reprit", "sa", "route", "vers", "le", "phare"];

    /// <param name="withChoices">Put a choice passage every tenth passage; without them the story runs on taps alone.</param>
    public static string Generate(int passages, bool withChoices, int seed = 11)
    {
        var random = new Random(seed);
        // Only a starting capacity of about 1500 characters a passage, to spare the builder
        // repeated growth; a longer text still fits.
        var xml = new StringBuilder(passages * 1500);
        xml.AppendLine("<?xml version=\"1.0\" encoding=\"utf-8\"?>");
        xml.AppendLine("<episode>");
        xml.AppendLine("  <global><variable type=\"integer\" name=\"score\"/><variable type=\"string\" name=\"name\"/></global>");
        xml.AppendLine("  <local><variable type=\"integer\" name=\"clues\"/></local>");
        xml.AppendLine("  <passages>");
        for (var i = 0; i < passages; i++)
        {
            var id = Id(i);

            // The last passage leads back to the second one, so taps can go on for as long as they are measured.
            var next = i == passages - 1 ? Id(1) : Id(i + 1);
            // The last digit of the number sets the kind: p4 and p14 are assignments, p6 is a
            // condition, p2 is a dialog, p9 is an info card.
            switch (i % 10)
            {
                case 4:
                    xml.Append($"    <passage id=\"{id}\" type=\"variable\"><next>{next}</next><variables><set>score = score + 1</set><set>clues += 1</set></variables></passage>\n");
                    break;
                case 6:
                    // The first branch leads back to p0 once score passes a million. Score gains 1
                    // at each variable passage, so a run would need over a million of those; until
                    // then the branch without an expression names the next passage.
                    xml.Append($"    <passage id=\"{id}\" type=\"condition\"><conditions><condition><expression>score &gt; 1000000</expression><target>{Id(0)}</target></condition><condition><target>{next}</target></condition></conditions></passage>\n");
                    break;
                // Without choices the guard fails and the number falls to the default case, where
                // 8 becomes a narration slot. The two settings draw different amounts from the
                // generator, so the texts after p8 differ as well.
                case 8 when withChoices:
                    xml.Append($"    <passage id=\"{id}\" type=\"choice\"><format height=\"600\"/><choices>");
                    for (var c = 0; c < 3; c++)
                    {
                        xml.Append($"<choice><format height=\"150\"/><entities/><background><image>ui/choice_button.png</image></background><margin top=\"20\" bottom=\"20\" left=\"48\" right=\"48\"/>");
                        // The third button depends on clues, which p4 and p14 each raise by 1.
                        // Counting from zero, its condition fails at p8 (clues is 1) and first
                        // holds at p18 (clues is 2).
                        if (c == 2)
                        {
                            xml.Append("<conditions><condition><expression>clues &gt;= 2</expression></condition></conditions>");
                        }

                        xml.Append($"<text>{Sentence(random, 6)}</text><target>{next}</target></choice>");
                    }

                    xml.Append("</choices></passage>\n");
                    break;
                default:
                    Slot(xml, random, id, next, i % 10 == 2 ? "dialog" : i % 10 == 9 ? "info" : "narration");
                    break;
            }
        }

        xml.AppendLine("  </passages>");
        xml.AppendLine("</episode>");
        return xml.ToString();
    }

    /// <summary>
    /// Type decides the box picture, the wording and whether characters appear; the generator
    /// decides the rest. The entity names written here must match the animation paths further down.
    /// </summary>
    private static void Slot(StringBuilder xml, Random random, string id, string next, string type)
    {
        // One slot in four, on average, is split and gets half the full height, 960 instead of
        // 1920.
        var split = random.Next(4) == 0;
        xml.Append($"    <passage id=\"{id}\" type=\"{type}\"><format height=\"{(split ? 960 : 1920)}\"/><position x=\"0\" y=\"0\"/><scale x=\"1\" y=\"1\"/>");
        xml.Append($"<next transition=\"none\">{next}</next>");
        xml.Append($"<background><image>{Backgrounds[random.Next(Backgrounds.Length)]}</image><scale x=\"1.05\" y=\"1.05\"/></background>");
        var box = type == "dialog" ? "ui/dialog_box.png" : type == "info" ? "ui/info_box.png" : "ui/textbox.png";
        // The speaker's tags are escaped so that the XML parser hands them on as text instead of
        // reading them as elements. The score placeholder sits in a plain string, not an
        // interpolated one, so its dollar sign and double braces reach the file unchanged.
        var text = type == "dialog" ? "&lt;b&gt;&lt;color=#c2621a&gt;Jules&lt;/color&gt;&lt;/b&gt;&lt;br&gt;" + Sentence(random, 24) : Sentence(random, 40) + " ${{ score }}";
        xml.Append($"<textes><texte><background>{box}</background><valign>bottom</valign><text>{text}</text>");
        xml.Append("<margin top=\"-110\" bottom=\"60\" left=\"36\" right=\"36\"/><padding top=\"44\" bottom=\"44\" left=\"60\" right=\"60\"/></texte></textes><entities>");
        // Info cards have no characters, the others one or two: who0 stands at x -220, who1 at
        // 220.
        var people = type == "info" ? 0 : 1 + random.Next(2);
        for (var p = 0; p < people; p++)
        {
            xml.Append($"<entity><name>who{p}</name><sprite>{People[random.Next(People.Length)]}</sprite><position x=\"{(p == 0 ? -220 : 220)}\" y=\"-250\"/><scale x=\"1\" y=\"1\"/></entity>");
        }

        xml.Append("</entities><animations>");
        xml.Append("<animation insert=\"\" path=\"background,position,x\" value=\"-30\" ease=\"inOutSine\" easeTime=\"6\"/>");
        // This animation names who0, so it is written only when at least one character exists.
        if (people > 0)
        {
            xml.Append("<animation insert=\"0\" path=\"entity,who0,position,y\" value=\"-240\" ease=\"outBack\" easeTime=\"0.6\" easeLoops=\"2\" easeLoopType=\"yoyo\"/>");
        }

        xml.Append("</animations></passage>\n");
    }

    private static string Id(int i) => "p" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Joins the given number of random words with single spaces; zero words give an empty text and
    /// draw nothing.
    /// </summary>
    private static string Sentence(Random random, int words)
    {
        var text = new StringBuilder();
        for (var w = 0; w < words; w++)
        {
            text.Append(w == 0 ? "" : " ").Append(Words[random.Next(Words.Length)]);
        }

        return text.ToString();
    }
}
