namespace Morvix.Server.Domain.Tasks;

/// <summary>The task list (section "Tasks"), in the order the hub shows and claims them.</summary>
public sealed class TaskOptions
{
    public const string Section = "Tasks";

    public List<TaskDefinition> List { get; set; } = [];
}
