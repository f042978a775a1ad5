using Storyloom.Cloud.Saves;

namespace Storyloom.Cloud.Health;

/// <summary>
/// GET /health/live: the process answers. GET /health/ready (and /health, its older name): the
/// database answers with the schema this server knows, and the instance is not stopping; a balancer
/// sends traffic only to a ready instance.
/// </summary>
internal static partial class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealthEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapGet("/health/live", () => Results.Text("ok"));
        app.MapGet("/health/ready", ReadyAsync);
        app.MapGet("/health", ReadyAsync);
        return app;
    }

    private static async Task<IResult> ReadyAsync(ISaveStore store, ShutdownDrain drain, ILogger<ShutdownDrain> logger, CancellationToken cancellationToken)
    {
        if (drain.State != DrainState.Serving)
        {
            return Results.Text("stopping", statusCode: StatusCodes.Status503ServiceUnavailable);
        }

        try
        {
            return await store.PingAsync(cancellationToken)
                ? Results.Text("ok")
                : Results.Text("the database holds another schema version", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            NotReady(logger, e);
            return Results.Text("the database does not answer", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    [LoggerMessage(EventId = 32, Level = LogLevel.Error, Message = "health check: the database does not answer")]
    private static partial void NotReady(ILogger logger, Exception e);
}
