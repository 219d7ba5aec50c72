/*
 * Answers the family check and the balance read over SQLite connections that stay open between
 * calls. A read rents a connection from the idle bag or opens a new one, fills in the parameters
 * of a prepared command, runs it synchronously and gives the connection back in a finally block. A
 * rented connection is out of the bag, so no two calls share a command.
 */
using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Morvix.Server.Data;

/// <summary>
/// Keeps open connections with the two statements prepared: preparing them anew on every request
/// was a quarter of its time. Each connection serves one request at a time.
/// </summary>
public sealed class SqliteAccountReads(string connectionString) : IAccountReads, IDisposable
{
    /// <summary>
    /// Limits the idle connections, not the open ones: 100 reads at once open up to 100, and those
    /// returned to a full bag are closed. Returns that race between the count and the add can pass
    /// the limit slightly.
    /// </summary>
    private const int MaxIdle = 64;
    private readonly ConcurrentBag<PreparedConnection> idle = [];

    public Task<bool> IsFamilyActiveAsync(Guid familyId, long playerId, CancellationToken cancellationToken)
    {
        var connection = Rent();
        try
        {
            // EF Core keeps GUIDs in SQLite as upper-case text.
            connection.ActiveFamily.Parameters["@family"].Value = familyId.ToString().ToUpperInvariant();
            connection.ActiveFamily.Parameters["@player"].Value = playerId;
            // ExecuteScalar gives null only when no row matched, so the value selected does not
            // matter.
            return Task.FromResult(connection.ActiveFamily.ExecuteScalar() is not null);
        }
        finally
        {
            Return(connection);
        }
    }

    public Task<List<(int Currency, long Amount)>> ReadBalancesAsync(long playerId, CancellationToken cancellationToken)
    {
        var connection = Rent();
        try
        {
            connection.Balances.Parameters["@player"].Value = playerId;
            // Closed on leaving the try block, before the finally block returns the connection, so
            // the next renter finds the command free.
            using var reader = connection.Balances.ExecuteReader();
            var rows = new List<(int, long)>(2);
            while (reader.Read())
            {
                rows.Add((reader.GetInt32(0), reader.GetInt64(1)));
            }
            return Task.FromResult(rows);
        }
        finally
        {
            Return(connection);
        }
    }

    public void Dispose()
    {
        while (idle.TryTake(out var connection))
        {
            connection.Dispose();
        }
    }

    private PreparedConnection Rent() => idle.TryTake(out var connection) ? connection : new PreparedConnection(connectionString);

    private void Return(PreparedConnection connection)
    {
        if (idle.Count < MaxIdle)
        {
            idle.Add(connection);
        }
        else
        {
            connection.Dispose();
        }
    }

    private sealed class PreparedConnection : IDisposable
    {
        private readonly SqliteConnection connection;

        public PreparedConnection(string connectionString)
        {
            connection = new SqliteConnection(connectionString);
            connection.Open();
            ActiveFamily = Prepare(AccountReadsSql.ActiveFamily, "@family", "@player");
            Balances = Prepare(AccountReadsSql.Balances, "@player");
        }

        public SqliteCommand ActiveFamily { get; }
        public SqliteCommand Balances { get; }

        public void Dispose()
        {
            ActiveFamily.Dispose();
            Balances.Dispose();
            connection.Dispose();
        }

        private SqliteCommand Prepare(string sql, params string[] parameters)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var name in parameters)
            {
                // No type is set, so each read can replace the 0 with its own kind of value:
                // upper-case text for the family, a long for the player.
                command.Parameters.Add(new SqliteParameter { ParameterName = name, Value = 0 });
            }
            command.Prepare();
            return command;
        }
    }
}
