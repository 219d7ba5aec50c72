/*
 * Checks that SQLite's write-ahead log is copied back into the database by a timer while writes go
 * on. The test sets a 50 ms interval, sends bursts through the group commit writer with pauses
 * between them, and then measures the log file on disk.
 */
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;

namespace Morvix.Server.Tests;

public sealed class SqliteCheckpointerTests
{
    private const int RowsPerBurst = 1000;

    [Fact]
    public async Task The_log_stays_bounded_with_its_copy_back_left_to_the_timer()
    {
        await using var host = await ServerHost.StartAsync(DatabaseKind.Sqlite,
            new Dictionary<string, string?> { ["Database:SqliteCheckpointInterval"] = "00:00:00.05" });
        var writer = host.Services.GetRequiredService<GroupCommitWriter>();
        await writer.WriteAsync(0, async (services, c) =>
        {
            await services.GetRequiredService<MorvixDbContext>().Database.ExecuteSqlRawAsync("CREATE TABLE scratch (b BLOB)", c);
            return true;
        });

        // Each burst adds about 4 MB to the log; with nobody copying it back the log would hold all six.
        for (var burst = 0; burst < 6; burst++)
        {
            await writer.WriteAsync(0, async (services, c) =>
            {
                // The query counts from 1 to RowsPerBurst, and each blob of 4000 bytes nearly
                // fills a 4096-byte page.
                await services.GetRequiredService<MorvixDbContext>().Database.ExecuteSqlAsync(
                    $"WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {RowsPerBurst}) INSERT INTO scratch SELECT randomblob(4000) FROM n", c);
                return true;
            });
            // A pause in real time, long enough for several timer intervals.
            await Task.Delay(TimeSpan.FromMilliseconds(400));
        }

        var log = new FileInfo(Path.Combine(host.DataDirectory, "morvix.db-wal"));
        // The limit is three bursts, 12,288,000 bytes, about half of what six would leave.
        Assert.True(log.Length < 3L * RowsPerBurst * 4096, $"the log holds {log.Length} bytes");
    }
}
