/*
 * Sends save requests to a server as form posts and returns what came back, without throwing on a
 * refusal status. The operation is told by which field the form contains, not by the path, since
 * they all post to "/". Uploads use a multipart body and the other operations a URL-encoded one;
 * both go through SendAsync, which reads the whole response into an Answer before releasing it.
 * Plain GET requests, for health and metrics, bypass that path.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Storyloom.Cloud.Saves;

namespace Storyloom.Cloud.Tests;

/// <summary>The five form requests as the app sends them, for driving the server directly.</summary>
public sealed class SaveFormClient : IDisposable
{
    private readonly HttpClient _http;

    public SaveFormClient(Uri address, string apiKey)
    {
        ApiKey = apiKey;
        // One HttpClient serves the object's whole life and is released by Dispose. A request that
        // takes longer than 60 seconds ends in an exception, not in an Answer.
        _http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(60) };
    }

    public string ApiKey { get; }

    /// <summary>
    /// Only a null apiKey falls back to the client's own key; a test passes another value to be
    /// refused.
    /// </summary>
    public Task<Answer> UploadAsync(string user, string name, long timestamp, byte[] data, string? apiKey = null) =>
        SendAsync(UploadForm(apiKey ?? ApiKey, user, name, timestamp, data));

    /// <summary>The upload form as the app sends it.</summary>
    public static MultipartFormDataContent UploadForm(string apiKey, string user, string name, long timestamp, byte[] data)
    {
        var form = new MultipartFormDataContent
        {
            { new StringContent(apiKey), CloudForm.ApiKey },
            { new StringContent(name), CloudForm.PutFile },
            { new StringContent(timestamp.ToString(CultureInfo.InvariantCulture)), CloudForm.Timestamp },
            { new StringContent(user), CloudForm.User },
        };
        var part = new ByteArrayContent(data);
        // This type belongs to the data part alone; the form as a whole has its own header with
        // the boundary.
        part.Headers.ContentType = new MediaTypeHeaderValue("multipart/form-data");
        form.Add(part, CloudForm.Data, CloudForm.DataFileName);
        return form;
    }

    public Task<Answer> DownloadAsync(string user, string name, long? timestamp = null, string? apiKey = null)
    {
        var fields = new List<KeyValuePair<string, string>> { new(CloudForm.ApiKey, apiKey ?? ApiKey), new(CloudForm.GetFile, name), new(CloudForm.User, user) };
        // Without a timestamp the field is left out altogether; a timestamp of 0 is still sent, as
        // "0".
        if (timestamp is { } t)
        {
            fields.Add(new(CloudForm.Timestamp, t.ToString(CultureInfo.InvariantCulture)));
        }

        return SendAsync(new FormUrlEncodedContent(fields));
    }

    public Task<Answer> DeleteAsync(string user, string name) => Form((CloudForm.ApiKey, ApiKey), (CloudForm.DeleteFile, name), (CloudForm.User, user));

    /// <summary>
    /// The field that asks for the listing has an empty value: its presence is what marks the
    /// request.
    /// </summary>
    public Task<Answer> ListAsync(string user, string? apiKey = null) => Form((CloudForm.ApiKey, apiKey ?? ApiKey), (CloudForm.GetFilenames, ""), (CloudForm.User, user));

    public Task<Answer> TimestampAsync(string user, string name) => Form((CloudForm.ApiKey, ApiKey), (CloudForm.GetTimestamp, name), (CloudForm.User, user));

    public async Task<HttpStatusCode> HealthAsync() => (await _http.GetAsync("/health")).StatusCode;

    public void Dispose() => _http.Dispose();

    public Task<Answer> Form(params (string Key, string Value)[] fields) =>
        SendAsync(new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))));

    /// <summary>A form request with headers of its own (X-Forwarded-For, X-Request-Id).</summary>
    public Task<Answer> FormWithHeaders((string Name, string Value)[] headers, params (string Key, string Value)[] fields) =>
        SendAsync(new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))), headers);

    public async Task<Answer> SendAsync(HttpContent content, (string Name, string Value)[]? headers = null)
    {
        // Waiting for the go-ahead lets the server refuse an oversized body before a byte of it is sent.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/") { Content = content };
        // A body of exactly 65,536 bytes is still sent at once; one byte more makes the client
        // wait. An unknown length compares as false and so doesn't wait.
        request.Headers.ExpectContinue = content.Headers.ContentLength > 64 * 1024;
        foreach (var (name, value) in headers ?? [])
        {
            request.Headers.Add(name, value);
        }

        using var response = await _http.SendAsync(request);
        var body = await response.Content.ReadAsByteArrayAsync();
        // Delta is set only when the header gives a number of seconds; a missing header or one
        // holding a date gives null.
        var retryAfter = response.Headers.RetryAfter?.Delta;
        var requestId = response.Headers.TryGetValues("X-Request-Id", out var ids) ? ids.FirstOrDefault() : null;
        return new Answer(response.StatusCode, body, retryAfter, requestId);
    }

    public async Task<(HttpStatusCode Status, string Body)> GetAsync(string path)
    {
        using var response = await _http.GetAsync(path);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Record equality compares Body by reference, so two answers with the same bytes are not
    /// equal; compare Body itself.
    /// </summary>
    public sealed record Answer(HttpStatusCode Status, byte[] Body, TimeSpan? RetryAfter, string? RequestId = null)
    {
        public string Text => System.Text.Encoding.UTF8.GetString(Body);
    }
}
