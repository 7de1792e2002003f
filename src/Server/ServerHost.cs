using Liyuan.Server.Http;
using Liyuan.Server.Routes;
using Liyuan.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Liyuan.Server;

/// <summary>
/// Starts the backend, either from the server executable or inside another program (the game starts one on
/// 127.0.0.1 with its SQLite file in the data directory when no backend is configured).
/// </summary>
public static class ServerHost
{
    /// <summary>Opens (and migrates) the database, binds the listener and starts serving.</summary>
    public static async Task<ServerHandle> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        var store = await GameStoreFactory.OpenAsync(options.Database, ct, options.Synchronous);
        WebApplication? app = null;
        try
        {
            app = Build(options, store);
            await app.StartAsync(ct);
            var address = PickAddress(app.Urls);
            return new ServerHandle(app, store, new Uri(address.TrimEnd('/') + options.NormalizedBasePath));
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync();
            }

            await store.DisposeAsync();
            throw;
        }
    }

    private static WebApplication Build(ServerOptions options, IGameStore store)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(ServerHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            Args = [],
        });

        // Everything comes from the options: an embedding program's appsettings.json or environment must not
        // reconfigure the backend behind its back.
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection();
        builder.Logging.ClearProviders();
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        options.ConfigureLogging?.Invoke(builder.Logging);

        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            // A connection buffers at most this much of a body its request has not read yet; large requests
            // waiting their turn at the gate then hold 64 KiB each instead of 1 MiB.
            k.Limits.MaxRequestBufferSize = 64 * 1024;
        });
        // The socket transport reads ahead into each connection's buffer up to this much (1 MiB by default):
        // with many uploads waiting at the large-body gate, that read-ahead, not the forms being read, was most
        // of the server's memory.
        builder.Services.Configure<Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets.SocketTransportOptions>(s =>
        {
            s.MaxReadBufferSize = 64 * 1024;
            s.MaxWriteBufferSize = 64 * 1024;
        });
        builder.Services.Configure<FormOptions>(f =>

        {
            f.ValueLengthLimit = (int)Math.Min(int.MaxValue, options.MaxBodyBytes);
            f.ValueCountLimit = 128;
            f.KeyLengthLimit = 128;
        });
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(store);
        builder.Services.AddHealthChecks().AddCheck<HealthRoutes.StoreCheck>("store", tags: [HealthRoutes.ReadyTag]);

        var app = builder.Build();
        app.UseMiddleware<RequestLogMiddleware>();
        app.UseMiddleware<LargeBodyGate>();

        HealthRoutes.Map(app);

        var basePath = options.NormalizedBasePath;
        IEndpointRouteBuilder root = basePath == "/" ? app : app.MapGroup(basePath.TrimEnd('/'));
        AccountRoutes.Map(root);
        TimeRoutes.Map(root);
        LoginRoutes.Map(root.MapGroup("api/kv").AddEndpointFilter(KvFilters.SignedFormAsync));
        var kv = root.MapGroup("api/kv").AddEndpointFilter(KvFilters.SessionAsync);
        ModuleRoutes.Map(kv);
        MailRoutes.Map(kv);
        NoticeRoutes.Map(kv);
        GiftRoutes.Map(kv);
        AnalyticsRoutes.Map(kv);
        return app;
    }

    private static string PickAddress(ICollection<string> urls)
    {
        string? first = null;
        foreach (var url in urls)
        {
            first ??= url;
            if (url.Contains("127.0.0.1", StringComparison.Ordinal) || url.Contains("localhost", StringComparison.Ordinal))
            {
                return url;
            }
        }

        return first ?? throw new InvalidOperationException("the server bound no address");
    }
}
