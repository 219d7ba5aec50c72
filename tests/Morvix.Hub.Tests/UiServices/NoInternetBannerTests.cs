/*
 * Switches the no-internet banner on and off through CheckInternetConnection and follows its life
 * on the canvas. Hiding only deactivates the banner and starts a 5 second countdown to its
 * deletion, which the tests cross by running the host's clock. A show within that time brings the
 * same object back, while a later one makes a new banner.
 */
using Morvix.Hub.UiServices.Templates;

namespace Morvix.Hub.Tests.UiServices;

public sealed class NoInternetBannerTests : IDisposable
{
    private readonly UiHub ui = new();

    public NoInternetBannerTests() => ui.GoToLogin();

    public void Dispose() => ui.Dispose();

    private void Check(bool noInternet)
    {
        // The flag must be set before the check, which reads it to decide between showing and
        // hiding.
        ui.UI.tmp_noInternet = noInternet;
        ui.UI.CheckInternetConnection();
    }

    [Fact]
    public void The_banner_shows_and_is_deleted_5_seconds_after_it_is_hidden()
    {
        Check(true);
        var banner = ui.UI.noInternetUI!;
        Assert.True(banner.ActiveInHierarchy);
        Assert.Equal(NoInternetTemplate.Name, banner.Name);

        Check(false);
        Assert.False(banner.ActiveSelf);
        ui.Hub.Host.RunFor(4.9);
        Assert.False(banner.IsDestroyed);
        ui.Hub.Host.RunFor(0.2);
        Assert.True(banner.IsDestroyed);

        Check(true);
        Assert.NotSame(banner, ui.UI.noInternetUI);
    }

    [Fact]
    public void Shown_again_within_5_seconds_the_same_banner_returns_and_is_not_deleted()
    {
        Check(true);
        var banner = ui.UI.noInternetUI!;
        Check(false);
        ui.Hub.Host.RunFor(3);

        Check(true);
        // The deletion started by the hide would fall due 2 seconds into this run, so a banner
        // still there after 10 shows that the second show called it off.
        ui.Hub.Host.RunFor(10);

        Assert.Same(banner, ui.UI.noInternetUI);
        Assert.True(banner.ActiveInHierarchy);
    }

    [Fact]
    public void Hiding_without_a_banner_does_nothing()
    {
        Check(false);
        Assert.Null(ui.UI.noInternetUI);
    }

    [Fact]
    public void After_a_scene_change_a_new_banner_is_made_under_the_new_canvas()
    {
        Check(true);
        var old = ui.UI.noInternetUI!;
        ui.Hub.GameManager.StartMenuScene();

        Check(true);

        Assert.True(old.IsDestroyed);
        Assert.Same(ui.Canvas, ui.UI.noInternetUI!.Parent);
    }
}
