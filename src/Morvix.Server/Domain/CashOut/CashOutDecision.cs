namespace Morvix.Server.Domain.CashOut;

public enum CashOutDecision
{
    Done,
    NotFound,

    /// <summary>Approved or rejected before: nothing changes.</summary>
    AlreadyDecided,
}
