/*
 * Drives the loading overlay through ShowGameLoading and checks what then stands on the canvas.
 * Each test gets its own headless hub, which the constructor moves past the splash to the login
 * scene with its empty canvas. Showing and hiding take effect at once, but the default text is
 * written on a frame, so the tests step the host before they read it. UIManager holds the overlay
 * object and its view in two separate fields, and the view can outlast the object it came from.
 */
using Microsoft.Extensions.Logging;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Tests.UiServices;

public sealed class LoadingOverlayTests : IDisposable
{
    private readonly UiHub ui = new();

    public LoadingOverlayTests() => ui.GoToLogin();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// False both for a hidden overlay and for one that was never made, because null does not equal
    /// true.
    /// </summary>
    private bool IsShown => ui.UI.gameLoadingObject?.ActiveInHierarchy == true;

    private string Text => ui.UI.loadingDialogue!.loadingText!.Text;

    [Fact]
    public void Two_shows_and_one_hide_leave_the_overlay_hidden()
    {
        ui.UI.ShowGameLoading(true);
        ui.UI.ShowGameLoading(true);
        Assert.Single(ui.Shown("GameLoading"));

        ui.UI.ShowGameLoading(false);

        Assert.False(IsShown);
    }

    [Fact]
    public void The_first_frame_says_Loading_unless_given_a_text_then_callers_texts_stay_and_each_hide_empties_it()
    {
        ui.UI.ShowGameLoading(true);
        ui.Hub.Host.StepFrames();
        Assert.Equal("Loading...", Text);
        ui.UI.ShowGameLoading(false);
        // With the old overlay destroyed, the next show builds a new one whose first frame is
        // still to come. The text given before that frame must win over the default.
        ui.UI.gameLoadingObject!.Destroy();

        ui.UI.ShowGameLoading(true);
        ui.UI.loadingDialogue!.ShowLoadingText("Verifying...");
        ui.Hub.Host.StepFrames();
        Assert.Equal("Verifying...", Text);

        ui.UI.loadingDialogue.ShowLoadingText("Opening...(40%)");
        ui.Hub.Host.StepFrames();
        Assert.Equal("Opening...(40%)", Text);

        ui.UI.ShowGameLoading(false);
        Assert.Equal("", Text);
        ui.UI.ShowGameLoading(true);
        ui.UI.loadingDialogue.ShowLoadingText("Opening...(2%)");
        ui.Hub.Host.StepFrames();
        Assert.Equal("Opening...(2%)", Text);

        // This overlay has already had its first frame, so the default text is not written again
        // and the text emptied by the hide stays empty.
        ui.UI.ShowGameLoading(false);
        ui.UI.ShowGameLoading(true);
        ui.Hub.Host.StepFrames();
        Assert.Equal("", Text);
    }

    [Fact]
    public void A_hide_without_an_overlay_does_nothing_and_logs_nothing()
    {
        ui.UI.ShowGameLoading(false);
        Assert.Null(ui.UI.gameLoadingObject);
        Assert.DoesNotContain(ui.Hub.Host.Logs.Lines, l => l.Category.Contains("UIManager"));
    }

    [Fact]
    public void The_overlay_covers_the_scene_and_swallows_clicks_meant_for_it()
    {
        var clicks = 0;
        var below = UiKitProbe.ButtonUnder(ui.Canvas);
        below.OnClick.AddHandler(() => clicks++);
        ui.UI.ShowGameLoading(true);

        // The overlay's background takes this click, so the count is still 0. Only the click after
        // the hide reaches the button and makes it 1.
        Assert.Equal("Background", ui.Driver.Click(below.Object)?.Name);
        ui.UI.ShowGameLoading(false);
        ui.Driver.Click(below.Object);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Without_a_canvas_the_overlay_is_not_made_and_the_request_is_abandoned()
    {
        ui.Canvas.SetActive(false);
        ui.UI.ShowGameLoading(true);
        Assert.Null(ui.UI.gameLoadingObject);
        Assert.True(ui.Hub.Host.Logs.Contains(LogLevel.Error, UIManager.CanvasMissing));
    }

    [Fact]
    public void A_template_without_a_view_is_kept_and_shown_later_while_hides_leave_every_text_alone()
    {
        ui.UI.ShowGameLoading(true);
        ui.Hub.Host.StepFrames();
        var earlierView = ui.UI.loadingDialogue!;
        ui.Hub.GameManager.StartMenuScene();
        // The template hands back an inactive object, so the test can see which show activates it.
        // The first show makes the object but stops at the missing view; the second finds the
        // object in place and activates it.
        ui.UI.gameLoadingTemplate = new("Bare", parent =>
        {
            var bare = parent.CreateChild("Bare");
            bare.SetActive(false);
            return bare;
        });

        ui.UI.ShowGameLoading(true);
        var bare = ui.UI.gameLoadingObject!;
        Assert.False(bare.ActiveSelf);
        Assert.Contains(ui.Hub.Host.Logs.Messages(LogLevel.Error), m => m.Contains("loading view is missing"));

        ui.UI.ShowGameLoading(true);
        Assert.True(bare.ActiveInHierarchy);
        ui.UI.ShowGameLoading(false);
        Assert.False(bare.ActiveSelf);
        // The view field still points at the view of the previous scene, since an overlay without
        // a view does not replace it.
        Assert.Same(earlierView, ui.UI.loadingDialogue);
    }

    [Fact]
    public void After_a_scene_change_the_next_show_makes_a_new_overlay_under_the_new_canvas()
    {
        ui.UI.ShowGameLoading(true);
        var old = ui.UI.gameLoadingObject!;
        ui.Hub.GameManager.StartMenuScene();

        ui.UI.ShowGameLoading(true);

        Assert.True(old.IsDestroyed);
        Assert.Same(ui.Canvas, ui.UI.gameLoadingObject!.Parent);
        Assert.True(IsShown);
    }
}
