/*
 * Runs the menu's start as a chain of requests in which each answer triggers the next step: game
 * details, user details, then StartGameLogic. A failed step goes to Recover with its own method as
 * the retry, so the chain resumes where it broke. A version mismatch ends the chain at the update
 * panel. Once started, a repeating poll keeps the balances current and leaves its failures to
 * WatchBalanceUntilAnswered. Settings, player details and the poll counter live on the
 * GameManager, and MenuScene must have filled the widget fields before the first frame.
 */
using Microsoft.Extensions.Logging;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu;

/// <summary>
/// The menu scene's controller: on its first frame it loads the game settings, checks the version,
/// loads the player's details, fills the header and keeps the balances current with a 5-second poll
/// that fetches every 65 seconds, or at the next tick once <see cref="GameManager.Syncbalance"/> was raised.
/// Screen switching is in MenuSceneManager.Navigation.cs, the daily notice in MenuSceneManager.Notice.cs,
/// what happens when the server cannot be reached in MenuSceneManager.Recovery.cs.
/// </summary>
public sealed partial class MenuSceneManager : Behaviour
{
    public const string GameDetailsPath = "api/ajax/get-game-details";
    public const string UserDetailsPath = "api/ajax/get-user-details";
    public const string UserBalancePath = "api/ajax/get-user-balance";

    public const double PollIntervalSeconds = 5;
    /// <summary>
    /// Already past SyncFetchAt, so the first poll tick, 5 seconds after the start, fetches at
    /// once.
    /// </summary>
    private const int SyncStart = 65;
    /// <summary>
    /// After a fetch the counter is 0; twelve ticks of 5 raise it to 60 and the thirteenth fetches,
    /// which makes 65 seconds.
    /// </summary>
    private const int SyncFetchAt = 60;
    private const int NameLength = 20;

    public SceneObject UpdatePanel = null!;
    public SceneObject? RedeemCodePanel;
    public SceneObject DailyRewardPanel = null!;
    public SceneObject GameScreen = null!;
    public SceneObject TransactionScreen = null!;
    public SceneObject TaskScreen = null!;
    public SceneObject ReferalScreen = null!;
    public SceneObject ProfileScreen = null!;
    public NavItem GameNavItem = null!;
    public NavItem TransactionNavItem = null!;
    public NavItem TaskNavItem = null!;
    public NavItem ReferalNavItem = null!;
    public NavItem ProfileNavItem = null!;
    public Label TokenText = null!;
    public Label CoinText = null!;
    public Image TokenBalanceImage = null!;
    public Image CoinBalanceImage = null!;
    public Image AvatarImage = null!;
    public Label NameText = null!;

    private Schedule? balancePoll;

    /// <summary>
    /// Throws without an application object, whereas UI below yields null and its calls are
    /// skipped.
    /// </summary>
    private static GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("No application object.");

    private static UIManager? UI => GameManager.Instance?.uiManager;

    protected override void OnFirstFrame()
    {
        // Stays up until StartGameLogic, a version mismatch or Recover hides it.
        UI?.ShowGameLoading(true);
        Game.menuScreenManager = this;
        GetGameDetails();
        // This timer does not wait for the requests, so the notice can come while the menu is
        // still loading.
        RunAfter(NoticeDelaySeconds, CheckAndShowNote);
    }

    public void GetGameDetails() =>
        StartTask(Game.SendApiRequest<GetGameDetailsData>(null, StaticStrings.BASE_URL + GameDetailsPath, HandleGameDetails,
            error =>
            {
                Log.LogError("{Error}", error);
                Recover(error, GetGameDetails);
            }));

    public void HandleGameDetails(GetGameDetailsData? gameDetailsData)
    {
        StartupStepAnswered();
        var d = gameDetailsData ?? new GetGameDetailsData();
        Game.gameSettings = d;
        // An exact text comparison: "1.0" and "1.0.0" differ, and a lower server version opens the
        // panel just as a higher one does.
        if (!string.Equals(d.Version, StaticStrings.VERSION, StringComparison.Ordinal))
        {
            Log.LogInformation("New Version Found, New Base URL: {UpdateUrl}", d.UpdateURL);
            UpdatePanel.SetActive(true);
            if (UpdatePanel.GetBehaviour<UpdatePanel>() is { } panel)
            {
                panel.updateURL = d.UpdateURL ?? "";
                panel.SetUpdateNote("New version available! \nVersion " + d.Version +
                                    " is now available. \nClick the button below to update the application.");
            }
            UI?.ShowGameLoading(false);
            // Ends the start here: no player details are requested and no poll begins.
            return;
        }
        UpdatePanel.SetActive(false);
        GetUserDetails();
    }

