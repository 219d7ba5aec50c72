namespace Morvix.Hub.Api.Records;

public sealed class DailyRewardStatusData
{
    public int Completed { get; set; }

    /// <summary>One amount per day of the calendar.</summary>
    public List<int>? CoinAmounts { get; set; }

    public bool CanClaim { get; set; }
}
