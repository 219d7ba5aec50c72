using Microsoft.EntityFrameworkCore;
using System.Threading.Channels;

namespace Morvix.Server.Data;

/// <summary>
/// The process's single writer, with group commit: every write waiting at one moment runs in one
/// transaction, each behind a savepoint of its own, so one commit (and one sync to disk) serves them
/// all. A write that fails is rolled back to its savepoint and fails alone; the others still commit.
/// Each caller is answered once the transaction holding its write has committed. On SQLite, with a
/// single write lock, writes queued here never meet that lock in each other's way. PostgreSQL can
/// take several such writers at once (<see cref="DatabaseOptions.Writers"/>): each player's writes
/// always go to the same one, so they keep their order, and its row locks keep the writers apart.
/// </summary>
public sealed class GroupCommitWriter(IServiceScopeFactory scopes, DatabaseOptions options, ILogger<GroupCommitWriter> log)
    : IHostedService
{
    private const int MaxBatch = 1000;
    private const string SetSavepoint = "SAVEPOINT batch_write";
    private const string ReleaseAndSetSavepoint = "RELEASE SAVEPOINT batch_write; SAVEPOINT batch_write";
    private const string RollBackToSavepoint = "ROLLBACK TO SAVEPOINT batch_write";
    private readonly Channel<PendingWrite>[] queues = Enumerable.Range(0, options.Writers)
        .Select(_ => Channel.CreateUnbounded<PendingWrite>(new() { SingleReader = true })).ToArray();
    private readonly Lock starting = new();
    private Task? running;
    private uint unowned;

    /// <summary>
    /// Runs <paramref name="write"/> with the batch's services (their database context is in the batch's
    /// transaction) and returns its result once committed. When <paramref name="keep"/> says no, the
    /// write is rolled back and its result still returned. Writes of one player run in the order queued.
    /// </summary>
    public async Task<T> WriteAsync<T>(long playerId, Func<IServiceProvider, CancellationToken, Task<T>> write,
        Func<T, bool>? keep = null, CancellationToken cancellationToken = default)
    {
        var pending = new PendingWrite<T>(playerId, write, keep, cancellationToken);
        EnsureRunning();
        // Writes of no player yet (a new account, a key's round) may go to any writer.
        var lane = playerId > 0 ? playerId % queues.Length : Interlocked.Increment(ref unowned) % queues.Length;
        if (!queues[lane].Writer.TryWrite(pending))
        {
            throw new InvalidOperationException("The server is shutting down.");
        }
        return await pending.Done.Task;
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        // Writes already queued are written before the process ends; new ones are refused.
        foreach (var queue in queues)
        {
            queue.Writer.TryComplete();
        }
        Task? loop;
        lock (starting)
        {
            loop = running;
        }
        if (loop is not null)
        {
            await loop.WaitAsync(cancellationToken);
        }
    }

    /// <summary>The loop starts with the first write, so that the admin commands, whose host never starts, write too.</summary>
    private void EnsureRunning()
    {
        lock (starting)
        {
            running ??= Task.WhenAll(queues.Select(q => Task.Run(() => WriteQueuedAsync(q.Reader))));
        }
    }

    private async Task WriteQueuedAsync(ChannelReader<PendingWrite> queue)
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (await queue.WaitToReadAsync(CancellationToken.None))
        {
            while (batch.Count < MaxBatch && queue.TryRead(out var write))
            {
                batch.Add(write);
            }
            await WriteBatchAsync(batch);
            batch.Clear();
        }
    }

    private async Task WriteBatchAsync(List<PendingWrite> batch)
    {
        var written = new List<PendingWrite>(batch.Count);
        try
        {
            await using var scope = scopes.CreateAsyncScope();
            var db = scope.ServiceProvider.GetRequiredService<MorvixDbContext>();
            // A batch once begun is committed whatever the shutdown: its callers are waiting on it.
            await using var transaction = await db.Database.BeginTransactionAsync(CancellationToken.None);
            var savepointSet = false;
            // One order of players in every batch, so batches of several instances never wait on each other in a circle.
            foreach (var write in batch.OrderBy(w => w.PlayerId))
            {
                if (write.Abandoned)
                {
                    write.Fail(new OperationCanceledException("The request was abandoned before its write."));
                    continue;
                }
                // The previous write's savepoint is released and this one's set in one command (one round
                // trip on PostgreSQL); the last one is left for the commit to release.
                await db.Database.ExecuteSqlRawAsync(savepointSet ? ReleaseAndSetSavepoint : SetSavepoint, CancellationToken.None);
                savepointSet = true;
                try
                {
                    if (!await write.RunAsync(scope.ServiceProvider))
                    {
                        await db.Database.ExecuteSqlRawAsync(RollBackToSavepoint, CancellationToken.None);
                    }
                    written.Add(write);
                }
                catch (Exception error)
                {
                    await db.Database.ExecuteSqlRawAsync(RollBackToSavepoint, CancellationToken.None);
                    write.Fail(error);
                }
                finally
                {
                    db.ChangeTracker.Clear();
                }
            }
            await transaction.CommitAsync(CancellationToken.None);
        }
        catch (Exception error)
        {
            log.LogError(error, "A batch of {Count} writes failed", batch.Count);
            foreach (var write in batch)
            {
                write.Fail(error);
            }
            return;
        }
        written.ForEach(w => w.Complete());
    }

    private abstract class PendingWrite(long playerId, CancellationToken cancellationToken)
    {
        public long PlayerId => playerId;

        public bool Abandoned => cancellationToken.IsCancellationRequested;

        /// <summary>Runs the write; false when it is to be rolled back.</summary>
        public abstract Task<bool> RunAsync(IServiceProvider services);

        public abstract void Complete();

        public abstract void Fail(Exception error);
    }

    private sealed class PendingWrite<T>(long playerId, Func<IServiceProvider, CancellationToken, Task<T>> write,
        Func<T, bool>? keep, CancellationToken cancellationToken) : PendingWrite(playerId, cancellationToken)
    {
        private T result = default!;

        public TaskCompletionSource<T> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override async Task<bool> RunAsync(IServiceProvider services)
        {
            // The caller's cancellation is not passed on: once begun, the write belongs to the batch.
            result = await write(services, CancellationToken.None);
            return keep?.Invoke(result) ?? true;
        }

        public override void Complete() => Done.TrySetResult(result);

        public override void Fail(Exception error) => Done.TrySetException(error);
    }
}
