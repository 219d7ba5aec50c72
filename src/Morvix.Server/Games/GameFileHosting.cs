using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Options;

namespace Morvix.Server.Games;

public static class GameFileHosting
{
    /// <summary>Serves the hosted web games under "/games/" (the hub downloads them file by file).</summary>
    public static void UseGameFiles(this WebApplication app)
    {
        var root = app.Services.GetRequiredService<IOptions<GameFilesOptions>>().Value.ResolvedRoot;
        if (!Directory.Exists(root))
        {
            return;
        }
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".data"] = "application/octet-stream";
        types.Mappings[".unityweb"] = "application/octet-stream";
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root),
            RequestPath = GameFilesOptions.RequestPath,
            ContentTypeProvider = types,
        });
    }
}
