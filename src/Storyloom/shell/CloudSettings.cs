namespace Storyloom.Shell;

/// <summary>The cloud save endpoint's address and credentials; empty values where the deployment sets none.</summary>
public sealed record CloudSettings(string ServerUrl, string? ApiKey, string? UserPassword)
{
    // The credentials never reach a log line, an exception message or a debugger's summary.
    public override string ToString() => $"CloudSettings {{ ServerUrl = {ServerUrl} }}";
}
