using Morvix.Engine.Scenes;

namespace Morvix.Hub.Menu;

public sealed partial class MenuSceneManager
{
    /// <summary>The leaderboard panel of the last chosen game.</summary>
    public SceneObject LeaderboardPanel = null!;

    /// <summary>Opens the leaderboard panel: from the game screen's math button, and when a math round ends.</summary>
    public void ShowLeaderboardPanel() => LeaderboardPanel.SetActive(true);
}
