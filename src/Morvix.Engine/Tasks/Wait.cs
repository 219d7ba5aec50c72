namespace Morvix.Engine.Tasks;

/// <summary>What a task waits for before its next step. Yield one from a task's iterator.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, Until, DotNetTask, Nested, Handle }

    internal readonly Kind What;
    internal readonly long Ticks;
    internal readonly object? Target;

    private Wait(Kind what, long ticks, object? target)
    {
        What = what;
        Ticks = ticks;
        Target = target;
    }

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume on the first frame at least this many seconds from now.</summary>
    public static Wait Seconds(double seconds) =>
        new(Kind.Seconds, TimeSpan.FromSeconds(Math.Max(0, seconds)).Ticks, null);

    /// <summary>Resume on the first later frame where the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0, condition);

    /// <summary>Resume on the first frame after the .NET task has finished in any state (the task may have faulted).</summary>
    public static Wait For(Task task) => new(Kind.DotNetTask, 0, task);

    /// <summary>Run a nested routine at once as part of this task; resume when it ends.</summary>
    public static Wait For(IEnumerator<Wait> routine) => new(Kind.Nested, 0, routine);

    /// <summary>Resume on the first frame after another task has ended.</summary>
    public static Wait For(TaskHandle other) => new(Kind.Handle, 0, other);
}
