/*
 * Follows the hub from start to quit on a headless host: base URL, splash, scene changes, the
 * single GameManager, pause and quit. A TestHub starts the application, and the tests then step
 * frames or call methods and look at the scene name, the log and the static StaticStrings. Frames
 * are stepped by hand, so timing is counted in frames at 30 per second. Because the base URL and
 * GameManager.Instance are static, what a test needs from them must be set in the right order
 * around building its hub.
 */
using Microsoft.Extensions.Logging;
using Morvix.Hub.App;

namespace Morvix.Hub.Tests.App;

public sealed class StartupTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_application_object_fixes_30_frames_and_chooses_the_base_url_of_the_build(bool dev)
    {
        // Must come before the hub is built, since the application object picks the URL as it
        // starts.
        StaticStrings.DEV = dev;
        using var hub = new TestHub();

        Assert.Equal(30, hub.Host.Engine.TargetFrameRate);
        Assert.Equal(dev ? BuildSettings.DevelopmentBaseUrl : BuildSettings.ProductionBaseUrl, StaticStrings.BASE_URL);
        Assert.Equal("http://127.0.0.1:5080/", BuildSettings.DevelopmentBaseUrl);
        Assert.EndsWith("/", BuildSettings.ProductionBaseUrl);
    }

    [Fact]
    public void The_splash_gives_way_to_the_login_scene_3_seconds_after_the_first_frame_and_the_application_object_stays()
    {
        using var hub = new TestHub();
        var gameManager = hub.GameManager;
        Assert.Equal(SceneNames.Splash, hub.SceneName);
        // SingleOrDefault throws when two roots have this name, so the line also rules out a
        // second canvas.
        Assert.NotNull(hub.Host.Engine.CurrentScene.Roots.SingleOrDefault(r => r.Name == SceneNames.Canvas));

        hub.Host.StepFrames(90); // the first frame, then 89 more: 2.97 s after it
        Assert.Equal(SceneNames.Splash, hub.SceneName);
        // The 91st frame comes 90 frames after the first, and 90 / 30 is exactly 3 seconds.
        hub.Host.StepFrames(1);
        Assert.Equal(GameManager.LoginSceneName, hub.SceneName);

        Assert.Same(gameManager, GameManager.Instance);
        Assert.False(gameManager.Object.IsDestroyed);
        Assert.Same(gameManager.Object, hub.Host.Engine.Find("GameManager"));
        Assert.NotNull(hub.Host.Engine.Find(SceneNames.Canvas));
    }

    [Theory]
    [InlineData("StartMenuScene", "MenuScene")]
    [InlineData("StartGameScene", "GameScene")]
    [InlineData("StartLoginScene", "LoginScene")]
    public void Each_scene_change_keeps_the_application_object(string method, string scene)
    {
        using var hub = new TestHub();
        // The methods are found by name, so renaming one breaks this test only when it runs. No
        // frame is stepped afterwards: the new scene must be current as soon as the call returns.
        typeof(GameManager).GetMethod(method)!.Invoke(hub.GameManager, null);
        Assert.Equal(scene, hub.SceneName);
        Assert.NotNull(hub.Host.Engine.Find(SceneNames.Canvas));
        Assert.False(hub.GameManager.Object.IsDestroyed);
    }

    /// <summary>
    /// The value may follow as the next argument or after an equals sign, and options not known
    /// here are passed over. A missing final slash is added.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--base-url", "http://127.0.0.1:7001" }, "http://127.0.0.1:7001/")]
    [InlineData(new[] { "--fullscreen", "--base-url=http://10.0.0.5/hub/" }, "http://10.0.0.5/hub/")]
    public void A_base_url_option_replaces_the_build_one(string[] args, string expected)
    {
        using var hub = new TestHub(HubOptions.Parse(args));
        Assert.Equal(expected, StaticStrings.BASE_URL);
    }

    [Fact]
    public void An_empty_base_url_option_is_refused_and_the_build_one_stays()
    {
        // An empty value differs from an absent option: it is still tried, refused with an error
        // in the log, and the build's URL remains. An absent option leaves BaseUrl null.
        using var hub = new TestHub(HubOptions.Parse(["--base-url="]));
        Assert.Equal(BuildSettings.ProductionBaseUrl, StaticStrings.BASE_URL);
        Assert.True(hub.Host.Logs.Contains(LogLevel.Error, "Base URL cannot be null or empty"));
    }

    [Fact]
    public void No_option_leaves_the_base_url_to_the_build() => Assert.Null(HubOptions.Parse(["--other", "x"]).BaseUrl);

    [Theory]
    [InlineData("http://server/root", "http://server/root/")]
    [InlineData("http://server/root/", "http://server/root/")]
    public void SetBaseURL_ends_the_address_with_a_slash(string url, string stored)
    {
        StaticStrings.SetBaseURL(url);
        Assert.Equal(stored, StaticStrings.BASE_URL);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void SetBaseURL_refuses_an_empty_value_and_keeps_the_previous_one(string? url)
    {
        // The hub is needed for its log, where the refusal is reported; the URL itself is static.
        using var hub = new TestHub();
        StaticStrings.SetBaseURL("http://kept/");
        StaticStrings.SetBaseURL(url);
        Assert.Equal("http://kept/", StaticStrings.BASE_URL);
        Assert.True(hub.Host.Logs.Contains(LogLevel.Error, "Base URL cannot be null or empty"));
    }

    [Fact]
    public void A_second_application_object_destroys_itself_and_the_first_keeps_its_fields()
    {
        using var hub = new TestHub();
        var first = hub.GameManager;
        first.JWT_TOKEN = "kept";
        first.Syncbalance = 65;

        // The duplicate is destroyed while it is being added, before any frame runs. The first
        // object has values unlike its defaults, so a reset or a takeover by the second would
        // show.
        var second = hub.Host.Engine.CreateObject("GameManager2").AddBehaviour<GameManager>();

        Assert.True(second.Object.IsDestroyed);
        Assert.Same(first, GameManager.Instance);
        Assert.Equal("kept", first.JWT_TOKEN);
        Assert.Equal(65, first.Syncbalance);
        Assert.False(first.Object.IsDestroyed);
    }

    [Fact]
    public void The_fields_start_as_declared()
    {
        using var hub = new TestHub();
        var gm = hub.GameManager;
        Assert.Equal(("math", "", "", 0), (gm.LastClickedGameName, gm.JWT_TOKEN, gm.USER_ID, gm.Syncbalance));
        Assert.Null(gm.gameSettings);
        Assert.Null(gm.userDetails);
        // Null means not loaded yet, so code that uses these three early must allow for it.
        Assert.Null(gm.cacheMeta);
        Assert.Equal("ImageCacheMetaMorvix", GameManager.CacheMetaKey);
    }

    [Fact]
    public void A_pause_and_a_resume_only_log_two_lines()
    {
        using var hub = new TestHub();
        // One frame is run and the log emptied so that start-up lines stay out of it; the
        // comparison below covers the entire log.
        hub.Host.StepFrames();
        hub.Host.Logs.Clear();

        hub.Host.Engine.Pause(true);
        hub.Host.Engine.Pause(false);

        Assert.Equal(["Application paused", "Application resumed"], hub.Host.Logs.Lines.Select(l => l.Message));
        Assert.All(hub.Host.Logs.Lines, l => Assert.Equal(LogLevel.Information, l.Level));
        Assert.Equal(SceneNames.Splash, hub.SceneName);
    }

    [Fact]
    public void QuitApplication_closes_the_hub()
    {
        using var hub = new TestHub();
        var quit = false;
        // The handler is attached before the call, because the request is expected during it and
        // no frame is stepped afterwards.
        hub.Host.Engine.QuitRequested += () => quit = true;
        hub.GameManager.QuitApplication();
        Assert.True(quit);
    }
}
