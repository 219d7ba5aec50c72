using Morvix.Testing;

namespace Morvix.Engine.Tests;

public sealed class HeadlessHostTests
{
    [Theory]
    [InlineData(20, 2, 2)]   // engine time ends the wait long before the real time does
    [InlineData(0.2, 600, 0)] // real time ends it; the engine has run at least one frame
    public async Task RunUntilAsync_gives_up_at_the_first_of_its_real_and_engine_limits(double realSeconds, double engineSeconds, double minEngineSeconds)
    {
        using var host = new HeadlessHost();
        var started = Environment.TickCount64;

        Assert.False(await host.RunUntilAsync(() => false, realSeconds, engineSeconds));

        Assert.InRange(host.Engine.Time, minEngineSeconds, engineSeconds + 1.0 / host.Engine.TargetFrameRate);
        Assert.True(Environment.TickCount64 - started < realSeconds * 1000 + 5000);
    }
}
