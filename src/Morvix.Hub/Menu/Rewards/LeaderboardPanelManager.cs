/*
 * Fetches the standings of one game and fills the panel's prizes, rows, podium and countdown from
 * them. ShowLeaderboardPanel raises the loading overlay and sends the request;
 * HandleLeaderboardData rebuilds the lists and lowers the overlay. A failed request or hiding the
 * panel early lowers it too, with requestPending telling OnHidden whether a request is still open.
 * The countdown runs apart from this: StartTimer, StopTimer and TimerRoutine share timerTask and
 * remainingSeconds.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu.Rewards;

/// <summary>
/// The standings of the last chosen game: prizes by position, the time left in the period, a podium
/// of the first three, the ranked list and the player's own row, and a button to play again.
/// </summary>
public sealed class LeaderboardPanelManager : Behaviour
{
    public const string LeaderboardPath = "api/ajax/get-leaderboard";
    public const string GettingData = "Getting Data...";
    public const string Organizing = "Organizing...";
    public const string MathGameName = "math";
    private const int PlainPrizeLimit = 999999;

    public Image LeaderFirst = null!;
    public Image LeaderSecond = null!;
    public Image LeaderThird = null!;
    public Label LeaderFirstName = null!;
    public Label LeaderSecondName = null!;
    public Label LeaderThirdName = null!;
    public SceneObject prizesParent = null!;
    /// <summary>
    /// Copies of this template must carry a LeaderboardPrizeItem, and those of LeaderboardTemplate
    /// a LeaderboardItem, because HandleLeaderboardData uses the behaviour without a null check.
    /// </summary>
    public Template prizeTemplate = null!;
    public SceneObject LeaderboardListParent = null!;
    public Template LeaderboardTemplate = null!;
    public Template NoItemObjet = null!;
    public Sprite[] PositionSprites = [];
    public LeaderboardItem PlayerItem = null!;
    public Label RemainingTimerText = null!;

    /// <summary>Starts the math game again; the menu sets it to the math game loader.</summary>
    public Action? mathGameLoader;

    public string gameName = "";
    public TaskHandle? timerTask;
    public int remainingSeconds;

    private bool requestPending;

    private static GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("No application object.");

    public void ShowLeaderboardPanel()
    {
        Object.SetActive(true);
        // The name is kept for OnPlayButtonClicked, so the play button follows the game whose
        // standings were requested.
        gameName = Game.LastClickedGameName;
        var ui = Game.uiManager;
        ui?.ShowGameLoading(true);
        ui?.loadingDialogue?.ShowLoadingText(GettingData);
        requestPending = true;
        StartTask(Game.SendApiRequest<GetLeaderboardData>(
            new Dictionary<string, object?> { ["game_name"] = Game.LastClickedGameName },
            StaticStrings.BASE_URL + LeaderboardPath,
            data =>
            {
                requestPending = false;
                HandleLeaderboardData(data);
            },
            message =>
            {
                // Cleared before the panel is hidden below, so OnHidden does not treat the request
                // as abandoned.
                requestPending = false;
                Log.LogError("{Message}", message);
                Game.uiManager?.ShowGameLoading(false);
                Game.uiManager?.ShowToast(message);
                Object.SetActive(false);
            }));
    }

    protected override void OnHidden()
    {
        StopTimer();
        // The abandoned request would otherwise leave the overlay covering the menu.
        if (!requestPending) return;
        requestPending = false;
        Game.uiManager?.ShowGameLoading(false);
    }

    /// <summary>
    /// Replaces whatever an earlier call left in the two lists. A null answer is handled as a
    /// default GetLeaderboardData. Both ways out lower the loading overlay, and a new early return
    /// must do so as well.
    /// </summary>
    public void HandleLeaderboardData(GetLeaderboardData? leaderboardData)
    {
        var data = leaderboardData ?? new GetLeaderboardData();
        var ui = Game.uiManager;
        ui?.loadingDialogue?.ShowLoadingText(Organizing);

        DestroyChildren(prizesParent);
        foreach (var (position, prize) in data.Prizes ?? [])
            ShowPrize(prizeTemplate.Instantiate(prizesParent).GetBehaviour<LeaderboardPrizeItem>()!, position, prize);

        // Old rows go before the check for an empty list, so the item for "no entries" does not
        // stand beside them.
        DestroyChildren(LeaderboardListParent);
        StartTimer(data.TimeRemainingSeconds);

        var entries = data.Leaderboard ?? [];
        if (entries.Count == 0)
        {
            NoItemObjet.Instantiate(LeaderboardListParent).SetActive(true);
            PlayerItem.Object.SetActive(false);
            ui?.ShowGameLoading(false);
            return;
        }

        LeaderboardItemData? own = null;
        var rows = new List<LeaderboardItem>(entries.Count);
        foreach (var entry in entries)
        {
            // The player's own row comes from the same list; if the player is not in it,
            // PlayerItem is hidden.
            if (entry.UserID == Game.USER_ID) own = entry;
            var row = LeaderboardTemplate.Instantiate(LeaderboardListParent).GetBehaviour<LeaderboardItem>()!;
            row.rankText.Text = entry.Rank.ToString(CultureInfo.InvariantCulture);
            row.nameText.Text = entry.FullName ?? "";
            row.scoreText.Text = entry.Score.ToString(CultureInfo.InvariantCulture);
            row.RankTextObject.SetActive(true);
            row.RankImageObject.SetActive(false);
            LoadAvatar(entry.AvatarURL, row.avatarImage);
            rows.Add(row);
        }

        if (own != null)
        {
            PlayerItem.rankText.Text = Game.FormatAmount(own.Rank);
            PlayerItem.nameText.Text = own.FullName ?? "";
            PlayerItem.scoreText.Text = own.Score.ToString(CultureInfo.InvariantCulture);
            LoadAvatar(own.AvatarURL, PlayerItem.avatarImage);
            PlayerItem.Object.SetActive(true);
        }
        else PlayerItem.Object.SetActive(false);

        Image[] podium = [LeaderFirst, LeaderSecond, LeaderThird];
        Label[] names = [LeaderFirstName, LeaderSecondName, LeaderThirdName];
        // The first three are taken by list position, not by Rank, so the entries must arrive
        // sorted. Math.Min keeps a shorter list from being indexed past its end, and
        // PositionSprites needs a sprite for each place used.
        for (var i = 0; i < Math.Min(rows.Count, 3); i++)
        {
            var row = rows[i];
            row.RankImage.Sprite = PositionSprites[i];
            row.RankTextObject.SetActive(false);
            row.RankImageObject.SetActive(true);
            podium[i].Sprite = row.avatarImage.Sprite;
            podium[i].Color = row.avatarImage.Color;
            names[i].Text = row.nameText.Text;
        }
        ui?.ShowGameLoading(false);
    }

    private void ShowPrize(LeaderboardPrizeItem item, int position, Prizes prize)
    {
        // 999999 is still written in full; 1000000 and above go through FormatAmount.
        item.prizeText.Text = prize.CoinAmount <= PlainPrizeLimit
            ? prize.CoinAmount.ToString(CultureInfo.InvariantCulture)
            : Game.FormatAmount(prize.CoinAmount);
        item.rankText.Text = Game.GetOrdinal(position) + " Prize";
        var coins = Game.uiManager?.CoinSprites;
        if (coins != null) item.coinImage.Sprite = prize.CoinType == CoinType.Coin ? coins.Gold : coins.Token;
    }

    /// <summary>
    /// Fills the target from the download's callback. With no address, or after a failed load, the
    /// target keeps its current sprite and colour.
    /// </summary>
    private void LoadAvatar(string? url, Image target)
    {
        if (string.IsNullOrEmpty(url)) return;
        StartTask(Game.DownloadOrLoadCachedSprite(url, sprite =>
        {
            if (sprite != null)
            {
                target.Sprite = sprite;
                target.Color = Color.White;
            }
            else Log.LogWarning("Image load failed: {Url}", url);
        }));
    }

    private static void DestroyChildren(SceneObject parent)
    {
        // Runs backwards so that a child leaving the list on Destroy does not shift those still to
        // come.
        for (var i = parent.Children.Count - 1; i >= 0; i--) parent.Children[i].Destroy();
    }

    /// <summary>
    /// Stops the old countdown first, since two routines would both lower remainingSeconds and the
    /// time would run at double speed.
    /// </summary>
    public void StartTimer(int seconds)
    {
        StopTimer();
        remainingSeconds = seconds;
        var task = StartTask(TimerRoutine());
        // A period already over ends on its first step: no countdown runs.
        timerTask = task.IsRunning ? task : null;
    }

    public void StopTimer()
    {
        timerTask?.Cancel();
        timerTask = null;
    }

    /// <summary>
    /// Counts its own one-second waits down in remainingSeconds: from 2 it shows 00:00:02, 00:00:01
    /// and 00:00:00, then clears timerTask and ends. A start value of zero or less shows 00:00:00
    /// at once.
    /// </summary>
    private IEnumerator<Wait> TimerRoutine()
    {
        var t = remainingSeconds;
        while (true)
        {
            if (t <= 0)
            {
                RemainingTimerText.Text = FormatTime(0);
                timerTask = null;
                yield break;
            }
            RemainingTimerText.Text = FormatTime(t);
            yield return Wait.Seconds(1);
            t = --remainingSeconds;
        }
    }

    /// <summary>
    /// Days appear only from 86400 seconds on: 86399 gives 23:59:59 and 90061 gives 1d 01:01:01.
    /// Negative input reads as zero.
    /// </summary>
    public static string FormatTime(int totalSeconds)
    {
        if (totalSeconds <= 0) return "00:00:00";
        var span = TimeSpan.FromSeconds(totalSeconds);
        return span.Days >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}d {1:00}:{2:00}:{3:00}", span.Days, span.Hours, span.Minutes, span.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
    }

    public void OnPlayButtonClicked()
    {
        Log.LogInformation("GameName: {GameName}", gameName);
        // Just the math game can be started from here; for another name the click is only logged.
        if (gameName != MathGameName) return;
        if (mathGameLoader == null) Log.LogWarning("The math game loader is not available.");
        else mathGameLoader();
    }
}
