using Microsoft.Data.Sqlite;

namespace Morvix.Server.Data;

/// <summary>
/// Copies SQLite's write-ahead log back into the database file on a timer of its own. SQLite would otherwise
/// do it inside whichever commit fills the log, and every write waiting on that commit would wait for the copy.
/// </summary>
public sealed class SqliteCheckpointer(DatabaseOptions options, ILogger<SqliteCheckpointer> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Disk upkeep follows the wall clock, not the business clock tests may hold still.
        using var timer = new PeriodicTimer(options.SqliteCheckpointInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                await CheckpointAsync(stoppingToken);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
        await CheckpointAsync(CancellationToken.None);
    }

    private async Task CheckpointAsync(CancellationToken cancellationToken)
    {
        try
        {
            await using var connection = new SqliteConnection(DatabaseRegistration.SqliteConnectionString(options.SqlitePath));
            await connection.OpenAsync(cancellationToken);
            await using var command = connection.CreateCommand();
            // Passive: copies what no reader still needs and never waits for, or blocks, a writer.
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            await command.ExecuteNonQueryAsync(cancellationToken);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
        }
        catch (Exception error) when (error is SqliteException or IOException)
        {
            log.LogWarning(error, "The database's log could not be copied back into its file; trying again later");
        }
    }
}
