/*
 * Prize for one finishing position; an amount of zero or below is skipped at payout.
 */
namespace Morvix.Server.Domain.Leaderboards;

public sealed class PrizeSetting
{
    public CoinType CoinType { get; set; } = CoinType.Token;
    public int CoinAmount { get; set; }
}
