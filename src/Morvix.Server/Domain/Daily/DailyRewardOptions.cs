namespace Morvix.Server.Domain.Daily;

/// <summary>The seven-day streak (section "DailyReward"); the amounts come from the settings files.</summary>
public sealed class DailyRewardOptions
{
    public const string Section = "DailyReward";
    public const int Days = 7;

    public CoinType Currency { get; set; } = CoinType.Token;

    /// <summary>Day 1 first; exactly seven.</summary>
    public int[] Amounts { get; set; } = [];
}
