/*
 * Starts one small web application per served folder and keeps a list of those running. StartAsync
 * picks a port, builds the application, and tries again on another port when binding fails; each
 * server gets Forget as its callback and so leaves the list when disposed. StopAll empties the
 * same list at quit. The list is touched only under its own lock, since servers may start and stop
 * on different threads.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.LocalServers;

/// <summary>
/// Static file servers on Kestrel, bound to the loopback addresses only (IPv4, and IPv6 where the
/// machine has it, on the same port so "localhost" reaches this server whichever address the browser tries).
/// Requests naming another host are refused, against pages of other sites that rebind their name to
/// 127.0.0.1. Every server still running is stopped when the engine quits.
/// </summary>
public sealed class KestrelStaticFileServerFactory : IStaticFileServerFactory
{
    /// <summary>
    /// Counts retries after the first try, so a start makes at most nine attempts.
    /// </summary>
    private const int FreePortAttempts = 8;

    private static readonly string[] AllowedHosts = ["localhost", "127.0.0.1"];

    private readonly ILogger log;
    private readonly List<IStaticFileServer> running = [];

    public KestrelStaticFileServerFactory(ILoggerFactory logging) => log = logging.CreateLogger("LocalServers");

    /// <summary>Stops the servers still running; called once at quit.</summary>
    public void StopAll()
    {
        IStaticFileServer[] servers;
        // Copies and clears the list before stopping anything: disposing a server calls Forget,
        // which would otherwise change the list while it is being looped over.
        lock (running)
        {
            servers = [.. running];
            running.Clear();
        }
        foreach (var server in servers)
        {
            // Blocks until the server is down, so none of the stopped servers is still serving
            // when this returns.
            try { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
            {
                log.LogWarning("A local server did not stop cleanly: {Reason}", e.Message);
            }
        }
    }

    public async Task<IStaticFileServer> StartAsync(int port, string root, CancellationToken cancellationToken = default)
    {
        var files = new ContainedFileProvider(root);
        // A port is picked here rather than left to the system, because binding port 0 separately
        // for IPv4 and IPv6 could give two different ports.
        var candidate = port == 0 ? FreeLoopbackPort() : port;
        for (var attempt = 0; ; attempt++)
        {
            // The port is fixed when the application is built, so each attempt needs a new one;
            // the file provider is shared by all attempts.
            var app = Build(candidate, files);
            try
            {
                await app.StartAsync(cancellationToken).ConfigureAwait(false);
                var server = new KestrelStaticFileServer(app, candidate, files, BoundEndpoints(app), Forget);
                lock (running) running.Add(server);
                return server;
            }
            catch (IOException e) when (attempt < FreePortAttempts)
            {
                // Also reached when the caller named a port: if 8080 is taken, the server ends up
                // on a free one, so callers must read Port from the result.
                await app.DisposeAsync().ConfigureAwait(false);
                log.LogInformation("Port {Port} cannot be used: {Reason}", candidate, e.Message);
                candidate = FreeLoopbackPort();
            }
            catch
            {
                // Cancellation and the last failed attempt end here; the application is released
                // before the error goes on to the caller.
                await app.DisposeAsync().ConfigureAwait(false);
                throw;
            }
        }
    }

    private static WebApplication Build(int port, ContainedFileProvider files)
    {
        // The empty builder brings no server or middleware, so whatever the application needs has
        // to be added below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o =>
        {
            o.AddServerHeader = false;
            o.Listen(IPAddress.Loopback, port);
            if (Socket.OSSupportsIPv6) o.Listen(IPAddress.IPv6Loopback, port);
        });
        builder.Services.AddHostFiltering(o =>
        {
            o.AllowedHosts = AllowedHosts;
            o.AllowEmptyHosts = false;
            o.IncludeFailureMessage = false;
        });
        var app = builder.Build();
        // Order matters: the host check comes first so a refused request gets no further, and the
        // response body must be replaced before the static files middleware sends through it.
        app.UseHostFiltering();
        app.Use(static (context, next) =>
        {
            context.Features.Set<IHttpResponseBodyFeature>(
                new DirectFileResponseBody(context.Features.GetRequiredFeature<IHttpResponseBodyFeature>()));
            return next(context);
        });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            RequestPath = "",
            ContentTypeProvider = ContentTypes(),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            // The folder can change under the same address (a new version of a game): the browser asks again each time.
            OnPrepareResponse = c => c.Context.Response.Headers[HeaderNames.CacheControl] = "no-cache",
        });
        return app;
    }

    private static FileExtensionContentTypeProvider ContentTypes()
    {
        // Starts from the built-in table and adds or replaces entries. Browsers compile
        // WebAssembly while it downloads only if it is sent as application/wasm.
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".wasm"] = "application/wasm";
        types.Mappings[".json"] = "application/json";
        types.Mappings[".data"] = "application/octet-stream";
        types.Mappings[".unityweb"] = "application/octet-stream";
        return types;
    }

    private static IPEndPoint[] BoundEndpoints(WebApplication app) =>
        [.. app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
            .Select(a => new Uri(a))
            .Select(u => new IPEndPoint(IPAddress.Parse(u.Host.Trim('[', ']')), u.Port))];

    private void Forget(IStaticFileServer server)
    {
        lock (running) running.Remove(server);
    }

    /// <summary>
    /// The port is released again on return, so another process can take it before Kestrel binds;
    /// the retry in StartAsync covers that.
    /// </summary>
    private static int FreeLoopbackPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
