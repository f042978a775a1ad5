namespace Storyloom.Saves.Cloud;

/// <summary>
/// A cloud operation's error codes below the HTTP statuses; a status of 400 or above is its own code.
/// The numbers are what tools and scripts read, so each keeps its meaning; <see cref="NameOf"/> gives
/// the word shown beside it.
/// </summary>
public static class CloudErrorCode
{
    public const int None = 0;

    /// <summary>The server could not be reached, the connection broke, or the request timed out.</summary>
    public const int Transport = 1;

    /// <summary>An upload or a delete got an answer body where none is expected.</summary>
    public const int UnexpectedBody = 2;

    /// <summary>The cloud has no such file: a download got an empty body (or, timed, none newer).</summary>
    public const int FileNotFound = 3;

    /// <summary>The answer passed its bound (<see cref="CloudLimits"/>): a file too big, a listing too long.</summary>
    public const int TooLarge = 4;

    /// <summary>The local file could not be read or written.</summary>
    public const int LocalFile = 5;

    /// <summary>There is no local file to send.</summary>
    public const int NoLocalFile = 6;

    /// <summary>The name is not a save file name (sgv/ + a file name + .sgv), so nothing was sent.</summary>
    public const int BadName = 7;

    /// <summary>The word for a code: "http 401" for a status, "network" for a transport failure (a request knows when it was a timeout).</summary>
    public static string NameOf(int code) => code switch
    {
        None => "",
        Transport => "network",
        UnexpectedBody => "unexpected answer",
        FileNotFound => "not found",
        TooLarge => "too large",
        LocalFile => "local file",
        NoLocalFile => "no local file",
        BadName => "bad name",
        _ => $"http {code}",
    };

    /// <summary>The word for a transport failure that ended at its timeout.</summary>
    public const string TimeoutName = "timeout";
}
