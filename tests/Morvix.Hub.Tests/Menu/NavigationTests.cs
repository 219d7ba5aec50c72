/*
 * Starts the menu against a scripted server, then switches screens by clicking paths through the
 * UI driver. AssertOnly compares all five screens and their navigation items with one expected
 * index, so a screen left on or a highlight left behind fails too. InitializeAsync has to finish
 * first, since it opens the menu and closes the daily reward panel that ends the start-up.
 */
using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Menu;

namespace Morvix.Hub.Tests.Menu;

/// <summary>Screen switching through the navigation bar, clicked through real hit testing.</summary>
public sealed class NavigationTests : IAsyncLifetime
{
    private readonly MenuHub hub = new();
    private ScriptedServer server = null!;

    public async Task InitializeAsync()
    {
        server = (await ScriptedServer.StartAsync()).StartUp();
        hub.Open(server.BaseUrl);
        Assert.True(await hub.UntilReadyAsync());
        // Clicks go through hit testing, so a panel left open could take them instead of the
        // navigation bar.
        hub.Menu.DailyRewardPanel.SetActive(false);
    }

    public async Task DisposeAsync()
    {
        hub.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// The order is the numbering used by AssertOnly and the InlineData indexes: 0 game, 1
    /// transactions, 2 tasks, 3 referral, 4 profile.
    /// </summary>
    private (SceneObject screen, NavItem item)[] Pairs =>
    [
        (hub.Menu.GameScreen, hub.Menu.GameNavItem), (hub.Menu.TransactionScreen, hub.Menu.TransactionNavItem),
        (hub.Menu.TaskScreen, hub.Menu.TaskNavItem), (hub.Menu.ReferalScreen, hub.Menu.ReferalNavItem),
        (hub.Menu.ProfileScreen, hub.Menu.ProfileNavItem),
    ];

    private void AssertOnly(int shown)
    {
        var pairs = Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            var (screen, item) = pairs[i];
            var active = i == shown;
            Assert.Equal(active, screen.ActiveSelf);
            Assert.Equal(active, item.activeBackground.ActiveSelf);
            Assert.Equal(!active, item.InactiveBackground.ActiveSelf);
            Assert.Equal(active, item.textTitle.ActiveSelf);
            // The active item is enlarged to 1.3 in x and y, and the others must be back at
            // exactly 1.
            Assert.Equal(active ? new Vector3(1.3f, 1.3f, 1) : Vector3.One, item.Object.GetBehaviour<UIRect>()!.Scale);
        }
    }

    [Fact]
    public void After_the_start_up_the_game_screen_is_shown()
    {
        AssertOnly(0);
    }

    [Theory]
    [InlineData("GameNavItem", 0)]
    [InlineData("TransactionNavItem", 1)]
    [InlineData("TaskNavItem", 2)]
    [InlineData("ReferalNavItem", 3)]
    [InlineData("ProfileNavItem", 4)]
    public void Each_item_shows_its_screen_and_a_second_tap_keeps_it(string item, int index)
    {
        var path = "Canvas/NavBar/Items/" + item;
        // The click may land on a child of the item, so only the start of the hit path is
        // compared. A click that hits nothing gives null and fails.
        Assert.StartsWith(path, hub.Ui.Driver.Click(path)?.Path);
        AssertOnly(index);

        // Frames run between the taps, so the second one meets a settled screen. It must not
        // toggle the screen off.
        hub.Hub.Host.StepFrames();
        hub.Ui.Driver.Click(path);
        AssertOnly(index);
    }

    [Fact]
    public void The_player_in_the_header_leads_to_the_profile_and_the_balances_lead_nowhere()
    {
        hub.Ui.Driver.Click("Canvas/Header/TokenBalance");
        AssertOnly(0);
        hub.Ui.Driver.Click("Canvas/Header/Player");
        AssertOnly(4);
    }

    [Fact]
    public void An_activated_item_pushes_its_neighbours_aside_at_once()
    {
        var profile = hub.Menu.ProfileNavItem.Object.GetBehaviour<UIRect>()!;
        // Read before the activation and compared without stepping a frame, so the new layout has
        // to be visible straight away.
        var before = profile.WorldRect.X;

        hub.Menu.ReferalNavItem.Activate();

        Assert.NotEqual(before, profile.WorldRect.X);
    }
}
