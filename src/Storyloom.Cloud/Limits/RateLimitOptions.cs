namespace Storyloom.Cloud.Limits;

/// <summary>
/// Requests allowed in each fixed window, per user token and per client address; a limit of 0 turns
/// that limit off. Only requests with the right API key count.
/// </summary>
public sealed class RateLimitOptions
{
    public int PermitLimit { get; set; } = 1200;

    /// <summary>Per client address: higher than a user's, since many readers can share one address (a home router, a carrier's NAT).</summary>
    public int AddressPermitLimit { get; set; } = 6000;

    public int WindowSeconds { get; set; } = 60;
}
