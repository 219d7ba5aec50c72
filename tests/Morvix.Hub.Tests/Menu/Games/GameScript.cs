/*
 * Extension methods that script the settings, game keys and game files on a server and return it,
 * so that calls can be chained. The addresses in the settings point back at the same server: an
 * entry "index.html" for Ludo is fetched from "games/ludo/index.html", the path a test passes to
 * File.
 */
using System.Text.Json;

namespace Morvix.Hub.Tests.Menu.Games;

/// <summary>Scripted game settings and key answers for the loaders.</summary>
public static class GameScript
{
    public const string LudoKey = "api/ajax/get-ludo-game-key";
    public const string MathKey = "api/ajax/get-math-game-token";

    public static ScriptedServer GameSettings(this ScriptedServer server, string ludoFiles = "index.html", string mathFiles = "index.html",
        string ludoFolder = "ludo-1", string mathFolder = "math-1", int tokenCost = 20, int coinCost = 50)
    {
        // These keys are the names sent in the JSON, so their uneven spelling, as in
        // "MathGameURl", is part of the answer.
        var settings = new Dictionary<string, object>
        {
            ["Version"] = "1.0.0",
            ["LudoFolderName"] = ludoFolder,
            ["LudoFileNames"] = ludoFiles,
            ["LudoGameURL"] = server.BaseUrl + "games/ludo/",
            ["MathFolderName"] = mathFolder,
            ["MathFileNames"] = mathFiles,
            ["MathGameURl"] = server.BaseUrl + "games/math/",
            ["LudoTokenSubsID"] = "sub-token",
            ["LudoCoinSubsID"] = "sub-coin",
            ["MinimumLudoGameTokenCost"] = tokenCost,
            ["MinimumLudoGameCoinCost"] = coinCost,
        };
        return server.Envelope(MenuScript.Details, 200, JsonSerializer.Serialize(settings));
    }

    public static ScriptedServer Key(this ScriptedServer server, string path, string key = "key-1") =>
        server.Envelope(path, 200, JsonSerializer.Serialize(new { Key = key }));

    /// <summary>
    /// Sends the body as it stands, without the envelope that wraps settings and keys.
    /// </summary>
    public static ScriptedServer File(this ScriptedServer server, string path, string body = "content") =>
        server.Answer(path, body);
}
