namespace Storyloom.Saves.Cloud;

/// <summary>
/// One request running in the background. A routine yields <see cref="Completion"/> and reads the
/// outcome once it is done; the task never faults, every failure becomes an error code.
/// </summary>
public sealed class CloudRequest
{
    internal CloudRequest(string operation, string fileName)
    {
        Operation = operation;
        FileName = fileName;
    }

    public string Operation { get; }

    public string FileName { get; }

    /// <summary>0 none; else one of <see cref="CloudErrorCode"/>'s codes or the HTTP status.</summary>
    public int ErrorCode { get; internal set; }

    /// <summary>The code in a word ("network", "timeout", "http 401"); empty when none.</summary>
    public string ErrorName { get; internal set; } = "";

    public string ErrorText { get; internal set; } = "";

    /// <summary>The answer body; empty until the request is done and on failure.</summary>
    public byte[] Body { get; internal set; } = [];

    public Task Completion { get; internal set; } = Task.CompletedTask;

    public bool IsDone => Completion.IsCompleted;

    public bool Failed => ErrorText.Length > 0 || ErrorCode > 0;

    /// <param name="name">The code's word when it is not the usual one (a transport failure that timed out).</param>
    internal void Fail(int code, string text, string? name = null)
    {
        ErrorCode = code;
        ErrorName = name ?? CloudErrorCode.NameOf(code);
        ErrorText = text;
        Body = [];
    }
}
