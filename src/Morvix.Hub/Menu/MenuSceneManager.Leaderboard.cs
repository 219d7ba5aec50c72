using Morvix.Hub.Menu.Rewards;

namespace Morvix.Hub.Menu;

// The game screen's way to the standings: after a math game, and from its leaderboard button.
public sealed partial class MenuSceneManager
{
    public LeaderboardPanelManager LeaderboardPanel = null!;

    /// <summary>Shows the leaderboard panel and loads the board of the last chosen game.</summary>
    public void ShowLeaderboardPanel() => LeaderboardPanel.ShowLeaderboardPanel();
}
