using Morvix.Hub.UiServices.Templates;

namespace Morvix.Hub.Tests.Menu;

/// <summary>A server that is away or failing never leaves the player stuck: the menu says so and carries on by itself.</summary>
public sealed class RecoveryTests : IDisposable
{
    private readonly MenuHub hub = new();

    public void Dispose() => hub.Dispose();

    [Fact]
    public async Task A_menu_started_while_the_real_server_is_down_completes_once_it_is_back()
    {
        await using var server = await RealServer.StartAsync();
        var (access, refresh, userId) = await server.SignInGuestAsync();
        await server.StopAsync();

        hub.Open(server.BaseUrl, access, refresh, userId);
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.BannerShown));
        Assert.False(hub.LoadingShown);
        hub.Hub.Host.RunFor(10);
        Assert.True(hub.BannerShown);
        Assert.False(hub.Menu.DailyRewardPanel.ActiveSelf);

        await server.StartAgainAsync();

        Assert.True(await hub.UntilReadyAsync());
        Assert.False(hub.BannerShown);
        Assert.False(hub.LoadingShown);
        Assert.NotEqual("", hub.Menu.NameText.Text);
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.Menu.TokenText.Text == "100"));
    }

    [Fact]
    public async Task A_server_that_answers_but_fails_the_request_gets_a_toast_and_a_retry()
    {
        await using var server = await ScriptedServer.StartAsync();
        server.Answer(MenuScript.Details, "", httpStatus: 503).Answer("", "");
        server.StartUp();
        hub.Open(server.BaseUrl);

        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.Ui.Shown(ToastTemplate.Name).Length > 0));
        Assert.False(hub.BannerShown);
        Assert.False(hub.LoadingShown);

        Assert.True(await hub.UntilReadyAsync());
        Assert.Equal(2, server.RequestsTo(MenuScript.Details).Count);
    }

    [Fact]
    public async Task A_failed_balance_poll_shows_the_banner_until_a_poll_succeeds()
    {
        await using var server = await ScriptedServer.StartAsync();
        server.GameDetails().UserDetails().Balances(1, 1).Answer(MenuScript.Balance, "", httpStatus: 500).Balances(2, 2);
        hub.Open(server.BaseUrl);
        Assert.True(await hub.UntilReadyAsync());
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.Menu.TokenText.Text == "1"));

        hub.Game.Syncbalance = 60;
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.BannerShown));
        Assert.Equal("1", hub.Menu.TokenText.Text);

        hub.Game.Syncbalance = 60;
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.Menu.TokenText.Text == "2"));
        Assert.False(hub.BannerShown);
    }
}
