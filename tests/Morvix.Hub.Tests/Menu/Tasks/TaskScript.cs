/*
 * Builds the JSON that task tests feed to the scripted server: Task writes one entry, Tasks wraps
 * any number of them as the status list, and Prize writes the reward of a claim.
 */
using Morvix.Hub.Menu.Tasks;

namespace Morvix.Hub.Tests.Menu.Tasks;

/// <summary>Scripted answers of the task endpoints.</summary>
public static class TaskScript
{
    public const string Status = TaskScreenManager.TasksStatusPath;
    public const string Claim = TaskScreenManager.ClaimPath;

    /// <summary>One task as the server writes it.</summary>
    public static string Task(int completed, int outOf, bool claimed = false, int taskType = 1, int rewardType = 1, int reward = 500) =>
        $"{{\"RewardType\":{rewardType},\"TaskType\":{taskType},\"Reward\":{reward},\"OutOF\":{outOf},\"Completed\":{completed},\"Claimed\":{(claimed ? "true" : "false")}}}";

    public static ScriptedServer Tasks(this ScriptedServer server, params string[] tasks) =>
        server.Envelope(Status, 200, "[" + string.Join(",", tasks) + "]");

    /// <summary>
    /// Goes through Answer with the envelope written out by hand, because holdUntil has to be
    /// passed along to keep the reply back until that task completes.
    /// </summary>
    public static ScriptedServer Prize(this ScriptedServer server, int coinType, int amount, Task? holdUntil = null) =>
        server.Answer(Claim, $"{{\"StatusCode\":200,\"Data\":{{\"CoinType\":{coinType},\"CoinAmount\":{amount}}}}}", holdUntil: holdUntil);
}
