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

    /// <exception cref="UriFormatException">The server address is not an absolute http or https address.</exception>
    public CloudClient(HttpClient http, string serverUrl, string apiKey, CloudTimeouts timeouts)
    {
        if (!Uri.TryCreate(serverUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new UriFormatException("the cloud address (setting Cloud:ServerUrl) is not an absolute http or https address");
        }

        _http = http;
        _serverUrl = uri;
        _apiKey = apiKey;
        _timeouts = timeouts;
    }

    public CloudRequest Upload(string fileName, byte[] data, long timestamp, string userToken)
    {
        var form = new MultipartFormDataContent
        {
            { new StringContent(_apiKey), CloudForm.ApiKey },
            { new StringContent(fileName), CloudForm.PutFile },
            { new StringContent(Text(timestamp)), CloudForm.Timestamp },
            { new StringContent(userToken), CloudForm.User },
        };
        var part = new ByteArrayContent(data);
        part.Headers.ContentType = new MediaTypeHeaderValue("multipart/form-data");
        form.Add(part, CloudForm.Data, CloudForm.DataFileName);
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
        Send("list", "", Form((CloudForm.ApiKey, _apiKey), (CloudForm.GetFilenames, ""), (CloudForm.User, userToken)), _timeouts.List, AnswerKind.Any);

    public CloudRequest Timestamp(string fileName, string userToken) =>
        Send("timestamp", fileName, Form((CloudForm.ApiKey, _apiKey), (CloudForm.GetTimestamp, fileName), (CloudForm.User, userToken)), _timeouts.Timestamp, AnswerKind.Any);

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
            var body = await response.Content.ReadAsByteArrayAsync(cancel.Token);
            var status = (int)response.StatusCode;
            if (status >= 400)
            {
                Fail(request, status, $"the server answered {status} {response.ReasonPhrase}");
            }
            else if (answer == AnswerKind.Empty && body.Length > 0)
            {
                Fail(request, CloudErrorCode.UnexpectedBody, "the server answered with a body where none was expected");
            }
            else if (answer == AnswerKind.File && body.Length == 0)
            {
                Fail(request, CloudErrorCode.FileNotFound, "the cloud has no such file");
            }
            else
            {
                request.Body = body;
            }
        }
        catch (OperationCanceledException)
        {
            Fail(request, CloudErrorCode.Transport, $"no answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            Fail(request, CloudErrorCode.Transport, e.Message);
        }
        catch (IOException e)
        {
            Fail(request, CloudErrorCode.Transport, e.Message);
        }
        finally
        {
            content.Dispose();
        }
    }

    private static void Fail(CloudRequest request, int code, string text)
    {
        request.ErrorCode = code;
        request.ErrorText = text;
        request.Body = [];
    }

    private static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    private enum AnswerKind
    {
        Any,
        Empty,
        File,
    }
}
