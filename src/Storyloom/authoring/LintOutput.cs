using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Storyloom.Authoring;

/// <summary>The two forms of a lint report: compiler-style lines, or one JSON array for authors' own tools.</summary>
public static class LintOutput
{
    private const int ChunkBytes = 16 * 1024;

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
        // Written out as it is encoded, a few findings at a time: a big episode has tens of thousands
        // of findings, and the whole array held as bytes and then as a string would outweigh them.
        var buffer = new ArrayBufferWriter<byte>(ChunkBytes * 2);
        var decoder = Encoding.UTF8.GetDecoder();
        var chars = new char[Encoding.UTF8.GetMaxCharCount(ChunkBytes * 2)];
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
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
                if (json.BytesPending + buffer.WrittenCount >= ChunkBytes)
                {
                    json.Flush();
                    Drain(buffer, decoder, ref chars, output, final: false);
                }
            }

            json.WriteEndArray();
        }

        Drain(buffer, decoder, ref chars, output, final: true);
        output.WriteLine();
        summary.WriteLine(report.Summary());
    }

    private static void Drain(ArrayBufferWriter<byte> buffer, Decoder decoder, ref char[] chars, TextWriter output, bool final)
    {
        var bytes = buffer.WrittenSpan;
        var needed = decoder.GetCharCount(bytes, flush: final);
        if (needed > chars.Length)
        {
            // One message longer than a chunk.
            chars = new char[needed];
        }

        var count = decoder.GetChars(bytes, chars, flush: final);
        output.Write(chars, 0, count);
        buffer.ResetWrittenCount();
    }
}
