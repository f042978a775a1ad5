namespace Storyloom.Cloud.Limits;

/// <summary>
/// Counts a request against its user's and its client address's limits for the current fixed window.
/// Asked only once the API key has been checked, so a request without it can never use up a reader's
/// allowance.
/// </summary>
internal interface IRequestLimiter
{
    /// <summary>Creates what the limiter keeps, if anything; called once at start.</summary>
    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>Null when the request may go on, else the whole seconds until the window ends.</summary>
    ValueTask<int?> TryAcquireAsync(string userKey, string clientAddress, CancellationToken cancellationToken);
}
