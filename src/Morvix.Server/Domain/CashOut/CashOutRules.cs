namespace Morvix.Server.Domain.CashOut;

/// <summary>
/// The hub's cash-out checks, made again here: account length per method, $10 by PayPal (coins / 100
/// taka, divided by the sale rate) and ৳500 by bKash or Nagad (100 coins per taka).
/// </summary>
public static class CashOutRules
{
    public const int MaxAccountLength = 200;
    public const int MinimumTaka = 500;
    public const int MinimumDollars = 10;
    public const int CoinsPerTaka = 100;

    /// <returns>The refusal text, or null when the request may go ahead.</returns>
    public static string? Check(WithdrawMethod method, string account, int coins, int dollarSaleRate)
    {
        if (account.Length < 8)
        {
            return "Please enter a valid account info.";
        }
        if (method != WithdrawMethod.Paypal && account.Length < 11)
        {
            return "Need 11 Digit Account Number.";
        }
        if (account.Length > MaxAccountLength)
        {
            return $"The account info may have at most {MaxAccountLength} characters.";
        }
        if (coins <= 0)
        {
            return "Please enter a valid amount.";
        }
        var taka = coins / CoinsPerTaka;
        if (method == WithdrawMethod.Paypal)
        {
            if (dollarSaleRate <= 0)
            {
                return "PayPal redemptions are not available at the moment.";
            }
            return taka < (long)MinimumDollars * dollarSaleRate ? $"Min withdrawal ${MinimumDollars}." : null;
        }
        return taka < MinimumTaka ? $"Min withdrawal ৳{MinimumTaka}." : null;
    }
}
