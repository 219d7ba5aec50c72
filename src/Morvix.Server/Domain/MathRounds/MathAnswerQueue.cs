using Morvix.Server.Data;

namespace Morvix.Server.Domain.MathRounds;

/// <summary>
/// Hands checked answers to the group-commit writer as one write for all answers waiting at one
/// moment, instead of one write each: the writer sets a savepoint around every write, and with
/// many players answering at once that per-write cost, paid while the write lock is held, was
/// most of the batch. A refused answer changes nothing, so the answers of one write need no
/// savepoints between them. The next group is handed over once the previous one is committed, so
/// the answers arriving meanwhile all ride in the next commit. On PostgreSQL each writer has a
/// queue of its own here, chosen as the writer chooses it, so a player's writes keep their order.
/// </summary>
public sealed class MathAnswerQueue(GroupCommitWriter writer, DatabaseOptions options)
{
    private readonly Lane[] lanes = Enumerable.Range(0, options.Writers).Select(_ => new Lane()).ToArray();

    /// <summary>Stores the answer; false when the database refused it (the round moved on, or the period ended).</summary>
    public Task<bool> WriteAsync(MathAnswerWrite write, CancellationToken cancellationToken)
    {
        var waiting = new WaitingAnswer(write, cancellationToken);
        var lane = lanes[write.PlayerId % lanes.Length];
        if (lane.Add(waiting))
        {
            _ = WriteGroupsAsync(lane);
        }
        return waiting.Done.Task;
    }

    /// <summary>Writes the lane's waiting answers group after group until none is left.</summary>
    private async Task WriteGroupsAsync(Lane lane)
    {
        while (lane.TakeAll() is { Count: > 0 } group)
        {
            // In the players' order, as the writer orders its batches, so that groups of several
            // instances never wait on each other's rows in a circle; a player's answers keep theirs.
            await WriteGroupAsync([.. group.OrderBy(a => a.Write.PlayerId)]);
        }
    }

    private async Task WriteGroupAsync(List<WaitingAnswer> group)
    {
        bool[] stored;
        try
        {
            stored = await writer.WriteAsync(group[0].Write.PlayerId,
                (services, c) => services.GetRequiredService<MathAnswerStore>().WriteAllAsync(group.Select(a => a.Write).ToList(),
                    group.Select(a => a.Abandoned).ToList(), c));
        }
        catch (Exception) when (group.Count > 1)
        {
            // The group's savepoint took every answer of it back; each is tried again alone, so
            // that whatever failed fails only its own answer.
            await Task.WhenAll(group.Select(WriteAloneAsync));
            return;
        }
        catch (Exception error)
        {
            group[0].Done.TrySetException(error);
            return;
        }
        for (var i = 0; i < group.Count; i++)
        {
            if (group[i].Abandoned)
            {
                group[i].Done.TrySetCanceled();
            }
            else
            {
                group[i].Done.TrySetResult(stored[i]);
            }
        }
    }

    private async Task WriteAloneAsync(WaitingAnswer answer)
    {
        try
        {
            answer.Done.TrySetResult(await writer.WriteAsync(answer.Write.PlayerId,
                (services, c) => services.GetRequiredService<MathAnswerStore>().WriteAsync(answer.Write, c), cancellationToken: answer.Cancellation));
        }
        catch (Exception error)
        {
            answer.Done.TrySetException(error);
        }
    }

    private sealed class WaitingAnswer(MathAnswerWrite write, CancellationToken cancellation)
    {
        public MathAnswerWrite Write => write;

        public CancellationToken Cancellation => cancellation;

        public bool Abandoned => cancellation.IsCancellationRequested;

        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>The answers waiting for one writer, and whether a group of them is being written.</summary>
    private sealed class Lane
    {
        private readonly Lock gate = new();
        private List<WaitingAnswer> waiting = [];
        private bool writing;

        /// <summary>Queues the answer; true when no group is being written, so the caller starts the writing.</summary>
        public bool Add(WaitingAnswer answer)
        {
            lock (gate)
            {
                waiting.Add(answer);
                if (writing)
                {
                    return false;
                }
                writing = true;
                return true;
            }
        }

        /// <summary>All answers waiting; when there are none, the writing stops until the next answer.</summary>
        public List<WaitingAnswer> TakeAll()
        {
            lock (gate)
            {
                var group = waiting;
                waiting = [];
                writing = group.Count > 0;
                return group;
            }
        }
    }
}
