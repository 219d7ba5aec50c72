/*
 * Works out each configured task's progress and pays finished ones, one per claim call. ReadAsync
 * joins the task list with the player's qualified referral count and stored claims; GetStatusAsync
 * maps that to the reply, and ClaimAsync picks from it. A claim row and its ledger operation share
 * a transaction, and a unique violation makes ClaimAsync read everything again, up to the attempt
 * limit.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;
using Morvix.Server.Domain.Ledger;
using Morvix.Server.Domain.Referrals;

namespace Morvix.Server.Domain.Tasks;

/// <summary>
/// Task progress and claims. Refer tasks count the player's qualified referrals (see
/// <see cref="QualifiedReferrals"/>) and pay once; Daily tasks count
/// video views, which nothing records until an ad integration exists, so they stay open.
/// </summary>
public sealed class TaskService(MorvixDbContext db, LedgerService ledger, IOptions<TaskOptions> options, TimeProvider time)
{
    /// <summary>
    /// The period stored with Refer claims, which makes them last for good. It cannot clash with a
    /// Daily period, which is a date written as yyyy-MM-dd.
    /// </summary>
    private const string Forever = "all";
    private const int Attempts = 3;

    private sealed record TaskState(TaskDefinition Task, string Period, int Progress, bool Claimed)
    {
        public bool Finished => Progress >= Task.Goal;
    }

    public async Task<List<GetTaskStatusData>> GetStatusAsync(long playerId, CancellationToken cancellationToken) =>
        (await ReadAsync(playerId, cancellationToken))
            .Select(s => new GetTaskStatusData(s.Task.Currency, s.Task.Type, s.Task.Reward, s.Task.Goal, s.Progress, s.Claimed))
            .ToList();

    /// <summary>Pays the first finished, unclaimed task in list order.</summary>
    public async Task<ApiResponse> ClaimAsync(long playerId, CancellationToken cancellationToken)
    {
        for (var attempt = 1; ; attempt++)
        {
            // Read afresh on each attempt, so a task claimed in the meantime shows as claimed and
            // is passed over.
            var next = (await ReadAsync(playerId, cancellationToken)).FirstOrDefault(s => s.Finished && !s.Claimed);
            if (next is null)
            {
                return ApiResponse.Error(ApiStatus.Conflict, "No finished task is waiting to be claimed.");
            }
            await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
            try
            {
                db.TaskClaims.Add(new TaskClaim { PlayerId = playerId, TaskId = next.Task.Id, Period = next.Period, ClaimedAt = time.GetUtcNow().UtcDateTime });
                await ledger.ApplyAsync([new LedgerOperation(playerId, next.Task.Currency, next.Task.Reward, true, "task",
                    next.Task.Type == TaskType.Refer ? "Task reward: refer friends" : "Task reward: daily videos",
                    $"task:{next.Task.Id}:{next.Period}")], cancellationToken);
                await transaction.CommitAsync(cancellationToken);
                return ApiResponse.Ok(new Prizes(next.Task.Currency, next.Task.Reward));
            }
            catch (DbUpdateException error) when (DbErrors.IsUniqueViolation(error) && attempt < Attempts)
            {
                // A concurrent claim took this task: look for the next one.
                await transaction.RollbackAsync(cancellationToken);
                // The failed claim is still tracked as added; without this the next attempt would
                // try to insert it again.
                db.ChangeTracker.Clear();
            }
        }
    }

    private async Task<List<TaskState>> ReadAsync(long playerId, CancellationToken cancellationToken)
    {
        // Days turn at RewardDay.Boundary, not at midnight: 09:00 UTC still belongs to the day
        // before.
        var today = RewardDay.Name(RewardDay.Of(time.GetUtcNow()));
        var referrals = await QualifiedReferrals.Of(db, playerId).CountAsync(cancellationToken);
        // Claims from earlier days are left out, so a Daily task claimed yesterday counts as
        // unclaimed today.
        var claims = (await db.TaskClaims.AsNoTracking()
                .Where(c => c.PlayerId == playerId && (c.Period == Forever || c.Period == today))
                .Select(c => new { c.TaskId, c.Period })
                .ToListAsync(cancellationToken))
            .Select(c => (c.TaskId, c.Period))
            .ToHashSet();
        return options.Value.List.Select(task =>
        {
            // The period is matched together with the task id below, so changing a task's type in
            // the settings also changes which claims count for it.
            var period = task.Type == TaskType.Refer ? Forever : today;
            var count = task.Type == TaskType.Refer ? referrals : 0;
            // Progress stops at the goal: with a goal of 5, seven referrals show as 5 and three as
            // 3. A Daily task stays at 0, below any goal that passes the startup validation.
            return new TaskState(task, period, Math.Min(count, task.Goal), claims.Contains((task.Id, period)));
        }).ToList();
    }
}
