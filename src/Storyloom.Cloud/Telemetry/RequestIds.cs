namespace Storyloom.Cloud.Telemetry;

/// <summary>
/// Gives every request an id that its log lines carry (the RequestId of their scope) and that the
/// answer's X-Request-Id header returns, so that a client's log line can be matched to the server's.
/// A client may send its own id in X-Request-Id; one that is not a short plain token is replaced.
/// </summary>
internal static class RequestIds
{
    public const string Header = "X-Request-Id";

    private const int MaxLength = 64;

    public static IApplicationBuilder UseRequestIds(this IApplicationBuilder app)
    {
        var logger = app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("Storyloom.Cloud.Requests");
        return app.Use(async (context, next) =>
        {
            var id = context.Request.Headers[Header].ToString();
            if (!IsPlain(id))
            {
                id = context.TraceIdentifier;
            }

            context.TraceIdentifier = id;
            context.Response.Headers[Header] = id;
            using (logger.BeginScope(new Dictionary<string, object> { ["RequestId"] = id }))
            {
                await next(context);
            }
        });
    }

    private static bool IsPlain(string id)
    {
        if (id.Length is 0 or > MaxLength)
        {
            return false;
        }

        foreach (var c in id)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':'))
            {
                return false;
            }
        }

        return true;
    }
}
