/*
 * Connects to a real automation server and checks how it treats clients that fail to authenticate:
 * the answer, the delay, the lockout and what is logged. Start launches the server with short
 * limits and returns its port, AutomationClient plays the other side, and the memory logger keeps
 * the lines for the checks. The server writes its closing summary when disposed, so the test of
 * that summary disposes it before reading the log.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Morvix.Desktop.Automation;
using Morvix.Engine.Logging;

namespace Morvix.Desktop.Tests.Window;

/// <summary>The automation port against clients that do not know the key, on a real loopback socket.</summary>
public sealed class AutomationServerTests : IDisposable
{
    private const string Key = "the-right-key-0123456789";
    private readonly MemoryLoggerProvider logs = new();
    private AutomationServer? server;

    /// <summary>
    /// The delay doubles with each failure up to the maximum: 60, 120, 240 and 480 ms, then 480
    /// again for the fifth, which also starts the lockout.
    /// </summary>
    private static readonly AutomationLimits QuickLimits = new()
    {
        AuthTimeout = TimeSpan.FromMilliseconds(500),
        FirstFailureDelay = TimeSpan.FromMilliseconds(60),
        MaxFailureDelay = TimeSpan.FromMilliseconds(480),
        FailuresBeforeLockout = 5,
        Lockout = TimeSpan.FromSeconds(2),
    };

    private int Start(AutomationLimits limits)
    {
        // Port 0 lets the system choose a free port, so the real number has to be read from the
        // server afterwards.
        server = AutomationServer.StartIfAsked(new DesktopOptions { AutomationPort = 0, AutomationKey = Key },
            logs.CreateLogger("Automation"), limits);
        return server!.Port;
    }

    private int RefusalLines => logs.Messages(LogLevel.Warning).Count(m => m.StartsWith("Automation connection refused", StringComparison.Ordinal));

    /// <summary>
    /// The cases fail at different depths: not JSON, another command, no key, a key that is a
    /// number and not text, and JSON that isn't an object.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("""{"command":"tree"}""")]
    [InlineData("""{"command":"auth"}""")]
    [InlineData("""{"command":"auth","key":12345678901234567890}""")]
    [InlineData("[1,2]")]
    public async Task A_connection_whose_first_line_is_not_an_auth_request_is_answered_unauthorized_and_closed(string firstLine)
    {
        using var client = await AutomationClient.Connect(Start(QuickLimits));

        var reply = await client.SendLine(firstLine);

        Assert.Equal("unauthorized", (string?)reply?["error"]);
        Assert.True(await client.ClosedByPeer());
    }

    [Fact]
    public async Task A_connection_that_sends_nothing_is_closed_after_the_auth_time()
    {
        using var client = await AutomationClient.Connect(Start(QuickLimits));
        var time = Stopwatch.StartNew();

        Assert.True(await client.ClosedByPeer());
        // The lower bound of 400 ms allows for the clock starting after the connection was made,
        // when the server's 500 ms may already be running.
        Assert.InRange(time.Elapsed, QuickLimits.AuthTimeout * 0.8, QuickLimits.AuthTimeout + TimeSpan.FromSeconds(5));
        Assert.Equal(1, RefusalLines);
    }

    [Fact]
    public async Task Wrong_keys_are_answered_ever_more_slowly_then_even_the_right_key_is_refused_for_a_while_and_logged_once()
    {
        var port = Start(QuickLimits);
        var waits = new List<TimeSpan>();
        for (var i = 0; i < QuickLimits.FailuresBeforeLockout; i++)
        {
            using var guess = await AutomationClient.Connect(port);
            var time = Stopwatch.StartNew();
            Assert.Equal("unauthorized", (string?)(await guess.Send(new JsonObject { ["command"] = "auth", ["key"] = "guess-" + i }))?["error"]);
            waits.Add(time.Elapsed);
        }
        Assert.True(waits[0] >= QuickLimits.FirstFailureDelay * 0.9, $"first wait {waits[0]}");
        // The fourth wait is 60 ms times 8, or 480 ms, and a tenth is allowed for timing error, so
        // 432 ms passes.
        Assert.True(waits[3] >= QuickLimits.FirstFailureDelay * 8 * 0.9, $"fourth wait {waits[3]}");
        // Doubling again would give 960 ms; the maximum holds it at 480.
        Assert.True(waits[4] >= QuickLimits.MaxFailureDelay * 0.9, $"fifth wait {waits[4]}");

        // Locked: the right key is refused too, until the lockout has passed.
        using (var locked = await AutomationClient.Connect(port))
            Assert.Equal("unauthorized", (string?)(await locked.Send(new JsonObject { ["command"] = "auth", ["key"] = Key }))?["error"]);
        // The extra 200 ms puts the next attempt clearly past the two-second lockout.
        await Task.Delay(QuickLimits.Lockout + TimeSpan.FromMilliseconds(200));
        using (var later = await AutomationClient.Connect(port))
            Assert.True((bool?)(await later.Send(new JsonObject { ["command"] = "auth", ["key"] = Key }))?["ok"]);

        // Six connections were refused, five guesses and the right key during the lockout, yet one
        // line was written; the other five appear in the summary below, which happens to equal
        // FailuresBeforeLockout.
        Assert.Equal(1, RefusalLines);
        Assert.Contains(logs.Messages(LogLevel.Warning), m => m.StartsWith("Automation refuses every key", StringComparison.Ordinal));
        // Dispose runs again when the test class is disposed, so the server has to accept a second
        // call.
        server!.Dispose();
        Assert.Contains($"Automation refused {QuickLimits.FailuresBeforeLockout} more connections after that", logs.Messages(LogLevel.Warning));
        // Neither the guesses nor the real key may reach the log, since a near miss would give
        // away most of the key.
        Assert.DoesNotContain(logs.Lines, l => l.Message.Contains("guess-", StringComparison.Ordinal) || l.Message.Contains(Key, StringComparison.Ordinal));
    }

    public void Dispose() => server?.Dispose();
}
