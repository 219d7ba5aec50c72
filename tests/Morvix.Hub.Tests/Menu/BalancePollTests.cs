namespace Morvix.Hub.Tests.Menu;

/// <summary>The balance poll on the fake clock: the first tick fetches, then every 65 seconds, or at the next tick after a raise.</summary>
public sealed class BalancePollTests : IAsyncLifetime
{
    private readonly MenuHub hub = new();
    private ScriptedServer server = null!;
    private DateTimeOffset firstTick;

    public async Task InitializeAsync()
    {
        server = await ScriptedServer.StartAsync();
        server.StartUp(tokens: 1500000, coins: 2500);
    }

    public async Task DisposeAsync()
    {
        hub.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>Balance requests the server got, after a real pause long enough for one started to arrive.</summary>
    private async Task<int> Fetches(int expected)
    {
        for (var i = 0; i < 50 && server.RequestsTo(MenuScript.Balance).Count < expected; i++) await Task.Delay(10);
        return server.RequestsTo(MenuScript.Balance).Count;
    }

    /// <summary>Steps the engine until this many seconds after the poll's first tick.</summary>
    private void RunTo(double seconds) =>
        hub.Hub.Host.RunFor(seconds - (hub.Hub.Host.Clock.GetUtcNow() - firstTick).TotalSeconds);

    [Fact]
    public async Task Fetches_at_once_then_every_65_seconds_and_at_the_next_tick_after_a_raise_of_65()
    {
        hub.Open(server.BaseUrl);
        // Returns right after the frame in which the start-up began the poll, whose first tick fetched.
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.Game.userDetails != null && hub.Game.Syncbalance == 0));
        firstTick = hub.Hub.Host.Clock.GetUtcNow();
        Assert.Equal(1, await Fetches(1));
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.Menu.TokenText.Text == "1.5M" && hub.Menu.CoinText.Text == "2.5K"));

        RunTo(64.9);
        Assert.Equal(1, await Fetches(2));
        RunTo(65.1);
        Assert.Equal(2, await Fetches(2));

        RunTo(67);
        hub.Game.Syncbalance += 65;
        RunTo(69.9);
        Assert.Equal(2, await Fetches(3));
        RunTo(70.1);
        Assert.Equal(3, await Fetches(3));

        // Back to the regular pace from that fetch.
        RunTo(134.9);
        Assert.Equal(3, await Fetches(4));
        RunTo(135.1);
        Assert.Equal(4, await Fetches(4));
    }
}
