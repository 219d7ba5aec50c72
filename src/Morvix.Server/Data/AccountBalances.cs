/*
 * Folds the per-currency rows from IAccountReads into one record with a field for each known
 * currency.
 */
using Morvix.Server.Api.Records;
using Morvix.Server.Domain;

namespace Morvix.Server.Data;

public static class AccountBalances
{
    /// <summary>The player's token and coin balances (0 for a currency without a row).</summary>
    public static async Task<GetUserBalanceData> ReadBalanceAsync(this IAccountReads reads, long playerId,
        CancellationToken cancellationToken)
    {
        long tokens = 0, coins = 0;
        foreach (var row in await reads.ReadBalancesAsync(playerId, cancellationToken))
        {
            // Amounts are assigned, not summed, which relies on one row per currency. Rows of any
            // other currency are skipped.
            switch ((CoinType)row.Currency)
            {
                case CoinType.Token: tokens = row.Amount; break;
                case CoinType.Coin: coins = row.Amount; break;
            }
        }
        return new GetUserBalanceData(tokens, coins);
    }
}
