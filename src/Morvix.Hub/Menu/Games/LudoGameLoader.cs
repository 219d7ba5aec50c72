/*
 * Supplies Ludo's endpoint, settings and page address to the start sequence of WebGameLoader.
 * StartLudoGame stores the payment kind before starting, because both the key request and the
 * choice of subscription read it.
 */
namespace Morvix.Hub.Menu.Games;

/// <summary>Starts Ludo matches, paid with tokens or with coins, from the game screen.</summary>
public sealed class LudoGameLoader() : WebGameLoader(DefaultPort)
{
    public const int DefaultPort = 11488;
    public const string KeyEndpoint = "api/ajax/get-ludo-game-key";
    public const string AddressFormat = "http://localhost:{0}/index.html?player_id={1}&subscription_id={2}&full_game=true&room_id=";

    public bool isTokenBased;
    public string subsId = "";

    public void StartLudoGame(bool isTokenBasedGame = false)
    {
        isTokenBased = isTokenBasedGame;
        StartGame();
    }

    protected override string KeyPath => KeyEndpoint;
    protected override string TokenType => isTokenBased ? "token" : "coin";
    protected override string? FolderName => Settings.LudoFolderName;
    protected override string? FileNames => Settings.LudoFileNames;
    protected override string? DownloadBase => Settings.LudoGameURL;
    /// <summary>
    /// Skipped and already stored entries count too: from 2 the text climbs by 10 per entry and
    /// stops at 82 after eight.
    /// </summary>
    protected override bool CountsBeforeEntry => true;

    /// <summary>
    /// Runs after the key is stored and before the setup task starts, so the id is ready when
    /// GameAddress needs it.
    /// </summary>
    protected override void OnKeyReceived() =>
        subsId = (isTokenBased ? Settings.LudoTokenSubsID : Settings.LudoCoinSubsID) ?? "";

    protected override string GameAddress(int servedPort) =>
        Format(AddressFormat, servedPort, QueryValue(UserToken), QueryValue(subsId));

    // The player is back on the game screen, which stayed under the page.
    protected override void OnPageClosed() { }
}
