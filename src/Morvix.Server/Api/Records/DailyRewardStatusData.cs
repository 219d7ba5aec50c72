/*
 * Carries the daily reward progress, coin amounts and claim flag.
 */
namespace Morvix.Server.Api.Records;

public sealed record DailyRewardStatusData(int Completed, int[] CoinAmounts, bool CanClaim);
