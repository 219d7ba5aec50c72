namespace Morvix.Server.Domain.CashOut;

public static class WithdrawMethodNames
{
    /// <summary>The method as its product writes itself, for texts players and admins read.</summary>
    public static string Display(this WithdrawMethod method) => method switch
    {
        WithdrawMethod.Paypal => "PayPal",
        WithdrawMethod.Bkash => "bKash",
        WithdrawMethod.Nagad => "Nagad",
        _ => ((int)method).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
