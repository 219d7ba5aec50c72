/*
 * Checks how the server logs database failures: a duplicate write that a service expects and
 * answers leaves an Information line, while a write refused for another reason still leaves an
 * Error line. The test provokes both on one host, in that order, and reads the captured log from a
 * position noted just before the first.
 */
using Microsoft.EntityFrameworkCore;
using Morvix.Server.Data;
using Morvix.Server.Data.Entities;
using Morvix.Server.Domain;
using Morvix.Server.Domain.Redeem;

namespace Morvix.Server.Tests;

public sealed class DatabaseLogTests
{
    private const string CommandCategory = "Microsoft.EntityFrameworkCore.Database.Command";

    /// <summary>
    /// Captured lines start with the level and the category, so a prefix is enough to catch an
    /// error from Entity Framework or from the Npgsql driver.
    /// </summary>
    private static bool IsDatabaseError(string line) =>
        line.StartsWith("Error Microsoft.EntityFrameworkCore", StringComparison.Ordinal) || line.StartsWith("Error Npgsql", StringComparison.Ordinal);

    [Theory, OnSqlite, OnPostgres]
    public async Task A_handled_unique_violation_logs_no_error_and_any_other_failure_still_does(DatabaseKind kind)
    {
        // The handled refusal is logged at Information, so this category has to be let through at
        // that level.
        await using var host = await ServerHost.StartAsync(kind, Economy.LongSessions(new() { ["Logging:LogLevel:" + CommandCategory] = "Information" }));
        string code;
        await using (var scope = host.CreateScope())
        {
            code = (await scope.ServiceProvider.GetRequiredService<RedeemService>().CreateAsync(CoinType.Coin, 250, 5, TimeSpan.FromDays(1), "test", default)).Text;
        }
        var ann = await host.SignInGuestAsync("ann");
        Assert.Equal(200, (await host.CallAsync("get-redeem-code-reward", ann, Economy.Body(("code", code)))).StatusCode);

        var before = host.Logs.Lines.Count;

        // The second use meets a unique index; the service answers it.
        Assert.Equal(409, (await host.CallAsync("get-redeem-code-reward", ann, Economy.Body(("code", code)))).StatusCode);

        var lines = host.Logs.Lines.Skip(before).ToList();
        Assert.DoesNotContain(lines, IsDatabaseError);
        Assert.Contains(lines, l => l.StartsWith($"Information {CommandCategory}: A unique index refused a write", StringComparison.Ordinal));

        await using (var scope = host.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<MorvixDbContext>();
            db.LeaderboardScores.Add(new LeaderboardScore { PeriodId = 999_999, PlayerId = 999_999, Score = 1, AchievedAt = DateTime.UnixEpoch });
            await Assert.ThrowsAsync<DbUpdateException>(() => db.SaveChangesAsync());
        }
        // Counting from the same mark is enough: the lines up to the handled refusal were just
        // shown to hold no such error, so a match comes from the failed save.
        Assert.Contains(host.Logs.Lines.Skip(before), l => l.StartsWith($"Error {CommandCategory}: Failed executing", StringComparison.Ordinal));
    }
}
