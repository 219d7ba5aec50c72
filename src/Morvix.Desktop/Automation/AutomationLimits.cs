namespace Morvix.Desktop.Automation;

/// <summary>How the automation port treats connections that have not proven the key.</summary>
internal sealed record AutomationLimits
{
    /// <summary>A connection must send its auth request within this time.</summary>
    public TimeSpan AuthTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The answer to the first wrong key waits this long; every further one twice as long as the one before.</summary>
    public TimeSpan FirstFailureDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    public TimeSpan MaxFailureDelay { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>After this many wrong keys in a row every auth request is refused, the right key included...</summary>
    public int FailuresBeforeLockout { get; init; } = 10;

    /// <summary>...for this long.</summary>
    public TimeSpan Lockout { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Refusals closer together than this form one burst, logged once.</summary>
    public TimeSpan LogBurstWindow { get; init; } = TimeSpan.FromMinutes(1);
}
