namespace Storyloom.Cloud.Health;

internal enum DrainState
{
    /// <summary>Ready, serving.</summary>
    Serving,

    /// <summary>Stopping: not ready, still serving while the balancer moves the traffic away.</summary>
    Draining,

    /// <summary>Stopping: new form requests get 503 with Retry-After; the ones in flight finish.</summary>
    Refusing,
}
