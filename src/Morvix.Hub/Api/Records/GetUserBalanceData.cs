/*
 * Carries both balances as 64-bit numbers; an absent key leaves 0.
 */
namespace Morvix.Hub.Api.Records;

public sealed class GetUserBalanceData
{
    public long TokenBalance { get; set; }
    public long CoinBalance { get; set; }
}
