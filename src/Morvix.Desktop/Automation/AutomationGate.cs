using Microsoft.Extensions.Logging;

namespace Morvix.Desktop.Automation;

/// <summary>
/// Wrong keys and bad first lines on the automation port: each wrong key is answered more slowly,
/// a run of them locks the port for a while, and a burst of refusals is one line in the log.
/// Called from the connections' threads, hence the lock.
/// </summary>
internal sealed class AutomationGate(AutomationLimits limits, TimeProvider clock, ILogger log)
{
    private readonly object gate = new();
    private int failuresInARow;
    private DateTimeOffset lockedUntil = DateTimeOffset.MinValue;
    private DateTimeOffset burstStarted = DateTimeOffset.MinValue;
    private int unloggedInBurst;

    public bool IsLocked
    {
        get { lock (gate) return clock.GetUtcNow() < lockedUntil; }
    }

    /// <summary>A wrong key: how long to wait before answering it.</summary>
    public TimeSpan WrongKey()
    {
        lock (gate)
        {
            failuresInARow++;
            if (failuresInARow >= limits.FailuresBeforeLockout && clock.GetUtcNow() >= lockedUntil)
            {
                lockedUntil = clock.GetUtcNow() + limits.Lockout;
                log.LogWarning("Automation refuses every key for {Seconds:0} seconds after {Count} wrong keys",
                    limits.Lockout.TotalSeconds, failuresInARow);
            }
            var delay = limits.FirstFailureDelay * Math.Pow(2, Math.Min(failuresInARow - 1, 16));
            return delay < limits.MaxFailureDelay ? delay : limits.MaxFailureDelay;
        }
    }

    public void RightKey()
    {
        lock (gate) failuresInARow = 0;
    }

    /// <summary>Logs a refusal, or counts it when it belongs to a burst already logged.</summary>
    public void Refused(string reason)
    {
        lock (gate)
        {
            var now = clock.GetUtcNow();
            if (now - burstStarted < limits.LogBurstWindow)
            {
                unloggedInBurst++;
                return;
            }
            if (unloggedInBurst > 0)
                log.LogWarning("Automation refused {Count} more connections after that", unloggedInBurst);
            log.LogWarning("Automation connection refused: {Reason}", reason);
            burstStarted = now;
            unloggedInBurst = 0;
        }
    }

    /// <summary>The count of a burst not yet logged, at shutdown.</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (unloggedInBurst > 0) log.LogWarning("Automation refused {Count} more connections after that", unloggedInBurst);
            unloggedInBurst = 0;
        }
    }
}
