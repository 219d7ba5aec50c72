/*
 * Ties a started web application to the file provider it serves from, so setting Root swaps the
 * folder without a restart or a new port.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.LocalServers;

/// <summary>A running Kestrel server of one folder's static files.</summary>
internal sealed class KestrelStaticFileServer(WebApplication app, int port, ContainedFileProvider files,
    IReadOnlyList<IPEndPoint> endpoints, Action<IStaticFileServer> stopped) : IStaticFileServer
{
    public int Port { get; } = port;

    public string Root
    {
        get => files.Root;
        set => files.Root = value;
    }

    public IReadOnlyList<IPEndPoint> Endpoints { get; } = endpoints;

    public async ValueTask DisposeAsync()
    {
        // Leaves the factory's list first, so a later StopAll does not dispose this server again.
        stopped(this);
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}
