using Storyloom.Cloud;

namespace Storyloom.CloudLoad;

/// <summary>
/// The two baselines the load run measures the stores against, each run as a child process of this
/// program (`serve memory`, `serve bare`) the way the server itself runs: the whole server on the
/// in-memory store, and a bare minimal API that reads the same forms and stores nothing, which is what
/// ASP.NET Core itself can do on this machine.
/// </summary>
internal static class BenchHosts
{
    public static async Task<int> ServeAsync(string kind, string[] args)
    {
        switch (kind)
        {
            case "memory":
                await Program.Build(args, store: new MemorySaveStore()).RunAsync();
                return 0;
            case "bare":
                await BareApi(args).RunAsync();
                return 0;
            default:
                await Console.Error.WriteLineAsync($"error: serve {kind}: use serve memory or serve bare");
                return 2;
        }
    }

    private static WebApplication BareApi(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        var app = builder.Build();
        var fileBytes = builder.Configuration.GetValue("Bench:FileBytes", 4096);
        var file = new byte[fileBytes];
        app.MapPost("/", async (HttpRequest request) =>
        {
            var form = await request.ReadFormAsync();
            if (form.Files.GetFile("data") is { } data)
            {
                await using var stream = data.OpenReadStream();
                await stream.CopyToAsync(Stream.Null);
                return Results.Empty;
            }

            return Results.Bytes(file, "application/octet-stream");
        });
        return app;
    }
}
