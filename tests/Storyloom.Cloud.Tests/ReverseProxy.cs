/*
 * Runs an in-process ASP.NET Core application that forwards requests on any path to one cluster
 * made from the given instance addresses. StartAsync builds the routing in memory, starts
 * listening and only then reads the bound address, so a ReverseProxy object exists only once its
 * listener is up. The caller owns that object and ends the listener with DisposeAsync, which
 * leaves the instances behind it running.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Yarp.ReverseProxy.Configuration;

namespace Storyloom.Cloud.Tests;

/// <summary>
/// A reverse proxy in front of server instances, on loopback, as a balancer runs them: round robin,
/// an active check of /health/ready every 250 ms (two failures take an instance out, one success
/// puts it back), and X-Forwarded-For set to the client's address.
/// </summary>
public sealed class ReverseProxy : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ReverseProxy(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ReverseProxy> StartAsync(IReadOnlyList<Uri> instances)
    {
        var builder = WebApplication.CreateBuilder();
        // Port 0 lets the system pick a free port, so several proxies can run side by side.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        // Destination keys come from the position in the list: two instances become instance-0 and
        // instance-1, and the same address given twice still gets two distinct keys.
        var cluster = new ClusterConfig
        {
            ClusterId = "cloud",
            LoadBalancingPolicy = "RoundRobin",
            Destinations = instances.Select((uri, i) => (uri, i)).ToDictionary(d => $"instance-{d.i}", d => new DestinationConfig { Address = d.uri.ToString() }),
            HealthCheck = new HealthCheckConfig
            {
                Active = new ActiveHealthCheckConfig
                {
                    Enabled = true,
                    Interval = TimeSpan.FromMilliseconds(250),
                    Timeout = TimeSpan.FromSeconds(1),
                    Policy = "ConsecutiveFailures",
                    Path = "/health/ready",
                },
            },
        };
        var route = new RouteConfig { RouteId = "saves", ClusterId = "cloud", Match = new RouteMatch { Path = "{**rest}" } };
        builder.Services.AddReverseProxy().LoadFromMemory([route], [cluster]);
        var app = builder.Build();
        app.MapReverseProxy();
        await app.StartAsync();
        // The chosen port is in the address list only after the start; Single holds because
        // exactly one URL was asked for.
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Single();
        return new ReverseProxy(app, new Uri(address));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
