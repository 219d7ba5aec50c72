/*
 * Creates and drops a randomly named PostgreSQL database for a test. CreateAsync must finish
 * before anything connects through ConnectionString. Creating and dropping both connect with the
 * server's own string, because PostgreSQL cannot drop the database a session is connected to.
 */
using Npgsql;

namespace Morvix.Server.Tests.Infrastructure;

/// <summary>A database of its own on the test PostgreSQL server, dropped at the end.</summary>
public sealed class PostgresDatabase : IAsyncDisposable
{
    public static string? ServerConnectionString => Environment.GetEnvironmentVariable("MORVIX_TEST_POSTGRES");

    private readonly string name = "morvix_test_" + Guid.NewGuid().ToString("N");

    public async Task CreateAsync()
    {
        await using var connection = new NpgsqlConnection(ServerConnectionString);
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", connection);
        await create.ExecuteNonQueryAsync();
    }

    public string ConnectionString => new NpgsqlConnectionStringBuilder(ServerConnectionString) { Database = name }.ConnectionString;

    public async ValueTask DisposeAsync()
    {
        // Idle pooled connections would keep sessions open on the database; FORCE ends those that
        // remain.
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(ServerConnectionString);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
