using Microsoft.AspNetCore.Hosting;
using OpenTelemetry.Metrics;
using Storyloom.Cloud.Saves;

namespace Storyloom.Cloud.Telemetry;

/// <summary>
/// The Prometheus scrape endpoint, GET /metrics, on a port of its own (Cloud:MetricsUrl), so that it
/// can stay inside the private network while the save port faces the balancer. That port answers
/// nothing else, and the save port never answers /metrics.
/// </summary>
internal static class MetricsEndpoint
{
    /// <summary>Adds the exporter and the port; the port, or null when no metrics address is set.</summary>
    public static int? Add(WebApplicationBuilder builder, string metricsUrl)
    {
        if (string.IsNullOrWhiteSpace(metricsUrl))
        {
            return null;
        }

        if (!Uri.TryCreate(metricsUrl.Trim(), UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || uri.Port <= 0 || uri.AbsolutePath != "/")
        {
            throw new CloudConfigurationException($"Cloud:MetricsUrl is \"{metricsUrl}\"; use http://ADDRESS:PORT, such as http://127.0.0.1:9464");
        }

        var urls = builder.Configuration[WebHostDefaults.ServerUrlsKey];
        builder.WebHost.UseUrls([.. (string.IsNullOrWhiteSpace(urls) ? "http://localhost:5000" : urls).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), uri.GetLeftPart(UriPartial.Authority)]);
        builder.Services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddMeter(CloudMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "System.Runtime")
            .AddPrometheusExporter());
        return uri.Port;
    }

    public static void Use(WebApplication app, int port)
    {
        app.UseOpenTelemetryPrometheusScrapingEndpoint(context => context.Connection.LocalPort == port && context.Request.Path == "/metrics");
        app.Use((context, next) =>
        {
            if (context.Connection.LocalPort == port)
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            }

            return next(context);
        });
    }
}
