namespace Morvix.Hub.Menu.Rewards;

/// <summary>How a day of the reward calendar is painted.</summary>
public enum DailyRewardTileState
{
    Claimed,
    Claimable,
    Upcoming,
}
