using System.Data;
using System.Data.Common;
using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;
using Morvix.Server.Data;

namespace Morvix.Server.Domain.MathRounds;

/// <summary>
/// Stores checked answers in the group-commit writer's transaction with prepared statements and no
/// change tracking: the writer holds the database's write lock, so what each write costs there
/// every answer of the batch waits for. One store serves one batch (its service scope).
/// </summary>
public sealed class MathAnswerStore(MorvixDbContext db) : IDisposable
{
    // The problem number is the guard: of two answers racing for one problem, one moves it on. A
    // scoring answer also needs its period still open, as it may have been ended since it was read.
    private const string MoveSql = """
        UPDATE "MathRounds"
        SET "NextProblem" = @problem + 1, "ProblemShownAt" = @at, "Score" = @score, "Streak" = @streak,
            "RightAnswers" = @right
        WHERE "Id" = @round AND "NextProblem" = @problem
          AND (@period IS NULL OR EXISTS (SELECT 1 FROM "LeaderboardPeriods" AS p
            WHERE p."Id" = @period AND p."ClosedAt" IS NULL AND p."EndsAt" > @at))
        """;

    // The best of the period is kept; a new best moves the tie-break time. Two first scores of a
    // player at once meet on the unique index and the later one becomes an update.
    private const string KeepBestInto = """
        INSERT INTO "LeaderboardScores" ("PeriodId", "PlayerId", "Score", "AchievedAt")
        """;

    private const string KeepBestOnConflict = """
        ON CONFLICT ("PeriodId", "PlayerId") DO UPDATE
        SET "Score" = excluded."Score", "AchievedAt" = excluded."AchievedAt"
        WHERE excluded."Score" > "LeaderboardScores"."Score"
        """;

    private const string KeepBestSql = KeepBestInto + " VALUES (@period, @player, @score, @at) " + KeepBestOnConflict;

    // PostgreSQL takes both in one statement, saving a round trip to the server per answer; the
    // score is kept only when the round moved.
    private const string MoveAndKeepBestSql = "WITH moved AS (" + MoveSql + " RETURNING 1), kept AS (" + KeepBestInto
        + " SELECT @period, @player, @score, @at FROM moved WHERE @period IS NOT NULL " + KeepBestOnConflict
        + ") SELECT count(*) FROM moved";

    private Statement? move;
    private Statement? keepBest;

    /// <summary>
    /// Stores the answers in order, all but the <paramref name="skipped"/> ones (their players are
    /// gone); each result as <see cref="WriteAsync"/> gives it.
    /// </summary>
    public async Task<bool[]> WriteAllAsync(IReadOnlyList<MathAnswerWrite> writes, IReadOnlyList<bool> skipped,
        CancellationToken cancellationToken)
    {
        var stored = new bool[writes.Count];
        for (var i = 0; i < writes.Count; i++)
        {
            stored[i] = !skipped[i] && await WriteAsync(writes[i], cancellationToken);
        }
        return stored;
    }

    /// <summary>False when another answer moved the round on first, or the period is no longer open.</summary>
    public async Task<bool> WriteAsync(MathAnswerWrite write, CancellationToken cancellationToken)
    {
        var period = (object?)write.PeriodId ?? DBNull.Value;
        if (!db.Database.IsSqlite())
        {
            move ??= new Statement(db, MoveAndKeepBestSql, ("round", DbType.Int64), ("problem", DbType.Int32), ("at", null),
                ("score", DbType.Int32), ("streak", DbType.Int32), ("right", DbType.Int32), ("period", DbType.Int64),
                ("player", DbType.Int64));
            return Convert.ToInt64(await move.ScalarAsync(cancellationToken, write.RoundId, write.Problem, write.At, write.Score,
                write.Streak, write.RightAnswers, period, write.PlayerId), CultureInfo.InvariantCulture) == 1;
        }
        move ??= new Statement(db, MoveSql, ("round", DbType.Int64), ("problem", DbType.Int32), ("at", null),
            ("score", DbType.Int32), ("streak", DbType.Int32), ("right", DbType.Int32), ("period", DbType.Int64));
        if (await move.ExecuteAsync(cancellationToken, write.RoundId, write.Problem, write.At, write.Score, write.Streak,
                write.RightAnswers, period) != 1)
        {
            return false;
        }
        if (write.PeriodId is not null)
        {
            keepBest ??= new Statement(db, KeepBestSql, ("period", DbType.Int64), ("player", DbType.Int64), ("score", DbType.Int32),
                ("at", null));
            await keepBest.ExecuteAsync(cancellationToken, period, write.PlayerId, write.Score, write.At);
        }
        return true;
    }

    public void Dispose()
    {
        move?.Dispose();
        keepBest?.Dispose();
    }

    /// <summary>A command on the context's connection, prepared at its first run.</summary>
    private sealed class Statement : IDisposable
    {
        private readonly MorvixDbContext db;
        private readonly DbCommand command;
        private bool prepared;

        /// <param name="parameters">Names and types; a time's type is left to its value, so each provider maps it as EF Core does.</param>
        public Statement(MorvixDbContext db, string sql, params (string Name, DbType? Type)[] parameters)
        {
            this.db = db;
            command = db.Database.GetDbConnection().CreateCommand();
            command.CommandText = sql;
            foreach (var (name, type) in parameters)
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = "@" + name;
                if (type is { } known)
                {
                    parameter.DbType = known;
                }
                command.Parameters.Add(parameter);
            }
        }

        public async Task<int> ExecuteAsync(CancellationToken cancellationToken, params object[] values)
        {
            await ReadyAsync(values, cancellationToken);
            return await command.ExecuteNonQueryAsync(cancellationToken);
        }

        public async Task<object?> ScalarAsync(CancellationToken cancellationToken, params object[] values)
        {
            await ReadyAsync(values, cancellationToken);
            return await command.ExecuteScalarAsync(cancellationToken);
        }

        private async Task ReadyAsync(object[] values, CancellationToken cancellationToken)
        {
            for (var i = 0; i < values.Length; i++)
            {
                command.Parameters[i].Value = values[i];
            }
            command.Transaction = db.Database.CurrentTransaction?.GetDbTransaction();
            if (!prepared)
            {
                // With the first values set, which give the times their types.
                await command.PrepareAsync(cancellationToken);
                prepared = true;
            }
        }

        public void Dispose() => command.Dispose();
    }
}
