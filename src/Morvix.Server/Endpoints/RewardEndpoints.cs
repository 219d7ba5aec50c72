using Morvix.Server.Api;
using Morvix.Server.Domain.Daily;
using Morvix.Server.Domain.Tasks;

namespace Morvix.Server.Endpoints;

/// <summary>The daily reward and the tasks.</summary>
public static class RewardEndpoints
{
    public static void MapRewardEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapApi("get-user-daily-reward-status", async call =>
            ApiResponse.Ok(await call.Get<DailyRewardService>().GetStatusAsync(call.PlayerId, call.Aborted)));
        routes.MapApi("get-user-daily-reward", call => call.Get<DailyRewardService>().ClaimAsync(call.PlayerId, call.Aborted));
        routes.MapApi("get-user-tasks-status", async call =>
            ApiResponse.Ok(await call.Get<TaskService>().GetStatusAsync(call.PlayerId, call.Aborted)));
        routes.MapApi("get-user-tasks", call => call.Get<TaskService>().ClaimAsync(call.PlayerId, call.Aborted));
    }
}
