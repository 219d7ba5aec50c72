using Morvix.Server.Api.Records;

namespace Morvix.Server.Games;

/// <summary>
/// Makes the configured addresses absolute; download bases end in "/" because the hub appends file
/// names. A game the server hosts gets its file list, folder and download base from what is hosted.
/// </summary>
public static class GameSettingsNormalizer
{
    /// <param name="publicBase">Null: relative addresses stay relative until <see cref="ResolvedFor"/> a request.</param>
    public static void Normalize(GetGameDetailsData game, Uri? publicBase, string gamesRoot)
    {
        if (HostedGame.Scan(Path.Combine(gamesRoot, "ludo"), "ludo") is { } ludo)
        {
            (game.LudoFileNames, game.LudoFolderName, game.LudoGameURL) = (ludo.FileNames, ludo.FolderName, "games/ludo/");
        }
        if (HostedGame.Scan(Path.Combine(gamesRoot, "math"), "math") is { } math)
        {
            (game.MathFileNames, game.MathFolderName, game.MathGameURl) = (math.FileNames, math.FolderName, "games/math/");
        }
        game.UpdateURL = Absolute(game.UpdateURL, publicBase);
        game.MathGameURl = DownloadBase(game.MathGameURl, publicBase);
        game.LudoGameURL = DownloadBase(game.LudoGameURL, publicBase);
    }

    /// <summary>A copy whose addresses are all absolute, relative ones taken from <paramref name="publicBase"/>.</summary>
    public static GetGameDetailsData ResolvedFor(GetGameDetailsData game, Uri publicBase)
    {
        var copy = game.Copy();
        copy.UpdateURL = Absolute(game.UpdateURL, publicBase);
        copy.MathGameURl = DownloadBase(game.MathGameURl, publicBase);
        copy.LudoGameURL = DownloadBase(game.LudoGameURL, publicBase);
        return copy;
    }

    private static string DownloadBase(string value, Uri? publicBase)
    {
        var absolute = Absolute(value, publicBase);
        return absolute.EndsWith('/') ? absolute : absolute + "/";
    }

    private static string Absolute(string value, Uri? publicBase) =>
        Uri.TryCreate(value, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https"
            ? absolute.AbsoluteUri
            : publicBase == null ? value : new Uri(publicBase, value).AbsoluteUri;
}
