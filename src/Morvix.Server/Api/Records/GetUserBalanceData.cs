/*
 * Carries the two currency balances that AccountBalances.ReadBalanceAsync fills in.
 */
namespace Morvix.Server.Api.Records;

public sealed record GetUserBalanceData(long TokenBalance, long CoinBalance);
