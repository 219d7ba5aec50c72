namespace Morvix.Server.Data.Entities;

/// <summary>A paid task; unique per player, task and period ("all" for Refer tasks, the reward day for Daily ones).</summary>
public sealed class TaskClaim
{
    public long Id { get; set; }
    public long PlayerId { get; set; }
    public required string TaskId { get; set; }
    public required string Period { get; set; }
    public DateTime ClaimedAt { get; set; }
}
