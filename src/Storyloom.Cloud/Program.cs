using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Storyloom.Cloud.Health;
using Storyloom.Cloud.Limits;
using Storyloom.Cloud.Saves;
using Storyloom.Cloud.Telemetry;

namespace Storyloom.Cloud;

/// <summary>The cloud save server: settings, the store, limits, health, metrics and the endpoints.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        WebApplication app;
        try
        {
            app = Build(args);
        }
        catch (CloudConfigurationException e)
        {
            await Console.Error.WriteLineAsync($"error: {e.Message}");
            return 1;
        }

        try
        {
            await app.RunAsync();
            return 0;
        }
        catch (Exception e) when (e is SchemaVersionException or CloudConfigurationException or DatabaseDamagedException or StoreUnavailableException)
        {
            // What the operator must do is in the message; a stack trace would only hide it.
            await Console.Error.WriteLineAsync($"error: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The configured server, not yet started. <paramref name="store"/> replaces the store the settings
    /// pick; <paramref name="configure"/> adds to the builder last (tests add a log sink there).
    /// </summary>
    public static WebApplication Build(string[] args, ISaveStore? store = null, Action<WebApplicationBuilder>? configure = null)
    {
        // appsettings.json ships beside the server's dll; the folder it is started from does not matter.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var options = builder.Configuration.GetSection(CloudOptions.Section).Get<CloudOptions>() ?? new CloudOptions();
        if (string.IsNullOrWhiteSpace(options.ApiKey))
        {
            throw new CloudConfigurationException(
                "Cloud:ApiKey is not set; the server needs the key its clients send. Set it in the environment " +
                "(Cloud__ApiKey=...) or on the command line (--Cloud:ApiKey=...), never in a file kept in the repository");
        }

        builder.Services.Configure<CloudOptions>(builder.Configuration.GetSection(CloudOptions.Section));
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(new ApiKeyCheck(options.ApiKey));
        store ??= SaveStoreFactory.Create(options, builder.Configuration.GetConnectionString(SaveStoreFactory.PostgresConnectionName));

        // Made through a factory so that the container closes it (its open SQLite sessions, the
        // PostgreSQL pool) when the server is disposed.
        builder.Services.AddSingleton(_ => store);

        // Several instances on one PostgreSQL share their limits there; any other store has one instance.
        // There the count of a read rides in the read's own round trip.
        if (store is PostgresSaveStore postgres)
        {
            builder.Services.AddSingleton(postgres);
            builder.Services.AddSingleton<PostgresRequestLimiter>();
            builder.Services.AddSingleton<IRequestLimiter>(services => services.GetRequiredService<PostgresRequestLimiter>());
            builder.Services.AddSingleton<ICountedReads, PostgresCountedReads>();
        }
        else
        {
            builder.Services.AddSingleton<IRequestLimiter, InProcessRequestLimiter>();
            builder.Services.AddSingleton<ICountedReads, CountedReads>();
        }

        builder.Services.AddSingleton<UnauthenticatedRefusals>();
        builder.Services.AddHostedService<StoreInitializer>();
        builder.Services.AddSingleton<ShutdownDrain>();
        builder.Services.AddHostedService(services => services.GetRequiredService<ShutdownDrain>());
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(Math.Max(0, options.DrainSeconds) + 30));
        builder.Services.AddSingleton<CloudMetrics>();
        builder.Services.AddSingleton<SaveServices>();
        // Read once here too, so a bad entry stops the start instead of the first request.
        TrustedProxies.Configure(new ForwardedHeadersOptions(), options.TrustedProxies);
        builder.Services.Configure<ForwardedHeadersOptions>(forwarded => TrustedProxies.Configure(forwarded, options.TrustedProxies));
        builder.Services.Configure<FormOptions>(form =>
        {
            form.MultipartBodyLengthLimit = options.MaxRequestBytes;
            form.ValueLengthLimit = options.MaxRequestBytes;
        });
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = options.MaxRequestBytes);

        var metricsPort = MetricsEndpoint.Add(builder, options.MetricsUrl);

        configure?.Invoke(builder);
        var app = builder.Build();
        // With no proxy listed the framework would believe every peer's header, so then it is left out.
        if (TrustedProxies.Any(options.TrustedProxies))
        {
            app.UseForwardedHeaders();
        }

        app.UseRequestIds();
        if (metricsPort is { } port)
        {
            MetricsEndpoint.Use(app, port);
        }

        app.MapHealthEndpoints();
        app.MapSaveEndpoints();
        return app;
    }
}
