/*
 * Checks how Tab, Enter, Space and Escape act on buttons. Helpers add buttons that record their
 * name when pressed and count the focus rings in a freshly built draw list. The tests press keys
 * through the driver and compare the focused object, the recorded presses and the keys passed on
 * to the app. The fixture is shared within one test and disposed by xUnit after it.
 */
using Morvix.Engine.Input;
using Morvix.Engine.Rendering;
using Morvix.Engine.UI;

namespace Morvix.Engine.Tests.UI;

/// <summary>The keyboard reaches every button and field the player could click, and presses buttons.</summary>
public sealed class KeyboardTests : IDisposable
{
    private readonly UIFixture ui = new();
    private readonly List<string> pressed = [];

    public void Dispose() => ui.Dispose();

    private Button Button(string name, float x, float y)
    {
        var button = ui.ButtonAt(name, x, y);
        button.OnClick.AddHandler(() => pressed.Add(name));
        return button;
    }

    /// <summary>
    /// Counts rings by colour in what would be drawn, so a ring counts only if it really reaches
    /// the draw list. The update comes first so that the list shows the state after the last key.
    /// </summary>
    private int FocusRings()
    {
        var list = new DrawList();
        ui.UI.Update();
        ui.UI.BuildDrawList(list);
        var rings = 0;
        // The type name is qualified because the helper method Button hides it inside this class.
        foreach (var command in list.Commands)
            if (command.Color == Engine.UI.Button.FocusRingColor) rings++;
        return rings;
    }

    [Fact]
    public void Tab_moves_a_visible_ring_over_the_buttons_and_Enter_or_Space_presses_the_focused_one()
    {
        var first = Button("First", 100, 100);
        var second = Button("Second", 100, 200);

        ui.Driver.Press(Key.Tab);
        Assert.Same(first, ui.UI.Focused);
        Assert.Equal(1, FocusRings());
        ui.Driver.Press(Key.Enter);
        ui.Driver.Press(Key.Tab);
        Assert.Same(second, ui.UI.Focused);
        ui.Driver.Press(Key.Space);
        // Shift reverses the direction, so focus goes from Second back to First without pressing
        // it.
        ui.Driver.Press(Key.Tab, KeyModifiers.Shift);
        Assert.Same(first, ui.UI.Focused);

        Assert.Equal(["First", "Second"], pressed);

        // A click focuses without the ring: the ring is for keyboard players.
        ui.Driver.Click(second.Object);
        Assert.Same(second, ui.UI.Focused);
        Assert.Equal(0, FocusRings());
    }

    [Fact]
    public void Tab_skips_what_an_overlay_covers()
    {
        Button("Below", 100, 100);
        // Creation order matters: the cover fills the window above Below, while OnTop is added
        // later and stays reachable.
        var cover = ui.Box("Cover", 225, 400, 450, 800);
        cover.AddBehaviour<Image>();
        var onTop = Button("OnTop", 200, 600);

        ui.Driver.Press(Key.Tab);
        ui.Driver.Press(Key.Tab);

        Assert.Same(onTop, ui.UI.Focused);
    }

    [Theory]
    [InlineData(Key.Escape, false, true)]
    [InlineData(Key.Escape, true, true)]
    [InlineData(Key.Enter, false, true)]
    [InlineData(Key.Enter, true, false)]
    public void Escape_and_Enter_that_no_focused_button_took_go_to_the_app(Key key, bool buttonFocused, bool toApp)
    {
        Button("Only", 100, 100);
        var told = new List<Key>();
        // Keys arrive here only if the UI did not use them. A focused button takes Enter for its
        // own press, but Escape is passed on with or without focus.
        ui.UI.ShortcutKey += told.Add;
        if (buttonFocused) ui.Driver.Press(Key.Tab);

        ui.Driver.Press(key);

        Assert.Equal(toApp ? [key] : [], told);
    }
}
