namespace Storyloom.Desktop.Cli;

/// <summary>
/// The exit codes of every `storyloom` command, one meaning per number. The line between 1 and 2:
/// a usage error can be mended by changing the command line alone (a misspelt option, an empty or
/// wrong path, a value out of range); a failure happened while doing the work on a valid command
/// line (a file that is there but cannot be read or decoded, an expression that fails).
/// </summary>
internal static class ExitCodes
{
    /// <summary>The command did what it was asked.</summary>
    public const int Ok = 0;

    /// <summary>The work failed on a valid command line: a file that cannot be read, decrypted or parsed; an expression error.</summary>
    public const int Failed = 1;

    /// <summary>The command line is wrong: unknown or malformed option, missing or empty argument, a named file that does not exist.</summary>
    public const int Usage = 2;

    /// <summary>`play`: the story did not reach its end within the steps allowed, or nothing a reader can do leads it on.</summary>
    public const int Stopped = 3;

    /// <summary>No font for the text: neither the configured one nor a system one could be loaded.</summary>
    public const int NoFont = 4;

    /// <summary>The window could not be opened (no display).</summary>
    public const int NoWindow = 5;

    /// <summary>`screenshot`: the picture could not be written, or the episode never reached the point to shoot.</summary>
    public const int ScreenshotFailed = 6;

    /// <summary>`play`: the story reached its end, but at least one save did not write, so progress was not kept.</summary>
    public const int SaveFailed = 7;
}
