/*
 * Turns a stored ledger entry into the transaction row sent to the hub, with the credit flag as a
 * number and the date as text.
 */
using System.Globalization;
using Morvix.Server.Data.Entities;

namespace Morvix.Server.Api.Records;

public sealed record TransactionsItemData(
    int ID,
    string TrxID,
    long Amount,
    int AmountType,
    int IsCredit,
    int Status,
    long RemainingBalance,
    string Category,
    string Description,
    string Date)
{
    /// <summary>The hub parses exactly this form, in UTC.</summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss.ffffff";

    /// <summary>
    /// SpecifyKind only labels the time as UTC and shifts nothing; the invariant culture keeps the
    /// host's locale out of the text.
    /// </summary>
    public static TransactionsItemData From(LedgerEntry e) =>
        new(e.Id, e.TrxId, e.Amount, e.Currency, e.IsCredit ? 1 : 0, e.Status, e.RemainingBalance, e.Category, e.Description,
            DateTime.SpecifyKind(e.CreatedAt, DateTimeKind.Utc).ToString(DateFormat, CultureInfo.InvariantCulture));
}
