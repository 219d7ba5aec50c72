/*
 * Carries a user's two balances as whole numbers, 0 until set.
 */
namespace Morvix.Hub.Scripts.Static;

public sealed class GetUserBalanceData
{
    public long TokenBalance { get; set; }
    public long CoinBalance { get; set; }
}
