using System.Threading.Channels;
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using Morvix.Server.Domain.Leaderboards;

namespace Morvix.Server.Domain.MathRounds;

/// <summary>
/// Stores checked answers with group commit: every answer waiting at one moment goes into one
/// transaction, so many players answering at once share one commit instead of queueing for the
/// database's write lock one by one. Each answer is still guarded by its problem number.
/// </summary>
public sealed class MathAnswerWriter(IServiceScopeFactory scopes, ILogger<MathAnswerWriter> log) : BackgroundService
{
    private const int MaxBatch = 500;
    private readonly Channel<MathAnswerWrite> queue = Channel.CreateUnbounded<MathAnswerWrite>(new() { SingleReader = true });

    public async Task<bool> StoreAsync(MathAnswerWrite write)
    {
        await queue.Writer.WriteAsync(write);
        return await write.Stored.Task;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var batch = new List<MathAnswerWrite>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync(stoppingToken))
        {
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var write))
            {
                batch.Add(write);
            }
            try
            {
                var stored = await WriteAsync(batch, stoppingToken);
                for (var i = 0; i < batch.Count; i++)
                {
                    batch[i].Stored.TrySetResult(stored[i]);
                }
            }
            catch (Exception error)
            {
                log.LogError(error, "Storing {Count} math answers failed", batch.Count);
                batch.ForEach(w => w.Stored.TrySetException(error));
            }
            batch.Clear();
        }
    }

    private async Task<bool[]> WriteAsync(List<MathAnswerWrite> batch, CancellationToken cancellationToken)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<MorvixDbContext>();
        var boards = scope.ServiceProvider.GetRequiredService<LeaderboardService>();
        var stored = new bool[batch.Count];
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        // One order for every batch, so that batches of several instances never wait on each other in a circle.
        foreach (var i in Enumerable.Range(0, batch.Count).OrderBy(i => batch[i].PlayerId).ThenBy(i => batch[i].RoundId))
        {
            var w = batch[i];
            stored[i] = await db.MathRounds.Where(r => r.Id == w.RoundId && r.NextProblem == w.Problem)
                .ExecuteUpdateAsync(s => s
                    .SetProperty(r => r.NextProblem, w.Problem + 1)
                    .SetProperty(r => r.ProblemShownAt, w.At)
                    .SetProperty(r => r.Score, w.Score)
                    .SetProperty(r => r.Streak, w.Streak)
                    .SetProperty(r => r.RightAnswers, w.RightAnswers), cancellationToken) == 1;
            if (stored[i] && w.PeriodId is { } period)
            {
                await boards.RecordAsync(period, w.PlayerId, w.Score, cancellationToken);
            }
        }
        await transaction.CommitAsync(cancellationToken);
        return stored;
    }
}