    /// <summary>
    /// HandleUserDetails is an iterator, so the callback must pass it to StartTask; a bare call
    /// would run none of its body.
    /// </summary>
    public void GetUserDetails() =>
        StartTask(Game.SendApiRequest<GetUserDetailsData>(null, StaticStrings.BASE_URL + UserDetailsPath,
            record => StartTask(HandleUserDetails(record)),
            error =>
            {
                Log.LogError("{Error}", error);
                Recover(error, GetUserDetails);
            }));

    public IEnumerator<Wait> HandleUserDetails(GetUserDetailsData? userDetailsData)
    {
        StartupStepAnswered();
        yield return Wait.NextFrame;
        Game.userDetails = userDetailsData ?? new GetUserDetailsData();
        StartTask(StartGameLogic());
    }

    /// <summary>
    /// Needs Game.userDetails, which HandleUserDetails sets just before starting this.
    /// </summary>
    public IEnumerator<Wait> StartGameLogic()
    {
        var user = Game.userDetails!;
        Game.Syncbalance = SyncStart;
        // A repeated run replaces the earlier poll; two polls would raise the counter twice as
        // fast.
        balancePoll?.Cancel();
        balancePoll = RunEvery(PollIntervalSeconds, GetUserBalance);
        OnGameScreenNavItemClicked();
        if (!string.IsNullOrEmpty(user.AvatarURL))
            StartTask(Game.DownloadOrLoadCachedSprite(user.AvatarURL, sprite =>
            {
                // Without a sprite the avatar keeps the picture it was built with.
                if (sprite != null) AvatarImage.Sprite = sprite;
            }));
        // A name of 26 characters is cut to its first 20; a null name becomes "User", an empty one
        // stays empty.
        NameText.Text = user.Name is { } name ? name[..Math.Min(name.Length, NameLength)] : "User";
        UI?.ShowGameLoading(false);
        yield return Wait.NextFrame;
        DailyRewardPanel.SetActive(true);
    }

    /// <summary>
    /// One poll tick: at 55 it only counts up to 60, and the next tick fetches. Code that raises
    /// Syncbalance to 60 or more gets a fetch at the next tick.
    /// </summary>
    public void GetUserBalance()
    {
        if (Game.Syncbalance < SyncFetchAt)
        {
            Game.Syncbalance += (int)PollIntervalSeconds;
            return;
        }
        // Reset before sending, so ticks during a slow request count towards the next fetch
        // instead of sending another at once.
        Game.Syncbalance = 0;
        StartTask(Game.SendApiRequest<GetUserBalanceData>(null, StaticStrings.BASE_URL + UserBalancePath,
            balance =>
            {
                // The poll got its answer first, so a watch still probing after an earlier failure
                // is no longer needed.
                bannerWatch?.Cancel();
                ShowNoInternet(false);
                HandleUserBalance(balance);
            },
            error =>
            {
                Log.LogError("{Error}", error);
                WatchBalanceUntilAnswered();
            }));
    }

    /// <summary>
    /// A null answer leaves the shown balances alone. Otherwise the amounts also go into the shared
    /// player record, from which the profile screen reads them.
    /// </summary>
    public void HandleUserBalance(GetUserBalanceData? userBalanceData)
    {
        if (userBalanceData == null) return;
        var user = Game.userDetails ??= new GetUserDetailsData();
        user.TokenBalance = userBalanceData.TokenBalance;
        user.CoinBalance = userBalanceData.CoinBalance;
        TokenText.Text = Game.FormatAmount(user.TokenBalance);
        CoinText.Text = Game.FormatAmount(user.CoinBalance);
    }
}
