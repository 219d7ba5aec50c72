/*
 * Tests the behaviours that add a click sound to a button and that block a quick second tap. The
 * constructor opens the login scene and puts one counting button on its canvas; the tests attach
 * behaviours to it, click through the UI driver and move the fake clock. Handler calls and
 * recorded one-shot sounds are counted separately, so a click can be checked for both effects.
 */
using Microsoft.Extensions.Logging;
using Morvix.Engine.UI;
using Morvix.Hub.Sound;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Tests.UiServices;

public sealed class ButtonBehaviourTests : IDisposable
{
    private readonly UiHub ui = new();
    private readonly Button button;
    private int clicks;

    public ButtonBehaviourTests()
    {
        ui.GoToLogin();
        button = UiKitProbe.ButtonUnder(ui.Canvas);
        button.OnClick.AddHandler(() => clicks++);
    }

    public void Dispose() => ui.Dispose();

    private int ClickSounds => ui.Effects.OneShots.Count(c => c.Name == "click");

    private void Click() => ui.Driver.Click(button.Object);

    [Fact]
    public void A_button_with_both_behaviours_clicks_audibly_then_refuses_taps_for_2_seconds()
    {
        button.Object.AddBehaviour<PlayClickSound>();
        button.Object.AddBehaviour<PreventSecondClick>();
        ui.Hub.Host.StepFrames();

        // The first tap counts and sounds, and the button is already disabled when the click
        // returns.
        Click();
        Assert.Equal((1, 1, false), (clicks, ClickSounds, button.Interactable));

        // At 1.9 s the tap is refused and makes no sound either.
        ui.Hub.Host.RunFor(1.9);
        Click();
        Assert.Equal((1, 1), (clicks, ClickSounds));

        // 2.1 s after the first tap the button works again, so the refused tap did not restart the
        // wait.
        ui.Hub.Host.RunFor(0.2);
        Click();
        Assert.Equal((2, 2), (clicks, ClickSounds));
    }

    [Fact]
    public void A_guard_that_is_turned_off_never_disables_the_button()
    {
        button.Object.AddBehaviour<PreventSecondClick>().isPreventEnabled = false;
        ui.Hub.Host.StepFrames();

        Click();
        Click();

        Assert.Equal(2, clicks);
        Assert.True(button.Interactable);
    }

    [Fact]
    public void A_button_hidden_while_refusing_taps_works_again_when_shown()
    {
        button.Object.AddBehaviour<PreventSecondClick>();
        ui.Hub.Host.StepFrames();
        Click();

        // Hidden during the refusal and shown after 3 s, the button must not come back disabled.
        button.Object.SetActive(false);
        ui.Hub.Host.RunFor(3);
        button.Object.SetActive(true);
        Click();

        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_click_sound_is_attached_once_however_often_the_button_is_shown_again()
    {
        button.Object.AddBehaviour<PlayClickSound>();
        // A handler added at each showing would pile up here, and one click would then play
        // several sounds.
        for (var i = 0; i < 3; i++)
        {
            button.Object.SetActive(false);
            button.Object.SetActive(true);
        }

        Click();

        Assert.Equal(1, ClickSounds);
    }

    [Fact]
    public void A_click_before_the_sound_object_registered_only_warns()
    {
        // Fetched before soundManager is cleared, so the later check reads this same sound source.
        var effects = ui.Effects;
        ui.Hub.GameManager.soundManager = null;
        button.Object.AddBehaviour<PlayClickSound>();

        Click();

        Assert.Equal(1, clicks);
        Assert.Empty(effects.OneShots);
        Assert.True(ui.Hub.Host.Logs.Contains(LogLevel.Warning, "SoundManager is not initialized to play click sound."));
    }
}
