/*
 * Runs a refund round as soon as the service starts, then one per RefundCheckInterval until
 * shutdown. Rounds never overlap, because the next tick is awaited only after the current round
 * ends.
 */
using Microsoft.Extensions.Options;

namespace Morvix.Server.Ludo;

/// <summary>Looks for expired Ludo keys whose match never ended for them at a fixed interval and refunds them.</summary>
public sealed class LudoRefundJob(IServiceScopeFactory scopes, IOptions<LudoOptions> options, TimeProvider time,
    ILogger<LudoRefundJob> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.Value.RefundCheckInterval, time);
        do
        {
            try
            {
                // The job outlives any scope, so each round opens its own for the scoped
                // LudoRefunds and its database context.
                await using var scope = scopes.CreateAsyncScope();
                var refunded = await scope.ServiceProvider.GetRequiredService<LudoRefunds>().RefundExpiredAsync(stoppingToken);
                if (refunded > 0)
                {
                    log.LogInformation("Refunded {Count} Ludo fees of keys that expired without an end of their match", refunded);
                }
            }
            catch (Exception error) when (error is not OperationCanceledException)
            {
                log.LogError(error, "Refunding expired Ludo keys failed; the next round tries again");
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }
}
