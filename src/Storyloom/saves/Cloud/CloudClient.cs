using System.Globalization;
using System.Net.Http.Headers;

namespace Storyloom.Saves.Cloud;

/// <summary>
/// The five form requests to the cloud endpoint, each one HTTP POST to the server's address with its
/// fields in a fixed order, run in the background on the store's shared <see cref="HttpClient"/>.
/// One client serves one operation or batch and is then dropped; the HTTP connection pool outlives it.
/// </summary>
public sealed class CloudClient
{
    private readonly HttpClient _http;
    private readonly Uri _serverUrl;
    private readonly string _apiKey;
    private readonly CloudTimeouts _timeouts;
    private readonly CloudLimits _limits;

    /// <exception cref="UriFormatException">The server address is not an absolute http or https address.</exception>
    public CloudClient(HttpClient http, string serverUrl, string apiKey, CloudTimeouts timeouts, CloudLimits? limits = null)
    {
        if (!Uri.TryCreate(serverUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new UriFormatException("the cloud address (setting Cloud:ServerUrl) is not an absolute http or https address");
        }

        _http = http;
        _serverUrl = uri;
        _apiKey = apiKey;
        _timeouts = timeouts;
        _limits = limits ?? CloudLimits.Default;
    }

    public CloudRequest Upload(string fileName, byte[] data, long timestamp, string userToken)
    {
        var form = new MultipartFormDataContent();
        AddField(form, new StringContent(_apiKey), CloudForm.ApiKey);
        AddField(form, new StringContent(fileName), CloudForm.PutFile);
        AddField(form, new StringContent(Text(timestamp)), CloudForm.Timestamp);
        AddField(form, new StringContent(userToken), CloudForm.User);
        var part = new ByteArrayContent(data);
        part.Headers.ContentType = new MediaTypeHeaderValue("multipart/form-data");
        AddField(form, part, CloudForm.Data, CloudForm.DataFileName);
        return Send("upload", fileName, form, _timeouts.Upload, AnswerKind.Empty);
    }

    /// <param name="timestamp">The local file's time; sent only when above 0, which makes it a timed download.</param>
    public CloudRequest Download(string fileName, string userToken, long timestamp = 0)
    {
        var fields = new List<KeyValuePair<string, string>> { new(CloudForm.ApiKey, _apiKey), new(CloudForm.GetFile, fileName), new(CloudForm.User, userToken) };
        if (timestamp > 0)
        {
            fields.Add(new(CloudForm.Timestamp, Text(timestamp)));
        }

        return Send("download", fileName, new FormUrlEncodedContent(fields), _timeouts.Download, AnswerKind.File);
    }

    public CloudRequest Delete(string fileName, string userToken) =>
        Send("delete", fileName, Form((CloudForm.ApiKey, _apiKey), (CloudForm.DeleteFile, fileName), (CloudForm.User, userToken)), _timeouts.Delete, AnswerKind.Empty);

    public CloudRequest List(string userToken) =>
        Send("list", "", Form((CloudForm.ApiKey, _apiKey), (CloudForm.GetFilenames, ""), (CloudForm.User, userToken)), _timeouts.List, AnswerKind.List);

    public CloudRequest Timestamp(string fileName, string userToken) =>
        Send(CloudForm.Timestamp, fileName, Form((CloudForm.ApiKey, _apiKey), (CloudForm.GetTimestamp, fileName), (CloudForm.User, userToken)), _timeouts.Timestamp, AnswerKind.Timestamp);

    /// <summary>The names of a list answer: UTF-8 text split at ';', so a trailing ';' gives a last, empty name.</summary>
    public static string[] ParseNames(byte[] body) => body.Length == 0 ? [] : System.Text.Encoding.UTF8.GetString(body).Split(';');

    private CloudRequest Send(string operation, string fileName, HttpContent content, TimeSpan timeout, AnswerKind answer)
    {
        var request = new CloudRequest(operation, fileName);
        request.Completion = RunAsync(request, content, timeout, answer);
        return request;
    }

    private async Task RunAsync(CloudRequest request, HttpContent content, TimeSpan timeout, AnswerKind answer)
    {
        // Off the main thread from the first await on: the frame loop only ever polls the task.
        await Task.Yield();
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, _serverUrl) { Content = content };
            using var response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            var status = (int)response.StatusCode;
            if (status >= 400)
            {
                // The body of a refusal is never looked at, so it is never read.
                request.Fail(status, $"the server answered {status} {response.ReasonPhrase}");
                return;
            }

            var limit = Limit(answer);
            var body = await ReadBoundedAsync(response.Content, limit, cancel.Token);
            if (answer == AnswerKind.Empty && body is not { Length: 0 })
            {
                request.Fail(CloudErrorCode.UnexpectedBody, "the server answered with a body where none was expected");
            }
            else if (body is null)
            {
                request.Fail(CloudErrorCode.TooLarge, TooLargeText(answer, limit));
            }
            else if (answer == AnswerKind.File && body.Length == 0)
            {
                request.Fail(CloudErrorCode.FileNotFound, "the cloud has no such file");
            }
            else if (answer == AnswerKind.List && CountNames(body) > _limits.MaxListedFiles)
            {
                request.Fail(CloudErrorCode.TooLarge, TooLargeText(answer, limit));
            }
            else
            {
                request.Body = body;
            }
        }
        catch (OperationCanceledException)
        {
            request.Fail(CloudErrorCode.Transport, $"no answer within {timeout.TotalSeconds:0.#} s", CloudErrorCode.TimeoutName);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            request.Fail(CloudErrorCode.Transport, e.Message);
        }
        finally
        {
            content.Dispose();
        }
    }

    private long Limit(AnswerKind answer) => answer switch
    {
        AnswerKind.Empty => CloudLimits.EmptyAnswerBytes,
        AnswerKind.File => _limits.MaxFileBytes,
        AnswerKind.List => _limits.ListBytes,
        _ => CloudLimits.TimestampBytes,
    };

    private string TooLargeText(AnswerKind answer, long limit) => answer switch
    {
        AnswerKind.File => $"the file is larger than {limit} bytes (setting Cloud:MaxFileBytes)",
        AnswerKind.List => $"the listing holds more than {_limits.MaxListedFiles} names or {limit} bytes (setting Cloud:MaxFilesPerUser); none of it was used",
        _ => $"the answer is longer than {limit} bytes",
    };

    // Reads the body while it streams and stops at the first byte past the limit: null then. A
    // declared length past the limit is refused before a byte is read.
    private static async Task<byte[]?> ReadBoundedAsync(HttpContent content, long limit, CancellationToken cancel)
    {
        var declared = content.Headers.ContentLength;
        if (declared > limit)
        {
            return null;
        }

        await using var stream = await content.ReadAsStreamAsync(cancel);
        // Never an empty buffer: a read into one returns at once without telling the end of the body.
        var buffer = new byte[(int)Math.Clamp(declared ?? 16 * 1024, 1, limit + 1)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > limit)
                {
                    return null;
                }

                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, limit + 1));
            }

            var read = await stream.ReadAsync(buffer.AsMemory(length), cancel);
            if (read == 0)
            {
                break;
            }

            length += read;
        }

        if (length > limit)
        {
            return null;
        }

        return length == buffer.Length ? buffer : buffer.AsSpan(0, length).ToArray();
    }

    // A trailing ';' gives a last, empty name that counts for nothing: it is never acted on.
    private static int CountNames(byte[] body)
    {
        if (body.Length == 0)
        {
            return 0;
        }

        var names = body.AsSpan().Count((byte)';') + 1;
        return body[^1] == (byte)';' ? names - 1 : names;
    }

    // The standard form of a part's header quotes its name and file name (name="apiKey"); the
    // framework's own Add leaves a plain token unquoted, which some servers' parsers refuse.
    private static void AddField(MultipartFormDataContent form, HttpContent part, string name, string? fileName = null)
    {
        part.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data")
        {
            Name = $"\"{name}\"",
            FileName = fileName is null ? null : $"\"{fileName}\"",
        };
        form.Add(part);
    }

    private static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    private enum AnswerKind
    {
        Empty,
        File,
        List,
        Timestamp,
    }
}
