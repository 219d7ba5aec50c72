/*
 * Runs a MenuHub against a local ScriptedServer and lets a test choose what the daily reward
 * status and claim endpoints answer. A test calls StartAsync, scripts answers with Status and
 * Prize, and then calls OpenAsync, which connects the menu and waits for the panel. The first
 * status answer has to be scripted before OpenAsync, because opening the menu already fetches it.
 */
using Morvix.Engine.Scenes;
using Morvix.Hub.Menu.Rewards;

namespace Morvix.Hub.Tests.Menu.Rewards;

/// <summary>The menu on a scripted server whose daily reward endpoints answer as each test says.</summary>
public sealed class DailyRewardHub : IAsyncDisposable
{
    public const string Amounts = "[100,150,200,250,300,400,1000]";

    private DailyRewardHub(ScriptedServer server) => Server = server;

    public MenuHub Hub { get; } = new();
    public ScriptedServer Server { get; }
    public DailyRewardPanelManager Panel => Hub.Menu.DailyRewardPanel.GetBehaviour<DailyRewardPanelManager>()!;
    public SceneObject PanelObject => Hub.Menu.DailyRewardPanel;
    public int StatusRequests => Server.RequestsTo(DailyRewardPanelManager.StatusPath).Count;
    public int ClaimRequests => Server.RequestsTo(DailyRewardPanelManager.ClaimPath).Count;

    public static async Task<DailyRewardHub> StartAsync(long tokens = 100, long coins = 0)
    {
        var server = await ScriptedServer.StartAsync();
        server.StartUp(tokens: tokens, coins: coins);
        return new DailyRewardHub(server);
    }

    /// <summary>
    /// Returns the same instance so that several answers can be scripted in a row. The amounts go
    /// into the JSON as raw text, so a test can pass fewer than seven.
    /// </summary>
    public DailyRewardHub Status(int completed, bool canClaim, string amounts = Amounts)
    {
        Server.Envelope(DailyRewardPanelManager.StatusPath, 200,
            $"{{\"Completed\":{completed},\"CoinAmounts\":{amounts},\"CanClaim\":{(canClaim ? "true" : "false")}}}");
        return this;
    }

    public DailyRewardHub Prize(int coinType, int amount, Task? holdUntil = null)
    {
        Server.Answer(DailyRewardPanelManager.ClaimPath,
            $"{{\"StatusCode\":200,\"Data\":{{\"CoinType\":{coinType},\"CoinAmount\":{amount}}}}}", holdUntil: holdUntil);
        return this;
    }

    /// <summary>Opens the menu and steps until the panel painted the first status answer.</summary>
    public async Task OpenAsync(DateTimeOffset? at = null)
    {
        if (at is { } time) Hub.Hub.Host.Clock.SetUtcNow(time);
        Hub.Open(Server.BaseUrl);
        Assert.True(await Hub.UntilReadyAsync());
        // A hidden panel ends the wait too, since a failed status fetch hides it without giving
        // the first tile a state.
        Assert.True(await Hub.Hub.Host.RunUntilAsync(() => Panel.ItemObjects[0].State != null || !PanelObject.ActiveSelf));
    }

    /// <summary>Steps until the server got this many status requests (they travel on real sockets).</summary>
    public Task<bool> UntilStatusRequestsAsync(int count) => Hub.Hub.Host.RunUntilAsync(() => StatusRequests >= count);

    /// <summary>
    /// Gives one letter per tile in day order, so CCGUUUU is two claimed days, a claimable one and
    /// four upcoming. An inactive tile gives a dash whatever its state, and an active tile without
    /// a state falls through to U.
    /// </summary>
    public string States => string.Concat(Panel.ItemObjects.Select(t => !t.Object.ActiveSelf ? '-' : t.State switch
    {
        DailyRewardTileState.Claimed => 'C',
        DailyRewardTileState.Claimable => 'G',
        _ => 'U',
    }));

    public async ValueTask DisposeAsync()
    {
        Hub.Dispose();
        await Server.DisposeAsync();
    }
}
