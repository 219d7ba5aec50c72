/*
 * Checks which object a click reaches and whether a button reacts to it. Each test builds its own
 * fixture, places objects by their centre in window coordinates, sends clicks through the driver
 * or raw pointer events, and compares the object hit with what the handlers recorded. Objects
 * added later to the same parent lie on top, so the order of creation decides what covers what.
 */
using System.Numerics;
using Morvix.Engine.UI;

namespace Morvix.Engine.Tests.UI;

public class HitTestTests
{
    [Fact]
    public void The_topmost_sibling_takes_the_click()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        var below = ui.ButtonAt("Below", 200, 300);
        var above = ui.ButtonAt("Above", 220, 300);
        below.OnClick.AddHandler(() => clicks.Add("below"));
        above.OnClick.AddHandler(() => clicks.Add("above"));

        // The driver clicks the centre of Below, (200, 300), but Above also covers that point and
        // was added later, so it is the one hit.
        Assert.Equal(above.Object, ui.Driver.Click("Canvas/Below"));
        // At x 155 the pointer is still on Below but left of Above, whose centre is 20 further
        // right.
        ui.Driver.ClickAt(new Vector2(155, 300));

        Assert.Equal(["above", "below"], clicks);
    }

    [Theory]
    [InlineData("click target off")]
    [InlineData("group lets clicks through")]
    [InlineData("hidden")]
    public void A_cover_that_does_not_block_lets_the_click_reach_the_button(string how)
    {
        using var ui = new UIFixture();
        var clicked = 0;
        var button = ui.ButtonAt("Button", 200, 300);
        button.OnClick.AddHandler(() => clicked++);
        // The cover fills the 450 x 800 window and is added after the button, so it would take the
        // click if the chosen case did not let it through.
        var cover = ui.Box("Cover", 225, 400, 450, 800);
        var image = cover.AddBehaviour<Image>();
        switch (how)
        {
            case "click target off": image.ClickTarget = false; break;
            case "group lets clicks through": cover.AddBehaviour<OpacityGroup>().BlocksClicks = false; break;
            case "hidden": cover.SetActive(false); break;
        }

        Assert.Equal(button.Object, ui.Driver.Click("Canvas/Button"));
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_blocking_cover_or_an_inert_group_stops_the_click()
    {
        using var ui = new UIFixture();
        var clicked = 0;
        var panel = ui.Box("Panel", 225, 400, 450, 800);
        var button = ui.ButtonAt("Button", 200, 300, parent: panel);
        button.OnClick.AddHandler(() => clicked++);
        var group = panel.AddBehaviour<OpacityGroup>();
        // The button's own Interactable stays untouched; IsInteractive is false because a group
        // above it is inert.
        group.Interactable = false;

        ui.Driver.Click("Canvas/Panel/Button");
        Assert.Equal(0, clicked);
        Assert.False(button.IsInteractive);

        group.Interactable = true;
        // With the group active again, only the cover can stop the click. It has an image but no
        // button, so it is hit and no handler runs.
        var cover = ui.Box("Cover", 225, 400, 450, 800).AddBehaviour<Image>();
        Assert.Equal(cover.Object, ui.Driver.Click("Canvas/Panel/Button"));
        Assert.Equal(0, clicked);
    }

    [Fact]
    public void Press_and_release_make_a_click_only_on_the_same_interactive_target()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        var a = ui.ButtonAt("A", 100, 100);
        var b = ui.ButtonAt("B", 300, 100);
        a.OnClick.AddHandler(() => clicks.Add("a"));
        b.OnClick.AddHandler(() => clicks.Add("b"));
        // Raw pointer events follow instead of driver clicks, so the update that lays out the two
        // buttons is run here first.
        ui.UI.Update();

        ui.UI.PointerDown(new Vector2(100, 100));
        Assert.True(a.IsPressed);
        // Released over B after a press on A: the press ends, but neither button counts a click
        // because the two targets differ.
        ui.UI.PointerUp(new Vector2(300, 100));
        Assert.False(a.IsPressed);
        Assert.Empty(clicks);

        a.Interactable = false;
        ui.Driver.Click("Canvas/A");
        Assert.Empty(clicks);
        a.Interactable = true;
        ui.Driver.Click("Canvas/A");
        Assert.Equal(["a"], clicks);
    }

    [Fact]
    public void Code_added_click_handlers_come_and_go_without_touching_scene_bound_ones()
    {
        using var ui = new UIFixture();
        var calls = new List<string>();
        var button = ui.ButtonAt("Button", 200, 300);
        button.OnClick.Bind(() => calls.Add("scene"));
        // A named function, because RemoveHandler needs a delegate equal to the one added; two
        // delegates made from the same function and target compare equal.
        void Sound() => calls.Add("sound");
        button.OnClick.AddHandler(Sound);
        // An exception in a handler is logged by the host and does not escape from the click, so
        // the test can go on clicking.
        button.OnClick.AddHandler(() => throw new InvalidOperationException("broken handler"));

        ui.Driver.Click("Canvas/Button");
        button.OnClick.RemoveHandler(Sound);
        ui.Driver.Click("Canvas/Button");
        button.OnClick.RemoveAllHandlers();
        ui.Driver.Click("Canvas/Button");

        // The first click calls both, the second only the bound handler as Sound is gone, and the
        // third still calls it because RemoveAllHandlers spares bound ones. That one is also the
        // remaining HandlerCount of 1.
        Assert.Equal(["scene", "sound", "scene", "scene"], calls);
        Assert.Equal(1, button.OnClick.HandlerCount);
        Assert.Contains(ui.Host.Logs.Lines, l => l.Exception?.Message == "broken handler");
    }

    [Fact]
    public void A_button_caption_is_the_first_label_on_it_or_below_it()
    {
        using var ui = new UIFixture();
        var button = ui.ButtonAt("Button", 200, 300);
        // The icon is the first child but carries no label, so the search has to pass over it to
        // reach Text.
        var icon = button.Object.CreateChild("Icon");
        icon.AddBehaviour<Image>();
        var text = button.Object.CreateChild("Text").AddBehaviour<Label>();
        Assert.Same(text, button.Caption);
    }
}
