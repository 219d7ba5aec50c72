using Morvix.Server.Api.Records;

namespace Morvix.Server.Games;

/// <summary>
/// The game settings as one request sees them: configured addresses made absolute (download bases
/// end in "/" because the hub appends file names), and for a game the server hosts, its file list,
/// folder and download base taken from what is hosted at this moment.
/// </summary>
public static class GameSettingsNormalizer
{
    public const string Ludo = "ludo";
    public const string Math = "math";

    public static GetGameDetailsData Normalize(GetGameDetailsData configured, Uri publicBase, HostedGameFiles hosted)
    {
        var game = configured.Copy();
        var config = GameConfigFile.Content(publicBase);
        if (hosted.Files(Ludo) is { } ludo)
        {
            var ludoGame = HostedGame.From(Ludo, ludo, config);
            (game.LudoFileNames, game.LudoFolderName, game.LudoGameURL) = (ludoGame.FileNames, ludoGame.FolderName, DownloadPath(Ludo));
        }
        if (hosted.Files(Math) is { } math)
        {
            var mathGame = HostedGame.From(Math, math, config);
            (game.MathFileNames, game.MathFolderName, game.MathGameURl) = (mathGame.FileNames, mathGame.FolderName, DownloadPath(Math));
        }
        game.UpdateURL = Absolute(game.UpdateURL, publicBase);
        game.MathGameURl = DownloadBase(game.MathGameURl, publicBase);
        game.LudoGameURL = DownloadBase(game.LudoGameURL, publicBase);
        return game;
    }

    private static string DownloadPath(string game) => GameFilesOptions.RequestPath.TrimStart('/') + "/" + game + "/";

    private static string DownloadBase(string value, Uri publicBase)
    {
        var absolute = Absolute(value, publicBase);
        return absolute.EndsWith('/') ? absolute : absolute + "/";
    }

    private static string Absolute(string value, Uri publicBase) =>
        Uri.TryCreate(value, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https"
            ? absolute.AbsoluteUri
            : new Uri(publicBase, value).AbsoluteUri;
}
