using Microsoft.Extensions.Logging;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu.Games;

/// <summary>
/// The game screen: a tab of matches paid with tokens and one paid with coins. A Ludo match starts
/// when the balance covers the minimum cost of the game settings; otherwise, and for chess (closed
/// for maintenance), a dialog explains why not. The math button leads to the leaderboard, whose
/// play button starts the math game.
/// </summary>
public sealed class GameScreenManager : Behaviour
{
    public const string MathGameName = "math";

    public Sprite? ActiveTabBackgroundImage;
    public Sprite? InactiveTabBackgroundImage;
    public Image TokenTabBackgroundImage = null!;
    public Image CoinTabBackgroundImage = null!;
    public SceneObject TokenTabPanel = null!;
    public SceneObject CoinTabPanel = null!;
    public SceneObject TokenTabLudoButton = null!;
    public SceneObject CoinTabLudoButton = null!;
    public LudoGameLoader ludoGameLoader = null!;

    private static GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("No application object.");

    protected override void OnShown() => OnTokenMatchButtonClicked();

    public void OnTokenMatchButtonClicked() => SelectTab(tokenTab: true);

    public void OnCoinMatchButtonClicked() => SelectTab(tokenTab: false);

    public void OnLudoTokenMatchButtonClicked()
    {
        Log.LogInformation("Ludo Token Match Button clicked");
        if ((Game.userDetails?.TokenBalance ?? 0) >= (long)(Game.gameSettings?.MinimumLudoGameTokenCost ?? 0))
            ludoGameLoader.StartLudoGame(true);
        else ShowNotice("Not Enought Coins", "You don't have enough coins to start this game.", "INSUFFICIENT");
    }

    public void OnLudoCoinMatchButtonClicked()
    {
        Log.LogInformation("Ludo Coin Match Button clicked");
        if ((Game.userDetails?.CoinBalance ?? 0) >= (long)(Game.gameSettings?.MinimumLudoGameCoinCost ?? 0))
            ludoGameLoader.StartLudoGame(false);
        else ShowNotice("Not Enought Gems", "You don't have enough gems to start this game.", "INSUFFICIENT");
    }

    public void OnChessTokenMatchButtonClicked() => ShowChessMaintenance();

    public void OnChessCoinMatchButtonClicked() => ShowChessMaintenance();

    /// <summary>Records the math game as the last chosen one and opens its leaderboard, which starts it.</summary>
    public void OnMathTokenMatchButtonClicked()
    {
        Game.LastClickedGameName = MathGameName;
        Game.menuScreenManager?.ShowLeaderboardPanel();
    }

    private void SelectTab(bool tokenTab)
    {
        TokenTabBackgroundImage.Sprite = tokenTab ? ActiveTabBackgroundImage : InactiveTabBackgroundImage;
        CoinTabBackgroundImage.Sprite = tokenTab ? InactiveTabBackgroundImage : ActiveTabBackgroundImage;
        TokenTabPanel.SetActive(tokenTab);
        CoinTabPanel.SetActive(!tokenTab);
    }

    private static void ShowChessMaintenance() =>
        ShowNotice("Chess Match Under Maintance",
            "We are working on it from the last night, it will be available soon, please try again later.", "Chess Match");

    private static void ShowNotice(string title, string description, string header) =>
        Game.uiManager?.ShowDialogueWindow(title, description, null, cancelable: false, headertext: header,
            cancelButtonText: "Cancel", confirmButtonText: "Ok", show: true, hasOnScreenDialogue: false);
}
