namespace Morvix.Server.Data.Entities;

/// <summary>One claimed day of a player's daily reward streak; unique per player and reward day.</summary>
public sealed class DailyClaim
{
    public long Id { get; set; }
    public long PlayerId { get; set; }

    /// <summary>The reward day: the UTC date of the last day boundary.</summary>
    public DateOnly Day { get; set; }

    /// <summary>1 to 7: the day of the streak this claim paid.</summary>
    public int StreakDay { get; set; }
    public DateTime ClaimedAt { get; set; }
}
