using Microsoft.AspNetCore.Http.Features;
using Storyloom.Cloud.Saves;

namespace Storyloom.Cloud;

/// <summary>The cloud save server: settings, the store, limits and the endpoints.</summary>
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
        catch (Exception e) when (e is SchemaVersionException or CloudConfigurationException)
        {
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
        builder.Services.AddSingleton(new ApiKeyCheck(options.ApiKey));
        builder.Services.AddSingleton(store ?? SaveStoreFactory.Create(options, builder.Configuration.GetConnectionString(SaveStoreFactory.PostgresConnectionName)));
        builder.Services.AddHostedService<StoreInitializer>();
        builder.Services.AddSingleton<SaveRateLimiter>();
        builder.Services.Configure<FormOptions>(form =>
        {
            form.MultipartBodyLengthLimit = options.MaxRequestBytes;
            form.ValueLengthLimit = options.MaxRequestBytes;
        });
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = options.MaxRequestBytes);

        configure?.Invoke(builder);
        var app = builder.Build();
        app.MapSaveEndpoints();
        return app;
    }
}
