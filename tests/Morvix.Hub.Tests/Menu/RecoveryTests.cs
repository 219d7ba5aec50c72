/*
 * Takes the server away or makes it fail, during start-up and during balance polls, and checks
 * what the player sees and that the menu recovers. RealServer is stopped and started for the
 * unreachable cases, while ScriptedServer queues 500 answers for the error cases. A start-up that
 * gets errors shows a dialog, whereas an unreachable server or a failed poll shows the banner. The
 * order of scripted answers decides which try succeeds, so adding one shifts the expected request
 * counts.
 */
using Morvix.Hub.Menu;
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
        // The guest signs in while the server still runs, because the tokens come from it.
        var (access, refresh, userId) = await server.SignInGuestAsync();
        await server.StopAsync();

        hub.Open(server.BaseUrl, access, refresh, userId);
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.BannerShown));
        Assert.False(hub.LoadingShown);
        // Ten seconds without a server must neither hide the banner nor let the start-up finish.
        hub.Hub.Host.RunFor(10);
        Assert.True(hub.BannerShown);
        Assert.False(hub.Menu.DailyRewardPanel.ActiveSelf);

        // The server returns on the same port with the same database, so the base URL and the
        // guest's tokens still hold.
        await server.StartAgainAsync();

        Assert.True(await hub.UntilReadyAsync());
        Assert.False(hub.BannerShown);
        Assert.False(hub.LoadingShown);
        Assert.NotEqual("", hub.Menu.NameText.Text);
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.Menu.TokenText.Text == "100"));
    }

    [Fact]
    public async Task A_server_that_keeps_failing_gets_one_dialog_with_retry_and_slower_tries_not_a_toast_every_5_seconds()
    {
        await using var server = await ScriptedServer.StartAsync();
        // Three failures come before the good answer of StartUp, so the fourth request for the
        // game details is the first to succeed.
        for (var i = 0; i < 3; i++) server.Envelope(MenuScript.Details, 500);
        for (var i = 0; i < 10; i++) server.Answer("", "");
        server.StartUp();
        hub.Open(server.BaseUrl);

        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.DialogTitle != null));
        Assert.Equal(MenuSceneManager.StartupFailedTitle, hub.DialogTitle);
        Assert.Equal(MenuSceneManager.NoReasonGiven, hub.DialogText("Description"));
        Assert.Equal((MenuSceneManager.RetryCaption, MenuSceneManager.CloseCaption),
            (hub.DialogText("ConfirmButton/Text"), hub.DialogText("CancelButton/Text")));
        Assert.False(hub.LoadingShown);

        // Tries after 5 then 10 seconds: three answers in 15 seconds, and still the one dialog.
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => server.RequestsTo(MenuScript.Details).Count == 3));
        // After the third failure the pause is 20 seconds, so one more second must not bring a
        // fourth request.
        hub.Hub.Host.RunFor(1);
        Assert.Equal(3, server.RequestsTo(MenuScript.Details).Count);
        Assert.Empty(hub.Ui.Shown(ToastTemplate.Name));
        // Three failures but one log line: the later ones keep the open dialog instead of showing
        // it anew.
        Assert.Single(hub.Hub.Host.Logs.Lines, l => l.Message.StartsWith("Show Dialogue: " + MenuSceneManager.StartupFailedTitle));

        // The confirm button carries the retry caption. Its request is the fourth, which gets the
        // good answer, and the dialog closes without another click.
        hub.Ui.Driver.Click("Canvas/DialogueWindow/Window/ConfirmButton");
        Assert.True(await hub.UntilReadyAsync());
        Assert.Null(hub.DialogTitle);
        Assert.Equal(4, server.RequestsTo(MenuScript.Details).Count);
    }

    /// <summary>
    /// The pause is 5 seconds doubled for each further failure: 5, 10, 20, 40, then 80, which is
    /// held at 60. The case of 40 failures checks that the limit also holds for large counts.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 10)]
    [InlineData(3, 20)]
    [InlineData(5, 60)]
    [InlineData(40, 60)]
    public void The_pause_between_tries_doubles_up_to_a_minute(int failures, double seconds) =>
        Assert.Equal(seconds, MenuSceneManager.RetryDelayAfter(failures));

    [Fact]
    public async Task A_failed_balance_poll_says_the_server_answered_an_error_and_goes_as_soon_as_it_answers()
    {
        await using var server = await ScriptedServer.StartAsync();
        // The balance answers are used in order: 1, then two errors, then 2. The start-up takes
        // the first, so the next poll is the one that fails.
        server.GameDetails().UserDetails().Balances(1, 1).Envelope(MenuScript.Balance, 500, message: "Database busy")
            .Envelope(MenuScript.Balance, 500).Balances(2, 2);
        for (var i = 0; i < 10; i++) server.Answer("", "");
        hub.Open(server.BaseUrl);
        Assert.True(await hub.UntilReadyAsync());
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.Menu.TokenText.Text == "1"));

        // Moves the poll counter close to its 65-second mark, so the next poll comes soon.
        hub.Game.Syncbalance = 60;
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.BannerShown));
        Assert.Equal(MenuSceneManager.ServerErrorMessage, hub.BannerText);
        // A failed poll keeps the last known balance on screen.
        Assert.Equal("1", hub.Menu.TokenText.Text);

        // Asked again every 3 seconds, not at the next 65-second poll.
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.Menu.TokenText.Text == "2", 20));
        // The second error has been used up by then as well, so the banner goes with the first
        // good answer and not with the first repeat.
        Assert.False(hub.BannerShown);
        // Below 60 shows that the counter has started over after the successful poll.
        Assert.True(hub.Game.Syncbalance < 60);
    }

    [Fact]
    public async Task A_balance_poll_against_a_stopped_server_says_it_cannot_be_reached_until_it_is_back()
    {
        await using var server = await RealServer.StartAsync();
        var (access, refresh, userId) = await server.SignInGuestAsync();
        hub.Open(server.BaseUrl, access, refresh, userId);
        Assert.True(await hub.UntilReadyAsync());
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.Menu.TokenText.Text == "100"));
        await server.StopAsync();

        // Brings the next poll forward, now with nothing listening on the port, which must give
        // the unreachable text and not the server error one.
        hub.Game.Syncbalance = 60;
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => hub.BannerShown));
        Assert.Equal(MenuSceneManager.UnreachableMessage, hub.BannerText);

        await server.StartAgainAsync();
        Assert.True(await hub.Hub.Host.RunUntilAsync(() => !hub.BannerShown, 20));
    }
}
