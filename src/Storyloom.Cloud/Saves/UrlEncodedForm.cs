using System.Net;
using Microsoft.Extensions.Primitives;

namespace Storyloom.Cloud.Saves;

/// <summary>
/// Reads a form-url-encoded body. The framework's form reader refuses a field holding U+0000, and the
/// clients' user tokens (digest bytes read as text) hold one now and then, so these forms are decoded here.
/// </summary>
public static class UrlEncodedForm
{
    public static bool Is(HttpRequest request) =>
        request.ContentType is { } type && type.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase);

    /// <exception cref="BadHttpRequestException">The body is longer than the server's request limit (413).</exception>
    public static async Task<IFormCollection> ReadAsync(HttpRequest request, int maxBytes, CancellationToken cancellationToken)
    {
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer, cancellationToken);
        if (buffer.Length > maxBytes)
        {
            throw new BadHttpRequestException("the request body is too large", StatusCodes.Status413PayloadTooLarge);
        }

        var fields = new Dictionary<string, StringValues>(StringComparer.Ordinal);
        var text = System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        foreach (var pair in text.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            var key = WebUtility.UrlDecode(equals < 0 ? pair : pair[..equals]);
            var value = equals < 0 ? "" : WebUtility.UrlDecode(pair[(equals + 1)..]);
            fields[key] = fields.TryGetValue(key, out var existing) ? StringValues.Concat(existing, value) : new StringValues(value);
        }

        return new FormCollection(fields);
    }
}
