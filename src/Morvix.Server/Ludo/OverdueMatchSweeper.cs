using Microsoft.Extensions.Options;

namespace Morvix.Server.Ludo;

/// <summary>
/// With several instances: takes over the steps of matches whose instance went away. A live instance's
/// own timer makes each step on time; a step still not made <see cref="LudoOptions.TakeOverAfter"/> later
/// is claimed by one instance and made here, so the match goes on.
/// </summary>
public sealed class OverdueMatchSweeper(RedisMatchStore store, MatchRunner runner, IOptions<LudoOptions> options,
    TimeProvider time, ILogger<OverdueMatchSweeper> log) : BackgroundService
{
    private const int Batch = 500;
    private const int InParallel = 16;
    private readonly string instance = Guid.NewGuid().ToString("N");

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var settings = options.Value;
        using var timer = new PeriodicTimer(settings.TakeOverCheckInterval, time);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                var overdue = await store.OverdueAsync(time.GetUtcNow() - settings.TakeOverAfter, Batch);
                await Parallel.ForEachAsync(overdue, new ParallelOptions { MaxDegreeOfParallelism = InParallel, CancellationToken = stoppingToken },
                    async (matchId, _) =>
                    {
                        if (await store.ClaimAsync(matchId, instance, settings.TakeOverAfter))
                        {
                            log.LogInformation("Taking over the overdue step of Ludo match {Match}", matchId);
                            await runner.OnDueAsync(matchId);
                        }
                    });
            }
            catch (Exception error) when (error is not OperationCanceledException)
            {
                log.LogError(error, "Looking for overdue Ludo matches failed; the next round tries again");
            }
        }
    }
}
