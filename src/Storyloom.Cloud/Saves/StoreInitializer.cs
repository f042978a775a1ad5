using Storyloom.Cloud.Limits;

namespace Storyloom.Cloud.Saves;

/// <summary>Creates or checks the schema before the server takes its first request; a failure stops the start.</summary>
internal sealed class StoreInitializer(ISaveStore store, IRequestLimiter limiter) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        await store.InitializeAsync(cancellationToken);
        await limiter.InitializeAsync(cancellationToken);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
