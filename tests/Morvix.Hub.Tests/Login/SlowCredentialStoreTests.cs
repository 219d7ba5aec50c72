/*
 * Keeps the credential store shut for as long as the test wants and checks what the login scene
 * shows before and after it opens. Each test registers a DeferredProtectedStorage whose callback
 * blocks on a TaskCompletionSource and then returns the hub's own secrets. This has to happen
 * before GoToLogin steps the first frames. With a stored sign-in the opening leads to the menu,
 * without one to the buttons.
 */
using Morvix.Desktop.Storage;
using Morvix.Engine.Platform;
using Morvix.Hub.App;
using Morvix.Hub.Login;

namespace Morvix.Hub.Tests.Login;

/// <summary>A credential store that takes its time to open (a keyring that does not answer) does not hold up the frame loop.</summary>
public sealed class SlowCredentialStoreTests
{
    private const string NewPair = """{"JWT_Token":"access-2","RefreshToken":"refresh-2","UserID":"42"}""";

    [Fact]
    public async Task While_the_store_opens_the_login_scene_keeps_running_and_shows_it_is_checking_the_sign_in()
    {
        await using var server = await ScriptedServer.StartAsync();
        server.Envelope(GameManager.RefreshTokenPath, 200, NewPair);
        using var login = new LoginHub(server.BaseUrl, ("access-1", "refresh-1", "42"));
        var opened = new TaskCompletionSource();
        login.Hub.Host.Engine.Services.Add<IProtectedStorage>(new DeferredProtectedStorage(() =>
        {
            // Blocks whichever thread opens the store until SetResult is called. If that were the
            // frame thread, GoToLogin could not finish.
            opened.Task.GetAwaiter().GetResult();
            return login.Hub.Secrets;
        }));

        // Frames go on being stepped while nothing answers: a wait for the store would block this run.
        await Task.Run(() =>
        {
            // Stepped on a pool thread so that WaitAsync can give up after 20 seconds; a blocked
            // frame then fails the test, it does not hang it.
            login.GoToLogin();
            login.Hub.Host.RunFor(5);
        }).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.True(login.Driver.Find(LoginScene.CheckingPath)?.ActiveInHierarchy);
        Assert.Contains(login.Driver.Describe(), n => n.Text == LoginSceneManager.CheckingText && n.Visible);
        Assert.False(login.ButtonsShown);
        Assert.Empty(server.RequestsTo(GameManager.RefreshTokenPath));

        opened.SetResult();
        Assert.True(await login.RunUntil(() => login.Hub.SceneName == GameManager.MenuSceneName));
        Assert.Equal("refresh-1", server.RequestsTo(GameManager.RefreshTokenPath)[0].Header("X-Refresh-Token"));
    }

    [Fact]
    public async Task A_store_that_opens_with_no_sign_in_gives_way_to_the_buttons()
    {
        await using var server = await ScriptedServer.StartAsync();
        using var login = new LoginHub(server.BaseUrl);
        var opened = new TaskCompletionSource();
        login.Hub.Host.Engine.Services.Add<IProtectedStorage>(new DeferredProtectedStorage(() =>
        {
            opened.Task.GetAwaiter().GetResult();
            return login.Hub.Secrets;
        }));
        await Task.Run(() => login.GoToLogin()).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.False(login.ButtonsShown);

        opened.SetResult();
        Assert.True(await login.RunUntil(() => login.ButtonsShown));
        // Assert.False fails on null too, so the checking notice must still exist in the scene and
        // be inactive.
        Assert.False(login.Driver.Find(LoginScene.CheckingPath)?.ActiveInHierarchy);
    }
}
