using System.Buffers;
using System.Data;
using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.Json;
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

    // PostgreSQL takes both in one statement, saving a round trip to the server per answer; the
    // score is kept only when the round moved.
    private const string MoveAndKeepBestSql = "WITH moved AS (" + MoveSql + " RETURNING 1), kept AS (" + KeepBestInto
        + " SELECT @period, @player, @score, @at FROM moved WHERE @period IS NOT NULL " + KeepBestOnConflict
        + ") SELECT count(*) FROM moved";

    // SQLite takes a whole group as one JSON array per statement: the statement is prepared once,
    // and the per-execution cost of binding, stepping and resetting is paid once, not per answer.
    // (Binding many parameters instead would cost more: SQLite finds each by its name in a list.)
    private const string MoveGroupSql = """
        UPDATE "MathRounds" AS r
        SET "NextProblem" = a.problem + 1, "ProblemShownAt" = a.at, "Score" = a.score, "Streak" = a.streak,
            "RightAnswers" = a.right_answers
        FROM (SELECT value ->> 0 AS round, value ->> 1 AS problem, value ->> 2 AS at, value ->> 3 AS score,
                value ->> 4 AS streak, value ->> 5 AS right_answers, value ->> 6 AS period
              FROM json_each(@answers)) AS a
        WHERE r."Id" = a.round AND r."NextProblem" = a.problem
          AND (a.period IS NULL OR EXISTS (SELECT 1 FROM "LeaderboardPeriods" AS p
            WHERE p."Id" = a.period AND p."ClosedAt" IS NULL AND p."EndsAt" > a.at))
        RETURNING "Id"
        """;

    // In the array's order, so that a player's two scores of one group are kept as one after the other.
    private const string KeepBestGroupSql = KeepBestInto
        + " SELECT value ->> 0, value ->> 1, value ->> 2, value ->> 3 FROM json_each(@scores) WHERE true ORDER BY key "
        + KeepBestOnConflict;

    // How Microsoft.Data.Sqlite and EF Core store a time as text, so that the group's times compare as the others do.
    private const string SqliteTimeFormat = @"yyyy\-MM\-dd HH\:mm\:ss.FFFFFFF";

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
        if (db.Database.IsSqlite())
        {
            foreach (var layer in Layers(writes, skipped))
            {
                await WriteLayerAsync(writes, layer, stored, cancellationToken);
            }
            return stored;
        }
        for (var i = 0; i < writes.Count; i++)
        {
            stored[i] = !skipped[i] && await WriteOneAsync(writes[i], cancellationToken);
        }
        return stored;
    }

    /// <summary>False when another answer moved the round on first, or the period is no longer open.</summary>
    public async Task<bool> WriteAsync(MathAnswerWrite write, CancellationToken cancellationToken) =>
        (await WriteAllAsync([write], [false], cancellationToken))[0];

    /// <summary>
    /// The answers to write, split so that no round is in one statement twice (which of two would
    /// move it is not defined there): a round's first answer goes in the first layer, its second
    /// in the next, and so on; the layers run in that order, as the answers would one by one.
    /// </summary>
    private static List<List<int>> Layers(IReadOnlyList<MathAnswerWrite> writes, IReadOnlyList<bool> skipped)
    {
        var layers = new List<List<int>>();
        var seen = new Dictionary<long, int>();
        for (var i = 0; i < writes.Count; i++)
        {
            if (skipped[i])
            {
                continue;
            }
            seen.TryGetValue(writes[i].RoundId, out var depth);
            seen[writes[i].RoundId] = depth + 1;
            if (depth == layers.Count)
            {
                layers.Add([]);
            }
            layers[depth].Add(i);
        }
        return layers;
    }

    private async Task WriteLayerAsync(IReadOnlyList<MathAnswerWrite> writes, List<int> layer, bool[] stored,
        CancellationToken cancellationToken)
    {
        move ??= new Statement(db, MoveGroupSql, ("answers", DbType.String));
        var moved = new HashSet<long>();
        var answers = Json([.. layer.Select(i => writes[i])], (json, w) =>
        {
            json.WriteNumberValue(w.RoundId);
            json.WriteNumberValue(w.Problem);
            json.WriteStringValue(Time(w.At));
            json.WriteNumberValue(w.Score);
            json.WriteNumberValue(w.Streak);
            json.WriteNumberValue(w.RightAnswers);
            if (w.PeriodId is { } period)
            {
                json.WriteNumberValue(period);
            }
            else
            {
                json.WriteNullValue();
            }
        });
        await using (var reader = await move.ReadAsync(cancellationToken, answers))
        {
            while (await reader.ReadAsync(cancellationToken))
            {
                moved.Add(reader.GetInt64(0));
            }
        }
        var scoring = new List<MathAnswerWrite>(layer.Count);
        foreach (var i in layer)
        {
            stored[i] = moved.Contains(writes[i].RoundId);
            if (stored[i] && writes[i].PeriodId is not null)
            {
                scoring.Add(writes[i]);
            }
        }
        if (scoring.Count == 0)
        {
            return;
        }
        keepBest ??= new Statement(db, KeepBestGroupSql, ("scores", DbType.String));
        await keepBest.ExecuteAsync(cancellationToken, Json(scoring, (json, w) =>
        {
            json.WriteNumberValue(w.PeriodId!.Value);
            json.WriteNumberValue(w.PlayerId);
            json.WriteNumberValue(w.Score);
            json.WriteStringValue(Time(w.At));
        }));
    }

    private async Task<bool> WriteOneAsync(MathAnswerWrite write, CancellationToken cancellationToken)
    {
        var period = (object?)write.PeriodId ?? DBNull.Value;
        move ??= new Statement(db, MoveAndKeepBestSql, ("round", DbType.Int64), ("problem", DbType.Int32), ("at", null),
            ("score", DbType.Int32), ("streak", DbType.Int32), ("right", DbType.Int32), ("period", DbType.Int64),
            ("player", DbType.Int64));
        return Convert.ToInt64(await move.ScalarAsync(cancellationToken, write.RoundId, write.Problem, write.At, write.Score,
            write.Streak, write.RightAnswers, period, write.PlayerId), CultureInfo.InvariantCulture) == 1;
    }

    private static string Time(DateTime at) => at.ToString(SqliteTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>The answers as one JSON array holding an array of <paramref name="fields"/> for each.</summary>
    private static string Json(IReadOnlyList<MathAnswerWrite> rows, Action<Utf8JsonWriter, MathAnswerWrite> fields)
    {
        // About 70 bytes an answer, so the buffer rarely grows.
        var buffer = new ArrayBufferWriter<byte>(96 * rows.Count);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var row in rows)
            {
                json.WriteStartArray();
                fields(json, row);
                json.WriteEndArray();
            }
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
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

        public async Task<DbDataReader> ReadAsync(CancellationToken cancellationToken, params object[] values)
        {
            await ReadyAsync(values, cancellationToken);
            return await command.ExecuteReaderAsync(cancellationToken);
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
