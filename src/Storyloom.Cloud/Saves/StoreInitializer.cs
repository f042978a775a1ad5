namespace Storyloom.Cloud.Saves;

/// <summary>Creates or checks the schema before the server takes its first request; a failure stops the start.</summary>
public sealed class StoreInitializer(ISaveStore store) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken) => store.InitializeAsync(cancellationToken);

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
