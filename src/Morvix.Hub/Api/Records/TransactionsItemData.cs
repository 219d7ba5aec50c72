namespace Morvix.Hub.Api.Records;

/// <summary>One row of the transaction history.</summary>
public sealed class TransactionsItemData
{
    public int ID { get; set; }
    public string? TrxID { get; set; }
    public long Amount { get; set; }

    /// <summary>A <see cref="CoinType"/> number.</summary>
    public int AmountType { get; set; }

    /// <summary>1 for a credit, anything else a debit.</summary>
    public int IsCredit { get; set; }

    /// <summary>0 pending, 1 success, 2 failed.</summary>
    public int Status { get; set; }

    public long RemainingBalance { get; set; }
    public string? Category { get; set; }
    public string? Description { get; set; }

    /// <summary>UTC, "yyyy-MM-dd HH:mm:ss.ffffff".</summary>
    public string? Date { get; set; }
}
