using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Storyloom.Cloud.Tests;

/// <summary>A real server on 127.0.0.1 at a random port, in this process, with its log lines collected.</summary>
public sealed class CloudServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private Task? _stopping;

    private CloudServer(WebApplication app, Uri address, ConcurrentQueue<string> log)
    {
        _app = app;
        Address = address;
        Log = log;
        Client = new SaveFormClient(address, ApiKey);
    }

    /// <summary>
    /// Created once per test process, so each server started without its own key setting shares it.
    /// </summary>
    public static string ApiKey { get; } = "test-key-" + Guid.NewGuid().ToString("N");

    public Uri Address { get; }

    public SaveFormClient Client { get; }

    /// <summary>Every log line of the server, formatted, with its exception if any.</summary>
    public ConcurrentQueue<string> Log { get; }

    public IServiceProvider Services => _app.Services;

    public static async Task<CloudServer> StartAsync(string backend, string dataDir, IReadOnlyDictionary<string, string?>? settings = null)
    {
        CloudBackend.Require(backend);
        var values = CloudBackend.Settings(backend, dataDir);
        values["Cloud:ApiKey"] = ApiKey;
        values["Cloud:RateLimit:PermitLimit"] = "0";
        values["Cloud:RateLimit:AddressPermitLimit"] = "0";

        // Nothing balances between tests' servers, so a stop need not wait for traffic to move.
        values["Cloud:DrainSeconds"] = "0";
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            values[key] = value;
        }

        var args = values.Select(kv => $"--{kv.Key}={kv.Value}").Append("--urls=http://127.0.0.1:0").ToArray();
        var log = new ConcurrentQueue<string>();
        var app = Program.Build(args, configure: builder => builder.Logging.AddProvider(new QueueLoggerProvider(log)));
        await app.StartAsync();
        var metricsPort = values.TryGetValue("Cloud:MetricsUrl", out var metrics) && metrics is { Length: > 0 } ? new Uri(metrics).Port : -1;
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Single(a => new Uri(a).Port != metricsPort);
        return new CloudServer(app, new Uri(address), log);
    }

    /// <summary>The host's stop, as SIGTERM starts it; the same task however often it is asked for.</summary>
    public Task StopAsync() => _stopping ??= _app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await StopAsync();

        await _app.DisposeAsync();
    }
}
