namespace Morvix.Engine.Tasks;

public enum WorkState
{
    Running,
    Completed,
    /// <summary>Stopped by its handle, or its owner was hidden or destroyed.</summary>
    Cancelled,
    /// <summary>Replaced by a newer tween on the same property.</summary>
    Aborted,
    /// <summary>The code threw; the exception went to the log.</summary>
    Faulted,
}
