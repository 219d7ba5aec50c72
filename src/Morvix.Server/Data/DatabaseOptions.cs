namespace Morvix.Server.Data;

/// <summary>Which database to use: PostgreSQL when its connection string is set, else SQLite in the data folder.</summary>
public sealed class DatabaseOptions
{
    public string? PostgresConnectionString { get; init; }
    public required string SqlitePath { get; init; }

    public bool UsesPostgres => !string.IsNullOrWhiteSpace(PostgresConnectionString);
}
