/*
 * Works out a player's streak from the last claim and the current reward day, then reports it or
 * pays it. A claim is first checked with a plain read and then handed to the group writer, which
 * calls WriteClaimAsync on a service taken from the provider it passes in. When two claims both
 * get past the check, a unique violation turns the later one into the usual refusal.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;
using Morvix.Server.Domain.Ledger;

namespace Morvix.Server.Domain.Daily;

/// <summary>The daily reward: one claim per player and reward day, paid with the claimed day in one transaction.</summary>
public sealed class DailyRewardService(MorvixDbContext db, LedgerService ledger, GroupCommitWriter writer,
    IOptions<DailyRewardOptions> options, TimeProvider time)
{
    private static readonly ApiResponse AlreadyClaimed =
        ApiResponse.Error(ApiStatus.Conflict, "Today's reward is already claimed. Please wait for the next day.");

    public async Task<DailyRewardStatusData> GetStatusAsync(long playerId, CancellationToken cancellationToken)
    {
        var streak = DailyStreak.For(await LastClaimAsync(playerId, cancellationToken), RewardDay.Of(time.GetUtcNow()));
        // The day can be 8, one past the amounts: after day 7 is claimed today, the streak stands
        // at 7 + 1 and cannot be claimed.
        return new DailyRewardStatusData(streak.Day, options.Value.Amounts, streak.CanClaim);
    }

    public async Task<ApiResponse> ClaimAsync(long playerId, CancellationToken cancellationToken)
    {
        var today = RewardDay.Of(time.GetUtcNow());
        var streak = DailyStreak.For(await LastClaimAsync(playerId, cancellationToken), today);
        if (!streak.CanClaim)
        {
            return AlreadyClaimed;
        }
        var settings = options.Value;
        // Days count from 1 and the array from 0. A claimable day lies between 1 and 7, so the
        // index runs from 0 to 6 and needs all seven amounts configured.
        var amount = settings.Amounts[streak.Day - 1];
        var claim = new DailyClaim { PlayerId = playerId, Day = today, StreakDay = streak.Day, ClaimedAt = time.GetUtcNow().UtcDateTime };
        var payment = new LedgerOperation(playerId, settings.Currency, amount, true, "daily",
            $"Daily reward, day {streak.Day}", "daily:" + RewardDay.Name(today));
        try
        {
            // The service is resolved anew so that its context and ledger are those of the
            // writer's transaction, not the ones this request has been reading with.
            await writer.WriteAsync(playerId,
                (services, c) => services.GetRequiredService<DailyRewardService>().WriteClaimAsync(claim, payment, c),
                cancellationToken: cancellationToken);
        }
        catch (DbUpdateException error) when (DbErrors.IsUniqueViolation(error))
        {
            // A concurrent claim of the same day came first.
            return AlreadyClaimed;
        }
        return ApiResponse.Ok(new Prizes(settings.Currency, amount));
    }

    /// <summary>The claimed day and its payment, in the writer's transaction.</summary>
    private async Task<bool> WriteClaimAsync(DailyClaim claim, LedgerOperation payment, CancellationToken cancellationToken)
    {
        // Only added to the context, not saved by this method itself; the payment that follows
        // goes through the same scope, so both stand or fall together.
        db.DailyClaims.Add(claim);
        await ledger.ApplyAsync([payment], cancellationToken);
        return true;
    }

    private Task<DailyClaim?> LastClaimAsync(long playerId, CancellationToken cancellationToken) =>
        CompiledLookups.LastDailyClaimAsync(db, playerId, cancellationToken);
}
