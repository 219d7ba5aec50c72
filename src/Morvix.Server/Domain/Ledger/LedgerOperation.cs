namespace Morvix.Server.Domain.Ledger;

/// <summary>
/// One change of one balance. <paramref name="IdempotencyKey"/> names the operation (for example
/// "daily:2026-12-22"): posting the same key for the same player again applies nothing and returns
/// the first result. The row counts towards the balance whatever its <paramref name="Status"/>;
/// a refused cash-out is undone with a credit row of its own.
/// </summary>
public sealed record LedgerOperation(
    long PlayerId,
    CoinType Currency,
    long Amount,
    bool IsCredit,
    string Category,
    string Description,
    string IdempotencyKey,
    LedgerStatus Status = LedgerStatus.Success);
