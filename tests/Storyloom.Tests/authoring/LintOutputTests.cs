/*
 * Checks the JSON that LintOutput.WriteJson gives for a report against the same findings encoded
 * in one go by the Utf8JsonWriter in Whole. The first test uses a report big enough to be written
 * in several pieces and also checks that the summary goes to the second writer; the other covers a
 * report with no findings. The comparison is on the exact text, so field order, indentation and
 * escaping count.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Storyloom.Authoring;

namespace Storyloom.Tests.Authoring;

public sealed class LintOutputTests
{
    [Fact]
    public void The_json_form_written_in_pieces_is_the_array_encoded_in_one()
    {
        var report = new LintReport();
        // The passage is null on every third finding, so the null form of that field is compared
        // too, and the x padding runs from 0 to 96 characters to shift where a piece ends.
        for (var i = 0; i < 3_000; i++)
        {
            // Accents and an ellipsis put multi-byte characters across the pieces; one message is
            // longer than a piece on its own.
            var message = i == 1_500 ? new string('é', 40_000) : $"l'image « bg/p{i}.png » n'est pas là… {new string('x', i % 97)}";
            report.Error("E1-zov.xml", (i + 1, 3), LintRules.MissingPicture, i % 3 == 0 ? null : $"p{i}", message);
        }

        var output = new StringWriter();
        var summary = new StringWriter();
        LintOutput.WriteJson(report, output, summary);

        Assert.Equal(Whole(report) + output.NewLine, output.ToString());
        Assert.Equal(report.Summary() + summary.NewLine, summary.ToString());
    }

    [Fact]
    public void The_json_form_of_a_clean_report_is_an_empty_array()
    {
        var output = new StringWriter();
        LintOutput.WriteJson(new LintReport(), output, new StringWriter());

        Assert.Equal("[]" + output.NewLine, output.ToString());
    }

    private static string Whole(LintReport report)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer before the stream is read: disposal flushes what it
        // still buffers, and without that ToArray could return a cut array.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartArray();
            foreach (var f in report.Findings)
            {
                json.WriteStartObject();
                json.WriteString("file", f.File);
                json.WriteNumber("line", f.Line);
                json.WriteNumber("column", f.Column);
                json.WriteString("severity", f.Severity == LintSeverity.Error ? "error" : "warning");
                json.WriteString("rule", f.Rule);
                json.WriteString("passage", f.Passage);
                json.WriteString("message", f.Message);
                json.WriteEndObject();
            }

            json.WriteEndArray();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
