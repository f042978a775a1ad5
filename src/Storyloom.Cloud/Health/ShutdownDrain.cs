using Microsoft.Extensions.Options;
using Storyloom.Cloud.Saves;

namespace Storyloom.Cloud.Health;

/// <summary>
/// The graceful stop. On SIGTERM (or any stop of the host) the instance reports not ready at once and
/// keeps serving for <see cref="CloudOptions.DrainSeconds"/>, the time a balancer's health checks
/// need to move the traffic; then it refuses new form requests with 503 and Retry-After, waits for the
/// ones in flight, and only then lets the web server stop. An upload answered 200 was committed first.
/// </summary>
internal sealed partial class ShutdownDrain(IOptions<CloudOptions> options, IHostApplicationLifetime lifetime, ILogger<ShutdownDrain> logger) : IHostedLifecycleService
{
    public const int RetryAfterSeconds = 5;

    private int _state = (int)DrainState.Serving;
    private int _inFlight;

    public DrainState State => (DrainState)Volatile.Read(ref _state);

    /// <summary>Form requests being answered now.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Counts a form request in, or says no once the instance refuses new ones.</summary>
    public bool TryEnter()
    {
        if (State == DrainState.Refusing)
        {
            return false;
        }

        Interlocked.Increment(ref _inFlight);

        // The stop may have begun between the check and the count; the stop waits only for counted ones.
        if (State == DrainState.Refusing)
        {
            Exit();
            return false;
        }

        return true;
    }

    public void Exit() => Interlocked.Decrement(ref _inFlight);

    public Task StartingAsync(CancellationToken cancellationToken)
    {
        // SIGTERM cancels this before the host begins to stop its services: not ready from that moment.
        lifetime.ApplicationStopping.Register(() => Interlocked.CompareExchange(ref _state, (int)DrainState.Draining, (int)DrainState.Serving));
        return Task.CompletedTask;
    }

    public async Task StoppingAsync(CancellationToken cancellationToken)
    {
        Interlocked.CompareExchange(ref _state, (int)DrainState.Draining, (int)DrainState.Serving);
        var drain = TimeSpan.FromSeconds(Math.Max(0, options.Value.DrainSeconds));
        Draining(logger, (int)drain.TotalSeconds);
        try
        {
            await Task.Delay(drain, cancellationToken);
            Volatile.Write(ref _state, (int)DrainState.Refusing);
            while (Volatile.Read(ref _inFlight) > 0)
            {
                await Task.Delay(10, cancellationToken);
            }
        }
        catch (OperationCanceledException)
        {
            // The host's shutdown timeout ran out; the web server aborts what is left.
        }

        Volatile.Write(ref _state, (int)DrainState.Refusing);
        Drained(logger, Volatile.Read(ref _inFlight));
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    [LoggerMessage(EventId = 30, Level = LogLevel.Information, Message = "stopping: not ready, serving {Seconds} s more while the traffic moves away")]
    private static partial void Draining(ILogger logger, int seconds);

    [LoggerMessage(EventId = 31, Level = LogLevel.Information, Message = "stopping: refusing new requests; {InFlight} requests were still in flight")]
    private static partial void Drained(ILogger logger, int inFlight);
}
