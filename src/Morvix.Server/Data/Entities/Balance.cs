namespace Morvix.Server.Data.Entities;

/// <summary>One player's balance in one currency. Changed only by the ledger.</summary>
public sealed class Balance
{
    public long PlayerId { get; set; }
    public int Currency { get; set; }
    public long Amount { get; set; }
}
