using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Morvix.Engine;
using Morvix.Engine.Logging;

namespace Morvix.Testing;

/// <summary>An engine without a window: frames are stepped by hand on a fake clock.</summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly ILoggerFactory loggerFactory;

    public HeadlessHost(DateTimeOffset? start = null)
    {
        Clock = new FakeTimeProvider(start ?? new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero));
        Logs = new MemoryLoggerProvider();
        loggerFactory = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Trace).AddProvider(Logs));
        Engine = new EngineHost(Clock, loggerFactory);
    }

    public FakeTimeProvider Clock { get; }
    public EngineHost Engine { get; }
    public MemoryLoggerProvider Logs { get; }

    private long elapsedTicks;

    /// <summary>
    /// Steps <paramref name="frames"/> frames on an exact grid of the target frame rate
    /// (30 frames are exactly one second), advancing the clock before each.
    /// </summary>
    public void StepFrames(int frames = 1)
    {
        for (var i = 0; i < frames; i++) AdvanceTo(NextGridPoint());
    }

    /// <summary>Steps frames for <paramref name="seconds"/>; the last frame is shortened to land exactly.</summary>
    public void RunFor(double seconds)
    {
        var end = elapsedTicks + TimeSpan.FromSeconds(seconds).Ticks;
        while (elapsedTicks < end) AdvanceTo(Math.Min(NextGridPoint(), end));
    }

    private long NextGridPoint()
    {
        var rate = Engine.TargetFrameRate;
        var index = elapsedTicks * rate / TimeSpan.TicksPerSecond;
        long point;
        do point = ++index * TimeSpan.TicksPerSecond / rate;
        while (point <= elapsedTicks);
        return point;
    }

    private void AdvanceTo(long ticks)
    {
        Clock.Advance(TimeSpan.FromTicks(ticks - elapsedTicks));
        elapsedTicks = ticks;
        Engine.Step();
    }

    /// <summary>Steps frames until the condition holds; false if it still fails after <paramref name="maxSeconds"/> of engine time.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var frames = (int)Math.Ceiling(maxSeconds * Engine.TargetFrameRate);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            StepFrames();
        }
        return condition();
    }

    /// <summary>
    /// Steps frames until the condition holds, pausing briefly in real time between frames so that
    /// real I/O (HTTP to a loopback server, files) can complete. False after <paramref name="realTimeoutSeconds"/>
    /// of real time or <paramref name="maxEngineSeconds"/> of engine time, whichever comes first, so a
    /// condition that never holds cannot run the fake clock on into timers the test did not mean to reach.
    /// </summary>
    public async Task<bool> RunUntilAsync(Func<bool> condition, double realTimeoutSeconds = 20, double maxEngineSeconds = 120)
    {
        var deadline = Environment.TickCount64 + (long)(realTimeoutSeconds * 1000);
        var engineEnd = elapsedTicks + TimeSpan.FromSeconds(maxEngineSeconds).Ticks;
        while (Environment.TickCount64 < deadline && elapsedTicks < engineEnd)
        {
            if (condition()) return true;
            StepFrames();
            await Task.Delay(2);
        }
        return condition();
    }

    public void Dispose() => loggerFactory.Dispose();
}
