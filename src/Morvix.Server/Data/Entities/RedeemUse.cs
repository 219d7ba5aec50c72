namespace Morvix.Server.Data.Entities;

/// <summary>One player's use of a redeem code; unique per code and player.</summary>
public sealed class RedeemUse
{
    public long Id { get; set; }
    public long CodeId { get; set; }
    public long PlayerId { get; set; }
    public DateTime UsedAt { get; set; }
}
