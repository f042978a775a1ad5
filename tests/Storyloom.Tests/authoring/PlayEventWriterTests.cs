/*
 * Sends long strings through a PlayEventWriter and checks that each event fills exactly one line
 * of JSON and that its texts parse back unchanged. LongTexts supplies the strings, and the theory
 * writes a slot event followed by a dead end into a StringWriter. Splitting the output at line
 * breaks shows at once if a raw newline from a text got through.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Storyloom.Authoring;

namespace Storyloom.Tests.Authoring;

public sealed class PlayEventWriterTests
{
    public static TheoryData<string> LongTexts()
    {
        var prose = new StringBuilder();
        for (var i = 0; prose.Length < 50_000; i++)
        {
            // Quotes, breaks, tags, accents and a pair of surrogates land on every side of a piece's edge.
            prose.Append("<b>Jules</b> said \"Ah\\\" and\nwaved. L’été 😀 ").Append(i).Append('\t');
        }

        // The emoji takes two UTF-16 units, here at indexes 4095 and 4096, so a cut after 4096
        // units would fall inside the pair.
        var surrogateOnEdge = new string('x', 4095) + "😀" + new string('y', 5000);
        return [prose.ToString(), surrogateOnEdge, new string('"', 9000)];
    }

    [Theory]
    [MemberData(nameof(LongTexts))]
    public void A_long_text_comes_out_in_one_line_exactly_as_written(string text)
    {
        var output = new StringWriter();
        var writer = new PlayEventWriter(output);

        writer.SlotBuilt("a", Variables.PassageType.Narration, ["short", text]);
        writer.DeadEnd("a");

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        using var slot = JsonDocument.Parse(lines[0]);
        var texts = slot.RootElement.GetProperty("texts");
        Assert.Equal(["short", text], texts.EnumerateArray().Select(t => t.GetString()!));
        // Parsing accepts any valid escaping, so this comparison also fixes the exact escaped
        // form; the comma and bracket show that the text closes the array.
        var whole = JsonSerializer.Serialize(text, new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        Assert.Contains("," + whole + "]", lines[0], StringComparison.Ordinal);
        Assert.Equal("""{"event":"deadend","id":"a"}""", lines[1]);
    }
}
