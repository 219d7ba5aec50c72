using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Storage;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;

namespace Morvix.Server.Domain.Ledger;

/// <summary>
/// One ledger operation as one EF Core command: the conditional balance UPDATE and the row INSERT that
/// takes the new balance as its remaining balance (on SQLite a second statement, inserting only where
/// the update changed a row; on PostgreSQL one statement), returning the row's id and remaining balance.
/// The command is built once per provider through EF Core's raw SQL command builder and run through
/// EF Core's command pipeline (its connection, transaction, logging and interceptors); only the parameter
/// values are new per operation, so a posting skips EF Core's query translation, which costs more than
/// the two statements themselves.
/// </summary>
internal static class LedgerWriteCommand
{
    // The commands' values are {0}-{9}, in the order of Values.
    private const string Credit = """ "Amount" = "Amount" + {3} WHERE "PlayerId" = {0} AND "Currency" = {4}""";
    private const string Debit = """ "Amount" = "Amount" - {3} WHERE "PlayerId" = {0} AND "Currency" = {4} AND "Amount" >= {3}""";
    private const string Columns = """
        "PlayerId", "TrxId", "IdempotencyKey", "Amount", "Currency", "IsCredit", "Status", "RemainingBalance", "Category", "Description", "CreatedAt"
        """;

    private static readonly ConcurrentDictionary<(Type Context, bool IsCredit), RawSqlCommand> Built = new();

    /// <summary>The operation's row, or null when a debit is not covered (then nothing is written).</summary>
    public static async Task<LedgerEntry?> WriteAsync(MorvixDbContext db, LedgerOperation operation, DateTime now,
        CancellationToken cancellationToken)
    {
        var trxId = TransactionReference.Create();
        object[] values = [operation.PlayerId, trxId, operation.IdempotencyKey, operation.Amount, (int)operation.Currency,
            operation.IsCredit, (int)operation.Status, operation.Category, operation.Description, now];
        var key = (db.GetType(), operation.IsCredit);
        if (!Built.TryGetValue(key, out var built))
        {
            built = Built.GetOrAdd(key, db.GetService<IRawSqlCommandBuilder>()
                .Build(TextFor(db is PostgresMorvixDbContext, operation.IsCredit), values, db.Model));
        }
        var parameters = new Dictionary<string, object?>(values.Length);
        var i = 0;
        foreach (var name in built.ParameterValues.Keys)
        {
            parameters[name] = values[i++];
        }
        var template = built.RelationalCommand;
        // A command of its own per use: a built command may be repopulated, so it is not shared between contexts.
        var command = new RelationalCommand(db.GetService<RelationalCommandBuilderDependencies>(), template.CommandText,
            template.LogCommandText, template.Parameters);
        try
        {
            await using var reader = await command.ExecuteReaderAsync(new RelationalCommandParameterObject(
                db.GetService<IRelationalConnection>(), parameters, null, db, db.GetService<IRelationalCommandDiagnosticsLogger>(),
                CommandSource.FromSqlQuery), cancellationToken);
            if (!await reader.ReadAsync(cancellationToken))
            {
                return null;
            }
            return new LedgerEntry
            {
                Id = reader.DbDataReader.GetInt32(0),
                PlayerId = operation.PlayerId,
                TrxId = trxId,
                IdempotencyKey = operation.IdempotencyKey,
                Amount = operation.Amount,
                Currency = (int)operation.Currency,
                IsCredit = operation.IsCredit,
                Status = (int)operation.Status,
                RemainingBalance = reader.DbDataReader.GetInt64(1),
                Category = operation.Category,
                Description = operation.Description,
                CreatedAt = now,
            };
        }
        catch (DbException error) when (DbErrors.IsUniqueViolation(error))
        {
            // As a save would report it, so callers tell a replay or a concurrent claim the same way.
            throw new DbUpdateException("A unique index refused the ledger row.", error);
        }
    }

    private static string TextFor(bool postgres, bool isCredit)
    {
        var change = isCredit ? Credit : Debit;
        return postgres
            ? $$"""
                WITH changed AS (UPDATE "Balances" SET{{change}} RETURNING "Amount")
                INSERT INTO "LedgerEntries" ({{Columns}})
                SELECT {0}, {1}, {2}, {3}, {4}, {5}, {6}, changed."Amount", {7}, {8}, {9} FROM changed
                RETURNING "Id", "RemainingBalance"
                """
            : $$"""
                UPDATE "Balances" SET{{change}};
                INSERT INTO "LedgerEntries" ({{Columns}})
                SELECT {0}, {1}, {2}, {3}, {4}, {5}, {6}, "Amount", {7}, {8}, {9}
                FROM "Balances" WHERE "PlayerId" = {0} AND "Currency" = {4} AND changes() > 0
                RETURNING "Id", "RemainingBalance"
                """;
    }
}
