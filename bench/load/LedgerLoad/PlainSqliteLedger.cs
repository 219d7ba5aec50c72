/*
 * Splits each credit between its caller and one background loop. CreditAsync, which many workers
 * may call at once, looks up its key on a connection of its own, queues the credit and waits;
 * WriteQueuedAsync empties the queue and writes each batch through WriteAsync on a single
 * connection it keeps open. The two sides meet in the channel and in each entry's
 * TaskCompletionSource, which is completed after the commit, so a caller's time includes its wait
 * for the batch.
 */
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

/// <summary>
/// The ledger's single-credit transaction written by hand with Microsoft.Data.Sqlite: the same
/// idempotency look-up before the write, then, as the server's writer does, group commit: every credit
/// waiting at one moment in one transaction, each behind its own savepoint (set and the previous one released
/// in one command), and the server's one command per credit: the balance update and the row insert.
/// </summary>
public sealed class PlainSqliteLedger(string connectionString)
{
    /// <summary>
    /// SingleReader is a promise to the channel, kept because CreditAsync starts only one loop. The
    /// channel is unbounded, so TryWrite does not have to wait for room.
    /// </summary>
    private readonly Channel<(long PlayerId, int Currency, long Amount, string Key, TaskCompletionSource Done)> queue =
        Channel.CreateUnbounded<(long, int, long, string, TaskCompletionSource)>(new() { SingleReader = true });
    private long sequence;
    private Task? writer;

    public async Task<bool> CreditAsync(long playerId, int currency, long amount)
    {
        // The counter tells this instance's credits apart and the Guid tells them from rows of
        // other runs, so the look-up adds its cost without finding a row.
        var key = $"plain:{Interlocked.Increment(ref sequence)}:{Guid.NewGuid():N}";
        await using (var connection = new SqliteConnection(connectionString))
        {
            await connection.OpenAsync();
            await using var lookup = connection.CreateCommand();
            lookup.CommandText = """SELECT "Id" FROM "LedgerEntries" WHERE "PlayerId" = $p AND "IdempotencyKey" = $k""";
            lookup.Parameters.AddWithValue("$p", playerId);
            lookup.Parameters.AddWithValue("$k", key);
            if (await lookup.ExecuteScalarAsync() is not null)
            {
                return false;
            }
        }
        // Without this option SetResult could run the callers' continuations inside the writer
        // loop and hold up the next batch.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Several first callers can arrive together; the lock lets one of them start the loop and
        // the rest find it running.
        lock (queue)
        {
            writer ??= Task.Run(WriteQueuedAsync);
        }
        queue.Writer.TryWrite((playerId, currency, amount, key, done));
        await done.Task;
        return true;
    }

    private async Task WriteQueuedAsync()
    {
        var batch = new List<(long PlayerId, int Currency, long Amount, string Key, TaskCompletionSource Done)>();
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        while (await queue.Reader.WaitToReadAsync())
        {
            // Takes what is queued now and does not wait for more, so the batch grows with the
            // load: 16 workers, each awaiting its own credit, give at most 16.
            while (queue.Reader.TryRead(out var credit))
            {
                batch.Add(credit);
            }
            await using (var transaction = (SqliteTransaction)await connection.BeginTransactionAsync())
            {
                var savepointSet = false;
                foreach (var credit in batch)
                {
                    await using (var savepoint = connection.CreateCommand())
                    {
                        savepoint.Transaction = transaction;
                        // Three credits send SAVEPOINT, then RELEASE and SAVEPOINT twice; the last
                        // savepoint is left for the commit to close.
                        savepoint.CommandText = savepointSet ? "RELEASE SAVEPOINT batch_write; SAVEPOINT batch_write" : "SAVEPOINT batch_write";
                        await savepoint.ExecuteNonQueryAsync();
                    }
                    savepointSet = true;
                    await WriteAsync(connection, transaction, credit.PlayerId, credit.Currency, credit.Amount, credit.Key);
                }
                await transaction.CommitAsync();
            }
            // Callers are released only after the commit, so a true result means that the row is
            // committed.
            batch.ForEach(c => c.Done.SetResult());
            batch.Clear();
        }
    }

    private static async Task WriteAsync(SqliteConnection connection, SqliteTransaction transaction, long playerId, int currency, long amount, string key)
    {
        // The server's command for a credit: the balance update and the row insert taking the new balance, in one command.
        await using var write = connection.CreateCommand();
        write.Transaction = transaction;
        // The order matters: the insert reads the balance after the update, so 100 plus a credit
        // of 5 stores a RemainingBalance of 105. If the player has no such balance, nothing is
        // updated or inserted and RETURNING gives no row, which becomes the exception below.
        write.CommandText = """
            UPDATE "Balances" SET "Amount" = "Amount" + $a WHERE "PlayerId" = $p AND "Currency" = $c;
            INSERT INTO "LedgerEntries" ("PlayerId", "TrxId", "IdempotencyKey", "Amount", "Currency", "IsCredit", "Status",
                "RemainingBalance", "Category", "Description", "CreatedAt")
            SELECT $p, $t, $k, $a, $c, 1, 1, "Amount", 'bench', 'Plain credit', $d
            FROM "Balances" WHERE "PlayerId" = $p AND "Currency" = $c AND changes() > 0
            RETURNING "Id", "RemainingBalance"
            """;
        write.Parameters.AddWithValue("$p", playerId);
        write.Parameters.AddWithValue("$t", Morvix.Server.Domain.Ledger.TransactionReference.Create());
        write.Parameters.AddWithValue("$k", key);
        write.Parameters.AddWithValue("$a", amount);
        write.Parameters.AddWithValue("$c", currency);
        write.Parameters.AddWithValue("$d", DateTime.UtcNow);
        await using var reader = await write.ExecuteReaderAsync();
        if (!await reader.ReadAsync())
        {
            throw new InvalidOperationException($"Player {playerId} has no balance {currency}.");
        }
        _ = (reader.GetInt32(0), reader.GetInt64(1));
    }
}
