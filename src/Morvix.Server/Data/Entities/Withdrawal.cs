namespace Morvix.Server.Data.Entities;

/// <summary>A cash-out request: its coins are debited at once by a pending ledger row.</summary>
public sealed class Withdrawal
{
    public long Id { get; set; }
    public long PlayerId { get; set; }
    public int Method { get; set; }

    /// <summary>The account as the player typed it: data, encoded wherever it is shown.</summary>
    public required string AccountInfo { get; set; }
    public long Coins { get; set; }

    /// <summary>0 pending, 1 approved, 2 rejected (refunded), as the ledger statuses.</summary>
    public int Status { get; set; }
    public DateTime CreatedAt { get; set; }
    public DateTime? DecidedAt { get; set; }
}
