/*
 * Binds the daily reward and the tasks to two calls each: a status call wraps the service's data
 * in Ok, while a claim call passes on the ApiResponse the service itself chose.
 */
using Morvix.Server.Api;
using Morvix.Server.Domain.Daily;
using Morvix.Server.Domain.Tasks;

namespace Morvix.Server.Endpoints;

/// <summary>The daily reward and the tasks.</summary>
public static class RewardEndpoints
{
    public static void MapRewardEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapApi<DailyRewardService>("get-user-daily-reward-status", async (call, daily) =>
            ApiResponse.Ok(await daily.GetStatusAsync(call.PlayerId, call.Aborted)));
        // Claims the reward, despite the "get" in its name.
        routes.MapApi<DailyRewardService>("get-user-daily-reward", (call, daily) => daily.ClaimAsync(call.PlayerId, call.Aborted));
        routes.MapApi<TaskService>("get-user-tasks-status", async (call, tasks) =>
            ApiResponse.Ok(await tasks.GetStatusAsync(call.PlayerId, call.Aborted)));
        routes.MapApi<TaskService>("get-user-tasks", (call, tasks) => tasks.ClaimAsync(call.PlayerId, call.Aborted));
    }
}
