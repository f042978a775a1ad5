using System.Text.Encodings.Web;
using System.Text.Json;

namespace Storyloom.Authoring;

/// <summary>The two forms of a lint report: compiler-style lines, or one JSON array for authors' own tools.</summary>
public static class LintOutput
{
    public static void WriteText(LintReport report, TextWriter output)
    {
        foreach (var finding in report.Findings)
        {
            output.WriteLine(finding.ToString());
        }

        output.WriteLine(report.Summary());
    }

    /// <summary>The array alone on <paramref name="output"/>, so it parses as it stands; the summary line goes to <paramref name="summary"/>.</summary>
    public static void WriteJson(LintReport report, TextWriter output, TextWriter summary)
    {
        using (var stream = new MemoryStream())
        {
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
                    if (f.Passage is null)
                    {
                        json.WriteNull("passage");
                    }
                    else
                    {
                        json.WriteString("passage", f.Passage);
                    }

                    json.WriteString("message", f.Message);
                    json.WriteEndObject();
                }

                json.WriteEndArray();
            }

            output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
        }

        summary.WriteLine(report.Summary());
    }
}
