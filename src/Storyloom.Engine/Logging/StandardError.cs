namespace Storyloom.Engine.Logging;

/// <summary>The last resort for news about the log itself: standard error, which may be closed or full too.</summary>
internal static class StandardError
{
    public static void TryWriteLine(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // Nowhere left to tell: the line is lost, the program goes on.
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
