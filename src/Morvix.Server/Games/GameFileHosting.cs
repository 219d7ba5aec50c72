/*
 * Maps GET and HEAD to Serve, which asks HostedGameFiles for the game's current files and answers
 * from that list. The configuration file is built per request from the public address, while the
 * others are sent from disk with range support. An unknown game or file gives 404.
 */
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.Options;
using Morvix.Server.Hosting;

namespace Morvix.Server.Games;

/// <summary>
/// Serves the hosted web games under "/games/" (the hub downloads them file by file): exactly the
/// files the settings list, the generated configuration file included, whatever their extension.
/// </summary>
public static class GameFileHosting
{
    private const string OctetStream = "application/octet-stream";
    private static readonly FileExtensionContentTypeProvider Types = new();

    public static void MapGameFiles(this IEndpointRouteBuilder routes) =>
        routes.MapMethods(GameFilesOptions.RequestPath + "/{game}/{**file}", [HttpMethods.Get, HttpMethods.Head],
                (string game, string? file, HttpRequest request, HostedGameFiles hosted, IOptions<ServerOptions> server) =>
                    Serve(game, file ?? "", request, hosted, server.Value))
            .ExcludeFromDescription();

    public static string ContentTypeOf(string file) => Types.TryGetContentType(file, out var type) ? type : OctetStream;

    private static IResult Serve(string game, string file, HttpRequest request, HostedGameFiles hosted, ServerOptions server)
    {
        if (hosted.Files(game) is not { } files)
        {
            return Results.NotFound();
        }
        // Clients may keep a copy but must revalidate it, as content can change under the same
        // name.
        request.HttpContext.Response.Headers.CacheControl = "no-cache";
        // Must come before the lookup: Files leaves this name out, so the list would give 404.
        if (file == GameConfigFile.FileName)
        {
            return Results.Bytes(GameConfigFile.Content(PublicAddress.For(request, server)), GameConfigFile.ContentType);
        }
        // The requested path is only compared with listed names, case included; the path opened
        // comes from the listing.
        var listed = files.FirstOrDefault(f => string.Equals(f.Name, file, StringComparison.Ordinal));
        // A file deleted since the listing gives 404 too.
        return listed is null || !File.Exists(listed.FullPath)
            ? Results.NotFound()
            : Results.File(listed.FullPath, ContentTypeOf(listed.Name), lastModified: listed.LastWriteUtc, enableRangeProcessing: true);
    }
}
