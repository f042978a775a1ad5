namespace Storyloom.Cloud.Saves;

/// <summary>
/// One log line per refused request: the reason and the client's address. Never the key, a token, a
/// file name the client made up or file bytes.
/// </summary>
internal static partial class Rejections
{
    [LoggerMessage(EventId = 1, Level = LogLevel.Warning, Message = "refused a request from {Address} with {Status}: {Reason}")]
    public static partial void Refused(ILogger logger, string address, int status, string reason);
}
