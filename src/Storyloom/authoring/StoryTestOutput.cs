/*
 * Renders finished story test results to a TextWriter the caller supplies, as indented lines for
 * people or as one JSON object for tools. Both forms take the same list and count passes from
 * Passed, so their totals agree. Neither closes the writer or keeps state between calls.
 */
using System.Text.Json;

namespace Storyloom.Authoring;

/// <summary>The story tests' report: a line per case like a test runner, or one JSON document.</summary>
internal static class StoryTestOutput
{
    public static void WriteText(IReadOnlyList<StoryTestResult> results, TextWriter o)
    {
        // GroupBy keeps files in the order they first appear and results in their given order
        // within a file.
        foreach (var file in results.GroupBy(r => r.File))
        {
            o.WriteLine(file.Key);
            foreach (var result in file)
            {
                o.WriteLine($"  {(result.Passed ? "ok  " : "FAIL")}  {result.Name}");
                if (!result.Passed)
                {
                    o.WriteLine($"        {result.Failure}");
                    if (result.Path is not null)
                    {
                        o.WriteLine($"        path: {result.Path}");
                    }
                }
            }
        }

        o.WriteLine(Summary(results));
    }

    public static void WriteJson(IReadOnlyList<StoryTestResult> results, TextWriter o)
    {
        // Utf8JsonWriter produces bytes while the target takes characters, so the document is
        // built in memory and decoded at the end.
        using var stream = new MemoryStream();
        // This inner block has to close before the buffer is read: disposing the writer flushes
        // its last output into the stream.
        using (var j = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            j.WriteStartObject();
            j.WriteStartArray("cases");
            foreach (var r in results)
            {
                j.WriteStartObject();
                j.WriteString("file", r.File);
                j.WriteString("name", r.Name);
                j.WriteNumber("line", r.Line);
                j.WriteBoolean("passed", r.Passed);
                // A null failure or path becomes a JSON null, so each case has the same six
                // properties.
                j.WriteString("failure", r.Failure);
                j.WriteString("path", r.Path);
                j.WriteEndObject();
            }

            j.WriteEndArray();
            j.WriteNumber("passed", results.Count(r => r.Passed));
            j.WriteNumber("failed", results.Count(r => !r.Passed));
            j.WriteEndObject();
        }

        o.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    /// <summary>"3 cases: 2 passed, 1 failed".</summary>
    public static string Summary(IReadOnlyList<StoryTestResult> results)
    {
        var failed = results.Count(r => !r.Passed);
        return $"{results.Count} case{(results.Count == 1 ? "" : "s")}: {results.Count - failed} passed, {failed} failed";
    }
}
