namespace Morvix.Server.Data.Entities;

/// <summary>One transaction row; the sum of a player's rows per currency is that balance.</summary>
public sealed class LedgerEntry
{
    public int Id { get; set; }
    public long PlayerId { get; set; }

    /// <summary>Public reference shown to the player.</summary>
    public required string TrxId { get; set; }

    /// <summary>Unique per player: the same operation posted twice is applied once.</summary>
    public required string IdempotencyKey { get; set; }

    /// <summary>Always positive; <see cref="IsCredit"/> gives the direction.</summary>
    public long Amount { get; set; }
    public int Currency { get; set; }
    public bool IsCredit { get; set; }
    public int Status { get; set; }
    public long RemainingBalance { get; set; }
    public required string Category { get; set; }
    public required string Description { get; set; }
    public DateTime CreatedAt { get; set; }
}
