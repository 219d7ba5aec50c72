using Microsoft.Data.Sqlite;

/// <summary>
/// The ledger's single-credit transaction written by hand with Microsoft.Data.Sqlite: the same
/// idempotency look-up, conditional balance update returning the balance, and row insert as LedgerService.
/// </summary>
public sealed class PlainSqliteLedger(string connectionString)
{
    private long sequence;

    public async Task<bool> CreditAsync(long playerId, int currency, long amount)
    {
        var key = $"plain:{Interlocked.Increment(ref sequence)}:{Guid.NewGuid():N}";
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        await using (var lookup = connection.CreateCommand())
        {
            lookup.CommandText = """SELECT "Id" FROM "LedgerEntries" WHERE "PlayerId" = $p AND "IdempotencyKey" = $k""";
            lookup.Parameters.AddWithValue("$p", playerId);
            lookup.Parameters.AddWithValue("$k", key);
            if (await lookup.ExecuteScalarAsync() is not null)
            {
                return false;
            }
        }
        await WriteAsync(connection, playerId, currency, amount, key);
        return true;
    }

    private static async Task WriteAsync(SqliteConnection connection, long playerId, int currency, long amount, string key)
    {
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync();
        await using var update = connection.CreateCommand();
        update.Transaction = transaction;
        update.CommandText = """UPDATE "Balances" SET "Amount" = "Amount" + $a WHERE "PlayerId" = $p AND "Currency" = $c RETURNING "Amount" """;
        update.Parameters.AddWithValue("$a", amount);
        update.Parameters.AddWithValue("$p", playerId);
        update.Parameters.AddWithValue("$c", currency);
        var remaining = (long)(await update.ExecuteScalarAsync())!;
        await using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = """
            INSERT INTO "LedgerEntries" ("PlayerId", "TrxId", "IdempotencyKey", "Amount", "Currency", "IsCredit", "Status",
                "RemainingBalance", "Category", "Description", "CreatedAt")
            VALUES ($p, $t, $k, $a, $c, 1, 1, $r, 'bench', 'Plain credit', $d)
            """;
        insert.Parameters.AddWithValue("$p", playerId);
        insert.Parameters.AddWithValue("$t", Morvix.Server.Domain.Ledger.TransactionReference.Create());
        insert.Parameters.AddWithValue("$k", key);
        insert.Parameters.AddWithValue("$a", amount);
        insert.Parameters.AddWithValue("$c", currency);
        insert.Parameters.AddWithValue("$r", remaining);
        insert.Parameters.AddWithValue("$d", DateTime.UtcNow);
        await insert.ExecuteNonQueryAsync();
        await transaction.CommitAsync();
    }
}
