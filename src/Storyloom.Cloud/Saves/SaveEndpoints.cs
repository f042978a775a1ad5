using System.Globalization;
using System.Text;
using Microsoft.Extensions.Options;

namespace Storyloom.Cloud.Saves;

/// <summary>
/// The five form requests on POST / (upload, download, delete, list, timestamp) and GET /health.
/// Every request is checked in the same order: size, form, rate limit, API key, request kind, user,
/// file name; the first failed check answers with an empty body and one log line.
/// </summary>
public static class SaveEndpoints
{
    public const string LoggerName = "Storyloom.Cloud.Saves";

    public static IEndpointRouteBuilder MapSaveEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapPost("/", HandleAsync);
        app.MapGet("/health", HealthAsync);
        return app;
    }

    private static async Task<IResult> HealthAsync(ISaveStore store, ILoggerFactory loggers, CancellationToken cancellationToken)
    {
        try
        {
            return await store.PingAsync(cancellationToken) ? Results.Text("ok") : Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            loggers.CreateLogger(LoggerName).LogError(e, "health check: the database does not answer");
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static async Task<IResult> HandleAsync(
        HttpContext context, ISaveStore store, IOptions<CloudOptions> options, ApiKeyCheck apiKey, SaveRateLimiter limiter, ILoggerFactory loggers)
    {
        var settings = options.Value;
        var logger = loggers.CreateLogger(LoggerName);
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var cancellationToken = context.RequestAborted;

        IResult Refuse(int status, string reason)
        {
            Rejections.Refused(logger, address, status, reason);
            return Results.StatusCode(status);
        }

        if (context.Request.ContentLength > settings.MaxRequestBytes)
        {
            return Refuse(StatusCodes.Status413PayloadTooLarge, $"the request is larger than {settings.MaxRequestBytes} bytes");
        }

        if (!context.Request.HasFormContentType)
        {
            return Refuse(StatusCodes.Status400BadRequest, "the body is not a form");
        }

        IFormCollection form;
        try
        {
            form = UrlEncodedForm.Is(context.Request)
                ? await UrlEncodedForm.ReadAsync(context.Request, settings.MaxRequestBytes, cancellationToken)
                : await context.Request.ReadFormAsync(cancellationToken);
        }
        catch (BadHttpRequestException e)
        {
            return Refuse(e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? $"the request is larger than {settings.MaxRequestBytes} bytes" : "the form cannot be read");
        }
        catch (InvalidDataException)
        {
            return Refuse(StatusCodes.Status400BadRequest, "the form cannot be read");
        }

        var token = form[CloudForm.User].ToString();
        var userKey = UserKey.From(token);
        if (limiter.TryAcquire(userKey, address) is { } retryAfter)
        {
            context.Response.Headers.RetryAfter = retryAfter.ToString(CultureInfo.InvariantCulture);
            return Refuse(StatusCodes.Status429TooManyRequests, "too many requests for this user from this address");
        }

        if (!apiKey.Matches(form[CloudForm.ApiKey].Count == 1 ? form[CloudForm.ApiKey].ToString() : null))
        {
            return Refuse(StatusCodes.Status401Unauthorized, "wrong or missing API key");
        }

        var request = SaveRequest.From(form);
        if (request is null)
        {
            return Refuse(StatusCodes.Status400BadRequest, $"no request field ({CloudForm.PutFile}, {CloudForm.GetFile}, {CloudForm.DeleteFile}, {CloudForm.GetFilenames}, {CloudForm.GetTimestamp})");
        }

        if (token.Length == 0)
        {
            return Refuse(StatusCodes.Status400BadRequest, "no user token");
        }

        if (request.Kind != SaveRequestKind.List && !SaveName.IsValid(request.Name))
        {
            return Refuse(StatusCodes.Status400BadRequest, $"the file name is not sgv/ + letters, digits, '-', '_', '.' + .sgv of at most {SaveName.MaxLength} characters");
        }

        switch (request.Kind)
        {
            case SaveRequestKind.Upload:
                return await UploadAsync(form, request.Name, userKey, store, settings, Refuse, cancellationToken);

            case SaveRequestKind.Download:
                long? newerThan = null;
                if (form.TryGetValue(CloudForm.Timestamp, out var sent))
                {
                    if (!TryParseTime(sent.ToString(), out var time))
                    {
                        return Refuse(StatusCodes.Status400BadRequest, "the timestamp is not a decimal integer");
                    }

                    newerThan = time;
                }

                var data = await store.GetAsync(userKey, request.Name, newerThan, cancellationToken);
                return data is null ? Results.Empty : Results.Bytes(data, "application/octet-stream");

            case SaveRequestKind.Delete:
                await store.DeleteAsync(userKey, request.Name, cancellationToken);
                return Results.Empty;

            case SaveRequestKind.Timestamp:
                var stored = await store.GetTimestampAsync(userKey, request.Name, cancellationToken);
                return stored is { } t ? Results.Text(t.ToString(CultureInfo.InvariantCulture), "text/plain", Encoding.UTF8) : Results.Empty;

            default:
                var names = await store.ListAsync(userKey, cancellationToken);
                return names.Count == 0 ? Results.Empty : Results.Text(string.Join(';', names), "text/plain", Encoding.UTF8);
        }
    }

    private static async Task<IResult> UploadAsync(
        IFormCollection form, string name, string userKey, ISaveStore store, CloudOptions settings, Func<int, string, IResult> refuse, CancellationToken cancellationToken)
    {
        if (!TryParseTime(form[CloudForm.Timestamp].ToString(), out var timestamp))
        {
            return refuse(StatusCodes.Status400BadRequest, "the upload's timestamp is missing or not a decimal integer");
        }

        var file = form.Files.GetFile(CloudForm.Data);
        if (file is null)
        {
            return refuse(StatusCodes.Status400BadRequest, "the upload has no data part");
        }

        if (file.Length > settings.MaxFileBytes)
        {
            return refuse(StatusCodes.Status413PayloadTooLarge, $"the file is larger than {settings.MaxFileBytes} bytes");
        }

        var data = new byte[file.Length];
        await using (var stream = file.OpenReadStream())
        {
            await stream.ReadExactlyAsync(data, cancellationToken);
        }

        if (await store.PutAsync(userKey, name, timestamp, data, settings.MaxFilesPerUser, cancellationToken) == PutOutcome.TooManyFiles)
        {
            return refuse(StatusCodes.Status507InsufficientStorage, $"the user has {settings.MaxFilesPerUser} files already");
        }

        return Results.Empty;
    }

    private static bool TryParseTime(string text, out long time) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out time);
}
