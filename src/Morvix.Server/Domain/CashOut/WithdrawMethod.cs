/*
 * Numbers the cash-out methods as requests send and rows store them.
 */
namespace Morvix.Server.Domain.CashOut;

/// <summary>The protocol's WithdrawTypes.</summary>
public enum WithdrawMethod
{
    Paypal = 1,
    Bkash = 2,
    Nagad = 3,
}
