namespace Storyloom.Cloud.Saves;

/// <summary>Requests allowed per user token and client address in each fixed window; a permit limit of 0 turns the limit off.</summary>
public sealed class RateLimitOptions
{
    public int PermitLimit { get; set; } = 1200;

    public int WindowSeconds { get; set; } = 60;
}
