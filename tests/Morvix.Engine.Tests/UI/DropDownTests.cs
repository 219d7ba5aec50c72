/*
 * Checks a drop-down's value, caption, popup and change events through a UI fixture. xUnit builds
 * a new instance for each test, so each starts with a closed drop-down at its first option and an
 * empty list of changes. The tests set the value in code or click by object path, then compare the
 * recorded notifications and the caption.
 */
using Morvix.Engine.UI;

namespace Morvix.Engine.Tests.UI;

public class DropDownTests
{
    private readonly UIFixture ui = new();
    private readonly DropDown dropDown;
    private readonly Label caption;
    private readonly List<int> changes = [];

    public DropDownTests()
    {
        var obj = ui.Box("Method", 225, 200, 300, 50);
        obj.AddBehaviour<Image>();
        dropDown = obj.AddBehaviour<DropDown>();
        var text = obj.CreateChild("Label");
        text.AddBehaviour<UIRect>().StretchOverParent();
        caption = text.AddBehaviour<Label>();
        dropDown.AddOptions(["Select", "Gold", "Gems"]);
        // Subscribed after the options are added, so the list holds only what a test itself
        // causes.
        dropDown.OnValueChanged.AddHandler(changes.Add);
    }

    [Fact]
    public void Setting_the_value_notifies_only_on_change_and_set_without_notify_stays_quiet()
    {
        Assert.Equal("Select", caption.Text);
        dropDown.Value = 2;
        dropDown.Value = 2;
        dropDown.SetValueWithoutNotify(1);
        Assert.Equal("Gold", caption.Text);
        dropDown.Value = 0;
        // Index 9 is past the last of three options and is clamped to 2; coming from 0, that is a
        // change and gives the final 2 in the list.
        dropDown.Value = 9;

        Assert.Equal([2, 0, 2], changes);
        Assert.Equal(2, dropDown.Value);
    }

    [Fact]
    public void Refreshing_redraws_the_caption_after_its_text_was_changed()
    {
        caption.Text = "stale";
        dropDown.RefreshShownValue();
        Assert.Equal("Select", caption.Text);
    }

    [Fact]
    public void The_open_list_lies_above_everything_and_a_choice_closes_it_with_a_notification()
    {
        // A later sibling lies above the drop-down's own object, so the popup must be the canvas's
        // last child to win the click.
        ui.ButtonAt("Later", 225, 260, 300, 100);
        ui.Driver.Click("Canvas/Method");
        Assert.True(dropDown.IsOpen);
        Assert.Equal(ui.Canvas.Object.Children[^1], dropDown.Popup);

        var hit = ui.Driver.Click("Canvas/DropDownList/List/Content/Item 2");

        Assert.Equal("Item 2", hit?.Name);
        Assert.False(dropDown.IsOpen);
        Assert.Equal([2], changes);
        Assert.Equal("Gems", caption.Text);
    }

    [Fact]
    public void A_click_outside_the_open_list_closes_it_and_changes_nothing()
    {
        var clicked = 0;
        ui.ButtonAt("Behind", 225, 700).OnClick.AddHandler(() => clicked++);
        ui.Driver.Click("Canvas/Method");

        // Closing the list uses up this click, so the button under the pointer does not get it.
        ui.Driver.Click("Canvas/Behind");

        Assert.False(dropDown.IsOpen);
        Assert.Equal(0, clicked);
        Assert.Empty(changes);
    }
}
