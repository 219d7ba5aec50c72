namespace Morvix.Server.Data;

/// <summary>Which database to use: PostgreSQL when its connection string is set, else SQLite in the data folder.</summary>
public sealed class DatabaseOptions
{
    public const string Section = "Database";

    public string? PostgresConnectionString { get; init; }

    /// <summary>Connections of each PostgreSQL pool; requests beyond it wait for a free one.</summary>
    public int? PostgresPoolSize { get; init; }

    /// <summary>How long a request waits for a free connection before it is answered "try again".</summary>
    public TimeSpan? PostgresPoolWait { get; init; }

    /// <summary>Whether the plain reads (sign-ins, balances) share PostgreSQL connections by multiplexing.</summary>
    public bool PostgresReadMultiplexing { get; init; }

    /// <summary>
    /// Readers that answer the balance reads waiting at one moment with one PostgreSQL query; 0 sends a query for each.
    /// </summary>
    public int PostgresBalanceReaders { get; init; } = 16;

    /// <summary>Group-commit writers on PostgreSQL, each with its own connection; SQLite, with one write lock, has one.</summary>
    public int PostgresWriters { get; init; } = 8;

    public required string SqlitePath { get; init; }

    /// <summary>
    /// How often SQLite's log is copied back into the database file, off the write path; a commit then never
    /// waits for that copy and its sync.
    /// </summary>
    public TimeSpan SqliteCheckpointInterval { get; init; } = TimeSpan.FromSeconds(1);

    public int Writers => UsesPostgres ? Math.Max(1, PostgresWriters) : 1;

    public bool UsesPostgres => !string.IsNullOrWhiteSpace(PostgresConnectionString);
}
