/*
 * Trades tokens for coins or back, at the rate and minimums of ExchangeRules. The request is
 * validated first, then the debit and the credit go to the ledger in a single call, whose outcome
 * decides between a refusal and the prize shown to the player.
 */
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Domain.Ledger;

namespace Morvix.Server.Domain.Exchange;

/// <summary>An exchange is one debit and one credit posted together.</summary>
public sealed class ExchangeService(LedgerService ledger)
{
    public async Task<ApiResponse> ExchangeAsync(long playerId, int amount, int fromCoin, int toCoin, CancellationToken cancellationToken)
    {
        if (!IsTradable(fromCoin) || !IsTradable(toCoin))
        {
            return ApiResponse.Error(ApiStatus.BadRequest, "Please select a valid coin type.");
        }
        if (fromCoin == toCoin)
        {
            return ApiResponse.Error(ApiStatus.BadRequest, "Please select different coin type.");
        }
        var from = (CoinType)fromCoin;
        var to = (CoinType)toCoin;
        // Also keeps out zero and negative amounts, as both minimums are positive.
        if (amount < ExchangeRules.Minimum(from))
        {
            return ApiResponse.Error(ApiStatus.BadRequest, $"Minimum Exchange Amount is {ExchangeRules.Minimum(from)}.");
        }
        var credit = ExchangeRules.Credit(from, amount);
        // Coins are multiplied by 98, so the credit can outgrow the int in the reply: 21913098
        // coins give 2147483604 tokens and pass, one coin more gives 2147483702 and is refused.
        if (credit > int.MaxValue)
        {
            return ApiResponse.Error(ApiStatus.BadRequest, "Please enter a smaller amount.");
        }
        // Each request is an exchange of its own: the hub sends no request id to tell a retry apart.
        var key = "exchange:" + Guid.NewGuid().ToString("N");
        var description = from == CoinType.Token ? "Exchange of tokens for coins" : "Exchange of coins for tokens";
        var result = await ledger.PostAsync(
        [
            new LedgerOperation(playerId, from, amount, false, "exchange", description, key + ":debit"),
            new LedgerOperation(playerId, to, credit, true, "exchange", description, key + ":credit"),
        ], cancellationToken);
        if (result.Outcome == LedgerOutcome.InsufficientFunds)
        {
            // Player texts call tokens "coins" and coins "gems", hence the seeming mismatch with
            // the enum.
            return ApiResponse.Error(ApiStatus.Conflict, from == CoinType.Token ? "Insufficient Coin Balance." : "Insufficient Gems Balance.");
        }
        return ApiResponse.Ok(new Prizes(to, (int)credit));
    }

    /// <summary>
    /// ExchangeRules treats whatever is not Token as Coin, so Diamond and Cash must be stopped
    /// here.
    /// </summary>
    private static bool IsTradable(int coin) => coin is (int)CoinType.Token or (int)CoinType.Coin;
}
