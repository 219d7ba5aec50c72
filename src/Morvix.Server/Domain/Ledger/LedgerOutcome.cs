namespace Morvix.Server.Domain.Ledger;

public enum LedgerOutcome
{
    /// <summary>The rows were written and the balances changed.</summary>
    Applied,

    /// <summary>The operation had already been applied; its earlier rows are returned.</summary>
    Replayed,

    /// <summary>A debit exceeded its balance; nothing was written.</summary>
    InsufficientFunds,
}
