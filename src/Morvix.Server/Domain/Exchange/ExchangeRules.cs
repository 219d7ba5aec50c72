namespace Morvix.Server.Domain.Exchange;

/// <summary>
/// Tokens and coins trade at 100 tokens per coin, less 2 %, rounded down: 50000 tokens give 490
/// coins, 500 coins give 49000 tokens. The minimums are the hub's.
/// </summary>
public static class ExchangeRules
{
    public const int MinimumTokens = 50000;
    public const int MinimumCoins = 500;

    public static int Minimum(CoinType from) => from == CoinType.Token ? MinimumTokens : MinimumCoins;

    /// <summary>What <paramref name="amount"/> of <paramref name="from"/> gives in the other currency.</summary>
    public static long Credit(CoinType from, long amount) =>
        from == CoinType.Token ? amount * 98 / 10000 : amount * 98;
}
