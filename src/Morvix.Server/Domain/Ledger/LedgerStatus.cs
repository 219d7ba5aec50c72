namespace Morvix.Server.Domain.Ledger;

/// <summary>The state of a transaction row as the player sees it.</summary>
public enum LedgerStatus
{
    Pending = 0,
    Success = 1,
    Failed = 2,
}
