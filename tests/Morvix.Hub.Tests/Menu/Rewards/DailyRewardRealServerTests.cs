/*
 * Plays a guest's first daily claim through the menu against a running RealServer instead of
 * scripted answers. The test signs in over the server, opens the menu with those credentials, taps
 * twice and compares three views of the balance: the text on screen, the client's user details and
 * what the server itself reports.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Morvix.Engine.UI;

namespace Morvix.Hub.Tests.Menu.Rewards;

/// <summary>The calendar against the real server: its streak, its claim and its ledger.</summary>
public sealed class DailyRewardRealServerTests : IAsyncLifetime
{
    private readonly MenuHub hub = new();
    private RealServer server = null!;

    public async Task InitializeAsync() => server = await RealServer.StartAsync();

    public async Task DisposeAsync()
    {
        hub.Dispose();
        await server.DisposeAsync();
    }

    [Fact]
    public async Task A_guest_claims_day_one_with_two_quick_taps_and_the_server_pays_once()
    {
        var (access, refresh, userId) = await server.SignInGuestAsync("daily-device");
        hub.Open(server.BaseUrl, access, refresh, userId);
        Assert.True(await hub.UntilReadyAsync());
        var panel = hub.Menu.DailyRewardPanel.GetBehaviour<Hub.Menu.Rewards.DailyRewardPanelManager>()!;
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => panel.ClaimButton.ActiveSelf));
        Assert.Equal(Hub.Menu.Rewards.DailyRewardTileState.Claimable, panel.ItemObjects[0].State);
        var before = await TokenBalanceAsync(access, userId);
        // Client and server must agree before the claim, or the later sums would prove nothing.
        Assert.Equal(before, hub.Game.userDetails!.TokenBalance);

        var ui = new UIDriver(hub.Hub.Host.Engine);
        ui.Click("Canvas/DailyRewardPanel/Panel/ClaimButton");
        ui.Click("Canvas/DailyRewardPanel/Panel/ClaimButton");
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => !hub.Menu.DailyRewardPanel.ActiveSelf));
        // Day one pays 100. FormatAmount gives the text in the same form as the menu, so the
        // comparison holds for whatever balance the guest starts with.
        var final = hub.Game.FormatAmount(before + 100);
        Assert.True(hub.Hub.Host.RunUntil(() => hub.Menu.TokenText.Text == final, 4));

        // Both claims were answered by now or soon; the ledger holds one payment.
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.Game.userDetails!.TokenBalance == before + 100));
        // Real time for the second claim to be handled, so that a double payment would show in the
        // balance read next.
        await Task.Delay(300);
        Assert.Equal(before + 100, await TokenBalanceAsync(access, userId));
        Assert.NotEqual(Hub.Menu.Rewards.DailyRewardPanelManager.ClaimFailedTitle, hub.DialogTitle);
    }

    /// <summary>
    /// Asks the server over its own HttpClient, past the menu, so the result does not depend on
    /// what the client has counted or cached. The path is appended directly, so BaseUrl has to end
    /// with a slash.
    /// </summary>
    private async Task<long> TokenBalanceAsync(string access, string userId)
    {
        using var client = new HttpClient();
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", access);
        using var answer = await client.PostAsJsonAsync(server.BaseUrl + "api/ajax/get-user-balance", new Dictionary<string, string> { ["user_id"] = userId });
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("Data").GetProperty("TokenBalance").GetInt64();
    }
}
