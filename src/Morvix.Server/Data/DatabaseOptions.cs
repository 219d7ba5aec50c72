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
    public required string SqlitePath { get; init; }

    public bool UsesPostgres => !string.IsNullOrWhiteSpace(PostgresConnectionString);
}
