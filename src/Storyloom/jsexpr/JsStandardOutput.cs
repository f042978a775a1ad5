using System.Text;

namespace Storyloom.JsExpr;

/// <summary>
/// The process's standard output for traces, buffered: an evaluation writes dozens of lines and
/// must not cost a system call for each. Evaluations flush it when they end.
/// </summary>
internal static class JsStandardOutput
{
    public static TextWriter Writer { get; } = TextWriter.Synchronized(
        new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), bufferSize: 1 << 15)
        {
            AutoFlush = false,
        });
}
