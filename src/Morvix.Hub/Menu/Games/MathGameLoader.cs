/*
 * Supplies the math game's endpoint, settings and page address to the start sequence of
 * WebGameLoader, and keeps one version's folder on disk. The base class calls BeforeFolderCreated
 * and AfterFolderCreated around creating localRoot; the recorded folder name links one start to
 * the next.
 */
using Microsoft.Extensions.Logging;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu.Games;

/// <summary>
/// Starts math rounds from the leaderboard panel. Each new math version comes in a folder of its
/// own: the folder of the version before is removed, and the leaderboard shows again after a round.
/// </summary>
public sealed class MathGameLoader() : WebGameLoader(DefaultPort)
{
    public const int DefaultPort = 11489;
    public const string KeyEndpoint = "api/ajax/get-math-game-token";
    public const string AddressFormat = "http://localhost:{0}/index.html?token={1}&name={2}";

    public void StartMathGame() => StartGame();

    protected override string KeyPath => KeyEndpoint;
    protected override string TokenType => "token";
    protected override string? FolderName => Settings.MathFolderName;
    protected override string? FileNames => Settings.MathFileNames;
    protected override string? DownloadBase => Settings.MathGameURl;
    /// <summary>
    /// Entries already on disk do not raise the percentage, so with nothing to download it stays at
    /// 2 until the server step shows 85.
    /// </summary>
    protected override bool CountsBeforeEntry => false;

    protected override string GameAddress(int servedPort) =>
        Format(AddressFormat, servedPort, QueryValue(UserToken), QueryValue(Game.userDetails?.Name));

    protected override void OnPageClosed() => Game.menuScreenManager?.ShowLeaderboardPanel();

    protected override void BeforeFolderCreated()
    {
        var last = Game.Settings.GetString(StaticStrings.KEY_CACHE_LAST_FOLDER_MATH);
        // Nothing recorded means nothing to remove; an unchanged name keeps the folder, so only
        // its missing files are downloaded.
        if (last.Length == 0 || string.Equals(last, FolderName, StringComparison.Ordinal)) return;
        // The name steers a recursive delete: ".." would resolve to the parent of the data folder.
        if (!GameFiles.IsPlainFolderName(last))
        {
            Log.LogWarning("The recorded math folder {Name} is not a plain folder name; nothing is deleted", last);
            return;
        }
        // FolderName is a single plain name, so the parent of localRoot is the data folder and the
        // old version lies beside the new one.
        var old = Path.Combine(Path.GetDirectoryName(localRoot)!, last);
        if (!Directory.Exists(old)) return;
        try { Directory.Delete(old, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.LogWarning("The old math game folder {Folder} cannot be deleted: {Reason}", old, e.Message);
            // A failed delete does not stop the match; the new folder is still created.
            return;
        }
        if (StaticStrings.DEBUG) Log.LogInformation("Deleted old math game cache: {Folder}", old);
    }

    /// <summary>
    /// Reached only when the folder exists, so a failed creation leaves the earlier name recorded.
    /// </summary>
    protected override void AfterFolderCreated() =>
        Game.Settings.SetString(StaticStrings.KEY_CACHE_LAST_FOLDER_MATH, FolderName!);
}
