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

    /// <summary>0 none; 1 transport; 2 a body where none is expected; 3 file not found; else the HTTP status.</summary>
    public int ErrorCode { get; internal set; }

    public string ErrorText { get; internal set; } = "";

    /// <summary>The answer body; empty until the request is done and on failure.</summary>
    public byte[] Body { get; internal set; } = [];

    public Task Completion { get; internal set; } = Task.CompletedTask;

    public bool IsDone => Completion.IsCompleted;

    public bool Failed => ErrorText.Length > 0 || ErrorCode > 0;
}
