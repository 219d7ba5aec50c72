using Morvix.Server.Data;

namespace Morvix.Server.Domain.MathRounds;

/// <summary>
/// Hands checked answers to the group-commit writer as one write for all answers waiting at one
/// moment, instead of one write each: the writer sets a savepoint around every write, and with
/// many players answering at once that per-write cost, paid while the write lock is held, was
/// most of the batch. A refused answer changes nothing, so the answers of one write need no
/// savepoints between them. The group is queued with the writer at its first answer and taken
/// when the writer comes to it, so every answer that arrived while the writer was busy rides in
/// that commit, and the writer goes on to the next group without waiting for this side. On
/// PostgreSQL each writer has a queue of its own here, chosen as the writer chooses it, so a
/// player's writes keep their order.
/// </summary>
public sealed class MathAnswerQueue(GroupCommitWriter writer, MathAnswerResumer resumer, DatabaseOptions options)
{
    private readonly Lane[] lanes = Enumerable.Range(0, options.Writers).Select(_ => new Lane()).ToArray();

    /// <summary>Stores the answer; false when the database refused it (the round moved on, or the period ended).</summary>
    public Task<bool> WriteAsync(MathAnswerWrite write, CancellationToken cancellationToken)
    {
        var waiting = new WaitingAnswer(write, cancellationToken);
        var lane = lanes[write.PlayerId % lanes.Length];
        if (lane.Add(waiting))
        {
            _ = WriteGroupAsync(lane, write.PlayerId);
        }
        return waiting.Done.Task;
    }

    /// <summary>Writes the answers waiting in the lane when the writer runs this write.</summary>
    private async Task WriteGroupAsync(Lane lane, long firstPlayerId)
    {
        List<WaitingAnswer>? group = null;
        bool[] stored;
        try
        {
            stored = await writer.WriteAsync(firstPlayerId, (services, c) =>
            {
                // In the players' order, as the writer orders its batches, so that groups of several
                // instances never wait on each other's rows in a circle; a player's answers keep theirs.
                group = [.. lane.TakeAll().OrderBy(a => a.Write.PlayerId)];
                return services.GetRequiredService<MathAnswerStore>().WriteAllAsync(group.Select(a => a.Write).ToList(),
                    group.Select(a => a.Abandoned).ToList(), c);
            });
        }
        catch (Exception error)
        {
            // A batch that failed before it came to this write leaves the answers waiting here.
            group ??= lane.TakeAll();
            if (group.Count > 1)
            {
                // The group's savepoint took every answer of it back; each is tried again alone, so
                // that whatever failed fails only its own answer.
                await Task.WhenAll(group.Select(WriteAloneAsync));
            }
            else
            {
                group.ForEach(a => a.Done.TrySetException(error));
            }
            return;
        }
        resumer.Resume([.. group!.Select((answer, i) => (Action)(() => answer.Finish(stored[i])))]);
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

        /// <summary>Its caller resumes on the thread that completes it: see <see cref="MathAnswerResumer"/>.</summary>
        public TaskCompletionSource<bool> Done { get; } = new();

        public void Finish(bool stored)
        {
            if (Abandoned)
            {
                Done.TrySetCanceled();
            }
            else
            {
                Done.TrySetResult(stored);
            }
        }
    }

    /// <summary>The answers waiting for one writer, and whether a write that will take them is queued with it.</summary>
    private sealed class Lane
    {
        private readonly Lock gate = new();
        private List<WaitingAnswer> waiting = [];
        private bool queued;

        /// <summary>Adds the answer; true when no write is queued to take it, so the caller queues one.</summary>
        public bool Add(WaitingAnswer answer)
        {
            lock (gate)
            {
                waiting.Add(answer);
                if (queued)
                {
                    return false;
                }
                queued = true;
                return true;
            }
        }

        /// <summary>All answers waiting; the next answer queues a write of its own.</summary>
        public List<WaitingAnswer> TakeAll()
        {
            lock (gate)
            {
                var group = waiting;
                waiting = [];
                queued = false;
                return group;
            }
        }
    }
}
