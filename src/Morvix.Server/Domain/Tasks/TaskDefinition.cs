namespace Morvix.Server.Domain.Tasks;

/// <summary>One configured task; <see cref="Id"/> names it in claims, so it must stay the same once players claim it.</summary>
public sealed class TaskDefinition
{
    public string Id { get; set; } = "";
    public TaskType Type { get; set; }
    public int Goal { get; set; } = 1;
    public int Reward { get; set; }
    public CoinType Currency { get; set; } = CoinType.Token;
}
