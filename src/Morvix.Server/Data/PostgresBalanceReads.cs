using System.Threading.Channels;
using Npgsql;

namespace Morvix.Server.Data;

/// <summary>
/// Balance reads waiting at one moment answered by one query: a few readers each take every read
/// queued when they come free and fetch all their players' balances at once. An idle reader takes a
/// read at once, so a quiet server answers as fast as with a query each; a busy one sends far fewer
/// queries (and system calls) to PostgreSQL. Every read is queried after it was queued, so it sees
/// every write committed before it was asked for.
/// </summary>
public sealed class PostgresBalanceReads : IAsyncDisposable
{
    private const int MaxBatch = 256;
    private const string BalancesOfPlayers =
        "SELECT \"PlayerId\", \"Currency\", \"Amount\" FROM \"Balances\" WHERE \"PlayerId\" = ANY(@players)";
    private readonly NpgsqlDataSource source;
    private readonly Channel<PendingRead> queue = Channel.CreateUnbounded<PendingRead>();
    private readonly Task readers;

    public PostgresBalanceReads(NpgsqlDataSource source, int readerCount)
    {
        this.source = source;
        readers = Task.WhenAll(Enumerable.Range(0, Math.Max(1, readerCount)).Select(_ => Task.Run(ReadQueuedAsync)));
    }

    public Task<List<(int Currency, long Amount)>> ReadAsync(long playerId, CancellationToken cancellationToken)
    {
        var read = new PendingRead(playerId);
        if (!queue.Writer.TryWrite(read))
        {
            throw new ObjectDisposedException(nameof(PostgresBalanceReads));
        }
        // A caller that gives up stops waiting; the query it joined goes on for the others.
        return read.Done.Task.WaitAsync(cancellationToken);
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await readers;
    }

    private async Task ReadQueuedAsync()
    {
        var batch = new List<PendingRead>();
        while (await queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var read))
            {
                batch.Add(read);
            }
            if (batch.Count > 0)
            {
                await AnswerAsync(batch);
                batch.Clear();
            }
        }
    }

    private async Task AnswerAsync(List<PendingRead> batch)
    {
        try
        {
            var rows = await QueryAsync(batch.Select(r => r.PlayerId).Distinct().ToArray());
            foreach (var read in batch)
            {
                read.Done.TrySetResult(rows.TryGetValue(read.PlayerId, out var own) ? [.. own] : []);
            }
        }
        catch (Exception error)
        {
            foreach (var read in batch)
            {
                read.Done.TrySetException(error);
            }
        }
    }

    private async Task<Dictionary<long, List<(int, long)>>> QueryAsync(long[] playerIds)
    {
        await using var command = source.CreateCommand(BalancesOfPlayers);
        command.Parameters.AddWithValue("players", playerIds);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new Dictionary<long, List<(int, long)>>(playerIds.Length);
        while (await reader.ReadAsync())
        {
            var playerId = reader.GetInt64(0);
            if (!rows.TryGetValue(playerId, out var own))
            {
                rows[playerId] = own = new List<(int, long)>(2);
            }
            own.Add((reader.GetInt32(1), reader.GetInt64(2)));
        }
        return rows;
    }

    private sealed class PendingRead(long playerId)
    {
        public long PlayerId => playerId;

        public TaskCompletionSource<List<(int Currency, long Amount)>> Done { get; } =
            new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
