namespace Morvix.Hub.Api.Records;

/// <summary>One task with its progress.</summary>
public sealed class GetTaskStatusData
{
    public CoinType RewardType { get; set; }
    public TaskType TaskType { get; set; }
    public int Reward { get; set; }

    /// <summary>The goal.</summary>
    public int OutOF { get; set; }

    /// <summary>Progress towards the goal.</summary>
    public int Completed { get; set; }

    public bool Claimed { get; set; }
}
