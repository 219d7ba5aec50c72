using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.Menu.Rewards;

/// <summary>One prize of the leaderboard: the currency icon, the position and the amount.</summary>
public sealed class LeaderboardPrizeItem : Behaviour
{
    public Image coinImage = null!;
    public Label rankText = null!;
    public Label prizeText = null!;
}
