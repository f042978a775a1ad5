namespace Storyloom.Saves.Cloud;

/// <summary>A cloud request's error codes below the HTTP statuses; a status of 400 or above is its own code.</summary>
public static class CloudErrorCode
{
    public const int None = 0;

    /// <summary>The server could not be reached, the connection broke, or the request timed out.</summary>
    public const int Transport = 1;

    /// <summary>An upload or a delete got an answer body where none is expected.</summary>
    public const int UnexpectedBody = 2;

    /// <summary>A download got an empty body: the cloud has no such file (or, timed, none newer).</summary>
    public const int FileNotFound = 3;
}
