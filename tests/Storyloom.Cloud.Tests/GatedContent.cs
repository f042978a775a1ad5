using System.Net;

namespace Storyloom.Cloud.Tests;

/// <summary>A request body sent all but its last bytes, then held until the gate opens: a request kept in flight.</summary>
public sealed class GatedContent : HttpContent
{
    private readonly byte[] _body;
    private readonly Task _gate;

    private GatedContent(byte[] body, System.Net.Http.Headers.MediaTypeHeaderValue? type, Task gate)
    {
        _body = body;
        _gate = gate;
        Headers.ContentType = type;
        Headers.ContentLength = body.Length;
    }

    /// <summary>Whether the bytes before the gate were handed to the connection.</summary>
    public TaskCompletionSource Started { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static async Task<GatedContent> FromAsync(HttpContent content, Task gate) =>
        new(await content.ReadAsByteArrayAsync(), content.Headers.ContentType, gate);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
    {
        await stream.WriteAsync(_body.AsMemory(0, _body.Length - 8));
        await stream.FlushAsync();
        Started.TrySetResult();
        await _gate;
        await stream.WriteAsync(_body.AsMemory(_body.Length - 8));
    }

    protected override bool TryComputeLength(out long length)
    {
        length = _body.Length;
        return true;
    }
}
