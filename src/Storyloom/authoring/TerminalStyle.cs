namespace Storyloom.Authoring;

/// <summary>How the terminal reader writes: with colours and styles or plain, and wrapped to a width or not at all.</summary>
/// <param name="Width">Columns to wrap to; null leaves lines whole (output to a file or a pipe).</param>
internal sealed record TerminalStyle(bool Colour, int? Width)
{
    /// <summary>Plain, unwrapped text, for output that is redirected.</summary>
    public static TerminalStyle Plain { get; } = new(false, null);

    /// <summary>
    /// Colours and the terminal's width on a terminal that shows them; plain text when the output
    /// goes to a file or a pipe, or when NO_COLOR is set or the terminal is "dumb" (wrapped all the same).
    /// </summary>
    public static TerminalStyle Detect()
    {
        if (Console.IsOutputRedirected)
        {
            return Plain;
        }

        int? width;
        try
        {
            width = Console.WindowWidth > 20 ? Console.WindowWidth : null;
        }
        catch (IOException)
        {
            width = null;
        }

        var colour = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR")) && Environment.GetEnvironmentVariable("TERM") != "dumb";
        return new TerminalStyle(colour, width ?? 80);
    }
}
