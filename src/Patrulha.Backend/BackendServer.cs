using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Patrulha.Backend;

/// <summary>The backend service in this process: Kestrel over one SQLite file.</summary>
public sealed class BackendServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly BackendStore store;
    private int stopped;

    private BackendServer(WebApplication app, BackendStore store, Uri baseAddress)
    {
        this.app = app;
        this.store = store;
        BaseAddress = baseAddress;
    }

    /// <summary>Where clients reach the service, e.g. http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    public int Port => BaseAddress.Port;

    public static async Task<BackendServer> StartAsync(BackendServerOptions options, CancellationToken cancellationToken = default)
    {
        var store = new BackendStore(options.DatabasePath, options.Limits, options.Season);
        WebApplication? app = null;
        try
        {
            // The empty builder: everything comes from the options. No stray ASPNETCORE_* variable or appsettings file
            // may add endpoints, and no configuration file is watched (each watch costs an inotify instance, which a
            // busy machine runs out of).
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
            {
                // No watcher on settings files that are never read (their sources are cleared below): each costs an
                // inotify instance, and a machine running many games or tests runs out of them.
                Args = ["--hostBuilder:reloadConfigOnChange=false"],
                ApplicationName = typeof(BackendServer).Assembly.GetName().Name,
                ContentRootPath = AppContext.BaseDirectory,
            });
            builder.WebHost.UseKestrelCore();
            builder.Services.AddRoutingCore();
            builder.Services.AddLogging();
            options.ConfigureLogging?.Invoke(builder.Logging);
            // The host's owner decides when it stops; Ctrl+C belongs to the process, not to us.
            builder.Services.AddSingleton<IHostLifetime, OwnedLifetime>();
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.AddServerHeader = false;
                k.Limits.MaxRequestBodySize = 64 * 1024;
                k.Listen(options.Address, options.Port);
            });
            app = builder.Build();
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Patrulha.Backend");
            new BackendApi(store, options, log).Map(app);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);

            string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var baseAddress = new Uri(address.EndsWith('/') ? address : address + "/");
            log.LogInformation("Backend listening on {Address}", baseAddress);
            return new BackendServer(app, store, baseAddress);
        }
        catch
        {
            if (app is not null) await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Stops taking requests, lets those in flight finish, then closes the database.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        try
        {
            await app.StopAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    private sealed class OwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
