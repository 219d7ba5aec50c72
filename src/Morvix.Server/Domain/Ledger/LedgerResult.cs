using Morvix.Server.Data.Entities;

namespace Morvix.Server.Domain.Ledger;

/// <summary>What a posting did, with its rows (empty when nothing was written).</summary>
public sealed record LedgerResult(LedgerOutcome Outcome, IReadOnlyList<LedgerEntry> Entries)
{
    public bool Succeeded => Outcome is LedgerOutcome.Applied or LedgerOutcome.Replayed;
}
