/*
 * Runs one closing round at startup and another after each timer tick, handing the work to
 * LeaderboardCloser until the host stops.
 */
using Microsoft.Extensions.Options;

namespace Morvix.Server.Domain.Leaderboards;

/// <summary>Looks for ended leaderboard periods at a fixed interval and closes them.</summary>
public sealed class LeaderboardCloseJob(IServiceScopeFactory scopes, IOptions<LeaderboardOptions> options, TimeProvider time,
    ILogger<LeaderboardCloseJob> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.Value.CloseCheckInterval, time);
        do
        {
            // Cancellation passes the filter and ends the loop; other failures are logged, and
            // periods left unclosed are still due next round.
            try
            {
                // The job outlives a single round, so scoped services are resolved afresh each
                // time.
                await using var scope = scopes.CreateAsyncScope();
                await scope.ServiceProvider.GetRequiredService<LeaderboardCloser>().CloseDueAsync(stoppingToken);
            }
            catch (Exception error) when (error is not OperationCanceledException)
            {
                log.LogError(error, "Closing ended leaderboard periods failed; the next round tries again");
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }
}
