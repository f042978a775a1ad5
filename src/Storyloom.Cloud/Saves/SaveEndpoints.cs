/*
 * Answers the save requests: HandleAsync takes a slot in the drain, then an Exchange runs the
 * checks and picks the store call. Size, form and key failures are answered straight away, while
 * the verdict of Check on kind, user and name is worked out early but sent only after the rate
 * limit. Reads take their permit and their data in one call inside ReadAsync; uploads, deletes and
 * forms that Check refused ask the limiter first. The Exchange gathers Kind and Outcome on the
 * way, and HandleAsync reports them in its finally block.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Mvc;
using Storyloom.Cloud.Health;
using Storyloom.Cloud.Limits;
using Storyloom.Cloud.Telemetry;

namespace Storyloom.Cloud.Saves;

/// <summary>
/// The five form requests on POST / (upload, download, delete, list, timestamp). Every request is
/// checked in the same order: size, form, API key, rate limit, request kind, user, file name; the first
/// failed check answers with an empty body. Refusals before the key was checked are counted and summed
/// up (<see cref="UnauthenticatedRefusals"/>); later ones log one line each.
/// </summary>
public static class SaveEndpoints
{
    public const string LoggerName = "Storyloom.Cloud.Saves";

    public static IEndpointRouteBuilder MapSaveEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapPost("/", HandleAsync);
        return app;
    }

    private static async Task<IResult> HandleAsync(HttpContext context, [FromServices] SaveServices services)
    {
        var started = Stopwatch.GetTimestamp();
        var exchange = new Exchange(context, services);
        if (!services.Drain.TryEnter())
        {
            // TryEnter failed, so this return stays outside the try: Exit must not run for a slot
            // that was not taken. The header tells the client not to reuse its connection to a
            // stopping server.
            context.Response.Headers.Connection = "close";
            return exchange.Unavailable("draining", "the server is stopping");
        }

        try
        {
            return await exchange.RunAsync();
        }
        catch (StoreUnavailableException e)
        {
            return exchange.Unavailable("database_unavailable", e.Message);
        }
        finally
        {
            // Runs for each request that entered, also when an exception not caught above (a
            // cancelled read, say) passes through. The returned result has not been executed yet,
            // so a download's bytes are still to be written here.
            services.Drain.Exit();
            services.Metrics.Request(exchange.Kind, exchange.Outcome, started);
        }
    }

    // The metrics' label of each kind, made once rather than per request.
    private static string KindLabel(SaveRequestKind kind) => kind switch
    {
        SaveRequestKind.Upload => "upload",
        SaveRequestKind.Download => "download",
        SaveRequestKind.Delete => "delete",
        SaveRequestKind.List => "list",
        _ => "timestamp",
    };

    /// <summary>
    /// Accepts a sign and digits only: "-5" and "+5" parse, while an empty string, " 5", "1,000"
    /// and values outside the range of long do not.
    /// </summary>
    private static bool TryParseTime(string text, out long time) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out time);

    private readonly record struct Refusal(int Status, string Reason, string Detail);

    /// <summary>A download's bytes as the body; they go back to the store's pool once written, or if writing fails.</summary>
    private sealed class FileAnswer(SaveData data) : IResult
    {
        public async Task ExecuteAsync(HttpContext httpContext)
        {
            using (data)
            {
                var response = httpContext.Response;
                response.StatusCode = StatusCodes.Status200OK;
                response.ContentType = "application/octet-stream";
                // The file's length, not the array's: a rented array may be longer, and Bytes is
                // cut to the same length.
                response.ContentLength = data.Length;
                await response.Body.WriteAsync(data.Bytes, httpContext.RequestAborted);
            }
        }
    }

    /// <summary>One request on its way through the checks, with what its metrics need to know.</summary>
    private sealed class Exchange(HttpContext context, SaveServices services)
    {
        /// <summary>
        /// Serves both the log lines and the rate limit, so clients without a known address share
        /// "unknown" there.
        /// </summary>
        private readonly string _address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        private readonly CloudOptions _settings = services.Options.Value;
        private readonly CancellationToken _cancellationToken = context.RequestAborted;

        /// <summary>
        /// Stays "unknown" until the rate limit has let the request through, so early refusals and
        /// 429 answers carry no request kind in the metrics.
        /// </summary>
        public string Kind { get; private set; } = "unknown";

        public string Outcome { get; private set; } = "ok";

        public IResult Unavailable(string reason, string detail)
        {
            context.Response.Headers.RetryAfter = ShutdownDrain.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            Outcome = "unavailable";
            services.Metrics.Refusal(reason);
            // Draining is counted but not logged; a store failure goes on to write a log line with
            // the exception's message.
            if (reason == "draining")
            {
                return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
            }

            Rejections.Refused(services.Logger, _address, StatusCodes.Status503ServiceUnavailable, detail);
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }

        public async Task<IResult> RunAsync()
        {
            // A chunked request has no ContentLength, and null compares as false, so it passes
            // here; a body found too large while being read is handled by the 413 case below.
            if (context.Request.ContentLength > _settings.MaxRequestBytes)
            {
                return RefuseUnauthenticated(StatusCodes.Status413PayloadTooLarge, "too_large", $"the request is larger than {_settings.MaxRequestBytes} bytes");
            }

            // ReadFormAsync throws InvalidOperationException for other content types, which the
            // catches below do not handle.
            if (!context.Request.HasFormContentType)
            {
                return RefuseUnauthenticated(StatusCodes.Status400BadRequest, "not_form", "the body is not a form");
            }

            IFormCollection form;
            try
            {
                form = UrlEncodedForm.Is(context.Request)
                    ? await UrlEncodedForm.ReadAsync(context.Request, _settings.MaxRequestBytes, _cancellationToken)
                    : await context.Request.ReadFormAsync(_cancellationToken);
            }
            catch (BadHttpRequestException e)
            {
                return e.StatusCode == StatusCodes.Status413PayloadTooLarge
                    ? RefuseUnauthenticated(e.StatusCode, "too_large", $"the request is larger than {_settings.MaxRequestBytes} bytes")
                    : RefuseUnauthenticated(e.StatusCode, "bad_form", "the form cannot be read");
            }
            catch (InvalidDataException)
            {
                return RefuseUnauthenticated(StatusCodes.Status400BadRequest, "bad_form", "the form cannot be read");
            }

            // The key first: a request without it must not count against the user it names.
            if (!services.ApiKey.Matches(form[CloudForm.ApiKey].Count == 1 ? form[CloudForm.ApiKey].ToString() : null))
            {
                // A key field sent twice was passed on as null rather than as its values joined by
                // a comma.
                return RefuseUnauthenticated(StatusCodes.Status401Unauthorized, "api_key", "wrong or missing API key");
            }

            // A missing field reads as an empty string. It still gets a user key, because the
            // limiter is asked before the no_user refusal is sent.
            var token = form[CloudForm.User].ToString();
            var userKey = UserKey.From(token);
            var request = SaveRequest.From(form);
            // Only decides; nothing is sent yet. A badly formed request thus still uses up a
            // permit before it hears what is wrong.
            var refusal = Check(request, token, form, out var newerThan);

            // A read that passed every check is counted in the same call that reads it; what it answers
            // is the same as counting first: 429 when over a limit, else what the store holds.
            if (refusal is null && request!.Kind is SaveRequestKind.Download or SaveRequestKind.Timestamp or SaveRequestKind.List)
            {
                return await ReadAsync(request, userKey, newerThan);
            }

            // A non-null result is the number of seconds to wait. Reads have returned by now, so
            // no request takes a permit twice.
            if (await services.Limiter.TryAcquireAsync(userKey, _address, _cancellationToken) is { } retryAfter)
            {
                return Limited(retryAfter);
            }

            // Set before the refusal below, so that a bad file name is counted under the kind of
            // request it came with.
            if (request is not null)
            {
                Kind = KindLabel(request.Kind);
            }

            if (refusal is { } refused)
            {
                return Refuse(refused.Status, refused.Reason, refused.Detail);
            }

            // A null request always yields a refusal from Check, so it cannot be null here; what
            // remains is an upload or a delete.
            if (request!.Kind == SaveRequestKind.Upload)
            {
                return await UploadAsync(form, request.Name, userKey);
            }

            var began = Stopwatch.GetTimestamp();
            // The call's result is not looked at: unless it throws, the client gets an empty 200.
            await services.Store.DeleteAsync(userKey, request.Name, _cancellationToken);
            services.Metrics.Database(Kind, began);
            return Results.Empty;
        }

        // The checks after the rate limit, in their order; the first that fails is the answer.
        private static Refusal? Check(SaveRequest? request, string token, IFormCollection form, out long? newerThan)
        {
            // Stays null unless a download sends a valid timestamp.
            newerThan = null;
            if (request is null)
            {
                return new(StatusCodes.Status400BadRequest, "no_request", "no request field (putFile, getFile, deleteFile, getFilenames, getTimestamp)");
            }

            if (token.Length == 0)
            {
                return new(StatusCodes.Status400BadRequest, "no_user", "no user token");
            }

            // A list request names no file, so its field's value is not checked.
            if (request.Kind != SaveRequestKind.List && !SaveName.IsValid(request.Name))
            {
                return new(StatusCodes.Status400BadRequest, "bad_name", $"the file name is not sgv/ + letters, digits, '-', '_', '.' + .sgv of at most {SaveName.MaxLength} characters");
            }

            // The field is optional for a download, but once present it must parse: an empty value
            // is refused, not ignored.
            if (request.Kind == SaveRequestKind.Download && form.TryGetValue(CloudForm.Timestamp, out var sent))
            {
                if (!TryParseTime(sent.ToString(), out var time))
                {
                    return new(StatusCodes.Status400BadRequest, "bad_timestamp", "the timestamp is not a decimal integer");
                }

                newerThan = time;
            }

            return null;
        }

        /// <summary>
        /// Each case looks at RetryAfter before the value, and sets Kind only once the limit is
        /// passed. Only the three read kinds may come in, since default treats the rest as a list.
        /// </summary>
        private async Task<IResult> ReadAsync(SaveRequest request, string userKey, long? newerThan)
        {
            var reads = services.Reads;
            var began = Stopwatch.GetTimestamp();
            switch (request.Kind)
            {
                case SaveRequestKind.Download:
                    var data = await reads.GetAsync(userKey, _address, request.Name, newerThan, _cancellationToken);
                    if (data.RetryAfter is { } retryAfter)
                    {
                        return Limited(retryAfter);
                    }

                    Kind = KindLabel(request.Kind);
                    services.Metrics.Database(Kind, began);
                    // No value gives an empty 200, not a 404. Otherwise the FileAnswer takes over
                    // the bytes and must be executed for them to be disposed.
                    return data.Value is { } file ? new FileAnswer(file) : Results.Empty;

                case SaveRequestKind.Timestamp:
                    var stored = await reads.GetTimestampAsync(userKey, _address, request.Name, _cancellationToken);
                    if (stored.RetryAfter is { } waitForTimestamp)
                    {
                        return Limited(waitForTimestamp);
                    }

                    Kind = KindLabel(request.Kind);
                    services.Metrics.Database(Kind, began);
                    return stored.Value is { } t ? Results.Text(t.ToString(CultureInfo.InvariantCulture), "text/plain", Encoding.UTF8) : Results.Empty;

                default:
                    var names = await reads.ListAsync(userKey, _address, _cancellationToken);
                    if (names.RetryAfter is { } waitForList)
                    {
                        return Limited(waitForList);
                    }

                    Kind = KindLabel(request.Kind);
                    services.Metrics.Database(Kind, began);
                    // Valid names cannot contain ';', so the client can split the text without
                    // escaping, as in "sgv/a.sgv;sgv/b.sgv".
                    return names.Value.Count == 0 ? Results.Empty : Results.Text(string.Join(';', names.Value), "text/plain", Encoding.UTF8);
            }
        }

        private IResult Limited(int retryAfter)
        {
            context.Response.Headers.RetryAfter = retryAfter.ToString(CultureInfo.InvariantCulture);
            return Refuse(StatusCodes.Status429TooManyRequests, "rate_limit", "too many requests for this user or from this address");
        }

        private async Task<IResult> UploadAsync(IFormCollection form, string name, string userKey)
        {
            // Unlike a download, an upload must carry a timestamp; a missing one reads as an empty
            // string and fails to parse.
            if (!TryParseTime(form[CloudForm.Timestamp].ToString(), out var timestamp))
            {
                return Refuse(StatusCodes.Status400BadRequest, "bad_timestamp", "the upload's timestamp is missing or not a decimal integer");
            }

            var file = form.Files.GetFile(CloudForm.Data);
            if (file is null)
            {
                return Refuse(StatusCodes.Status400BadRequest, "no_data", "the upload has no data part");
            }

            // Checked before the array is allocated; a file of exactly MaxFileBytes passes.
            if (file.Length > _settings.MaxFileBytes)
            {
                return Refuse(StatusCodes.Status413PayloadTooLarge, "file_too_large", $"the file is larger than {_settings.MaxFileBytes} bytes");
            }

            var data = new byte[file.Length];
            await using (var stream = file.OpenReadStream())
            {
                // A single read may return fewer bytes than asked for; this one fills the array or
                // throws.
                await stream.ReadExactlyAsync(data, _cancellationToken);
            }

            var began = Stopwatch.GetTimestamp();
            // The store gets the file limit and decides itself whether the name is new, so
            // replacing an existing file still works at the limit.
            var outcome = await services.Store.PutAsync(userKey, name, timestamp, data, _settings.MaxFilesPerUser, _cancellationToken);
            services.Metrics.Database(Kind, began);
            if (outcome == PutOutcome.TooManyFiles)
            {
                return Refuse(StatusCodes.Status507InsufficientStorage, "file_cap", $"the user has {_settings.MaxFilesPerUser} files already");
            }

            return Results.Empty;
        }

        private IResult Refuse(int status, string reason, string detail)
        {
            Outcome = "refused";
            services.Metrics.Refusal(reason);
            Rejections.Refused(services.Logger, _address, status, detail);
            return Results.StatusCode(status);
        }

        /// <summary>
        /// Differs from Refuse only in handing the refusal to the shared summary, so callers
        /// without a valid key cannot fill the log line by line.
        /// </summary>
        private IResult RefuseUnauthenticated(int status, string reason, string detail)
        {
            Outcome = "refused";
            services.Metrics.Refusal(reason);
            services.Unauthenticated.Refused(_address, status, detail);
            return Results.StatusCode(status);
        }
    }
}
