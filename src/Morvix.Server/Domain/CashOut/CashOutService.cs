/*
 * Moves coins out of a balance into a withdrawal row and settles that row later. A request saves
 * the row and debits the ledger in one transaction, under a key made from the row's id; a decision
 * finds the same ledger entry again through that key. The row leaves Pending only once, and its
 * ledger entry takes the same status. Only a rejection posts the coins back, as a credit of its
 * own.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Morvix.Server.Api;
using Morvix.Server.Api.Records;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;
using Morvix.Server.Domain.Ledger;

namespace Morvix.Server.Domain.CashOut;

/// <summary>
/// Redemptions of coins (gems) for rewards handled by an admin: the coins leave the balance at once
/// in a pending row; approval marks it a success, rejection marks it failed and refunds it.
/// </summary>
public sealed class CashOutService(MorvixDbContext db, LedgerService ledger, IOptions<GetGameDetailsData> game, TimeProvider time)
{
    public async Task<ApiResponse> RequestAsync(long playerId, int coins, int method, string account, CancellationToken cancellationToken)
    {
        // Tested before the value is used, because a cast from int accepts any number: 1 to 3
        // pass, 0 or 4 is refused.
        if (!Enum.IsDefined((WithdrawMethod)method))
        {
            return ApiResponse.Error(ApiStatus.BadRequest, "Please choose PayPal, bKash or Nagad.");
        }
        var withdrawMethod = (WithdrawMethod)method;
        if (CashOutRules.Check(withdrawMethod, account, coins, game.Value.DollarSaleRate) is { } refusal)
        {
            return ApiResponse.Error(ApiStatus.BadRequest, refusal);
        }
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        var withdrawal = new Withdrawal
        {
            PlayerId = playerId,
            Method = method,
            AccountInfo = account,
            Coins = coins,
            Status = (int)LedgerStatus.Pending,
            CreatedAt = time.GetUtcNow().UtcDateTime,
        };
        db.Withdrawals.Add(withdrawal);
        // Saved ahead of the debit because the ledger key needs the generated id: row 7 gives
        // "withdraw:7".
        await db.SaveChangesAsync(cancellationToken);
        var result = await ledger.ApplyAsync([new LedgerOperation(playerId, CoinType.Coin, coins, false, "getcash",
            $"Reward redemption by {withdrawMethod.Display()}", Key(withdrawal.Id), LedgerStatus.Pending)], cancellationToken);
        // The row is already saved inside the transaction, so a debit that was not applied must
        // undo it; otherwise a pending withdrawal would stand with no coins taken.
        if (result.Outcome != LedgerOutcome.Applied)
        {
            await transaction.RollbackAsync(cancellationToken);
            return ApiResponse.Error(ApiStatus.Conflict, "Insufficient Gems Balance.");
        }
        await transaction.CommitAsync(cancellationToken);
        return ApiResponse.Ok(TransactionsItemData.From(result.Entries[0]));
    }

    public Task<List<Withdrawal>> ListAsync(bool pendingOnly, int take, CancellationToken cancellationToken) =>
        db.Withdrawals.AsNoTracking()
            .Where(w => !pendingOnly || w.Status == (int)LedgerStatus.Pending)
            .OrderByDescending(w => w.Id).Take(take).ToListAsync(cancellationToken);

    public Task<CashOutDecision> ApproveAsync(long id, CancellationToken cancellationToken) =>
        DecideAsync(id, LedgerStatus.Success, cancellationToken);

    public Task<CashOutDecision> RejectAsync(long id, CancellationToken cancellationToken) =>
        DecideAsync(id, LedgerStatus.Failed, cancellationToken);

    private async Task<CashOutDecision> DecideAsync(long id, LedgerStatus decision, CancellationToken cancellationToken)
    {
        // Supplies only the player and the coin count. The status read here may be out of date by
        // the time of the update, which therefore tests it again in the database.
        var withdrawal = await db.Withdrawals.AsNoTracking().SingleOrDefaultAsync(w => w.Id == id, cancellationToken);
        if (withdrawal is null)
        {
            return CashOutDecision.NotFound;
        }
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        var now = time.GetUtcNow().UtcDateTime;
        // The conditional update makes a second decision, on this instance or another, change nothing.
        var changed = await db.Withdrawals.Where(w => w.Id == id && w.Status == (int)LedgerStatus.Pending)
            .ExecuteUpdateAsync(s => s.SetProperty(w => w.Status, (int)decision).SetProperty(w => w.DecidedAt, now), cancellationToken);
        // Leaving here disposes the transaction without a commit, and neither the ledger entry nor
        // the balance has been touched.
        if (changed == 0)
        {
            return CashOutDecision.AlreadyDecided;
        }
        var key = Key(id);
        await db.LedgerEntries.Where(e => e.PlayerId == withdrawal.PlayerId && e.IdempotencyKey == key)
            .ExecuteUpdateAsync(s => s.SetProperty(e => e.Status, (int)decision), cancellationToken);
        // The refused debit stays in the ledger, marked Failed, and a second entry returns the
        // coins: for row 7 with 50000 coins, a credit of 50000 under "withdraw:7:refund". The
        // suffix keeps its key apart from the debit's.
        if (decision == LedgerStatus.Failed)
        {
            await ledger.ApplyAsync([new LedgerOperation(withdrawal.PlayerId, CoinType.Coin, withdrawal.Coins, true, "getcash",
                "Reward redemption refused: coins returned", key + ":refund")], cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
        return CashOutDecision.Done;
    }

    /// <summary>
    /// Shared by request and decision. With a changed format, withdrawals still pending would no
    /// longer find their ledger entry.
    /// </summary>
    private static string Key(long withdrawalId) => $"withdraw:{withdrawalId}";
}
