/*
 * Builds the bar at the bottom of the menu and stores its five items in the MenuSceneManager. A
 * click runs from an item's Button to the manager's handler and on to ShowScreen, which calls
 * Activate or Deactivate on the items. They are built in the inactive look, and StartGameLogic
 * makes the first selection.
 */
using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Sound;
using Morvix.Hub.Theme;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu;

public static partial class MenuScene
{
    /// <summary>
    /// Five items of 76 and four gaps of 6 take 404; with the active one scaled by 1.3 to 98.8, the
    /// row needs 426.8.
    /// </summary>
    private static readonly Vector2 NavItemSize = new(76, 60);

    // Five items in a row; the active one is scaled up and the row makes room for it.
    private static void BuildNavBar(SceneObject canvas, UiKit kit, MenuSceneManager menu)
    {
        var bar = kit.EdgeStrip(canvas, "NavBar", NavBarHeight, top: false, alpha: 0.7f);

        var items = UiKit.Fill(bar, "Items");
        var row = items.AddBehaviour<HorizontalLayoutGroup>();
        row.ChildAlignX = HorizontalAlign.Center;
        row.ChildAlignY = VerticalAlign.Middle;
        row.Spacing = 6;
        // Without this the active item would count as 76 wide and reach 11.4 past each side, more
        // than the spacing of 6.
        row.UseChildScale = true;

        // Pictures of one stroke weight, drawn for the theme (tools/generate_assets.py), tinted here.
        var assets = new HubAssets(canvas.Host);
        // The items are added in their order along the row. A further item also needs an entry in
        // both arrays of ShowScreen, at the same index as its screen.
        menu.GameNavItem = NavItem(items, row, kit, "GameNavItem", assets.Sprite("NavGames"), "Games", menu.OnGameScreenNavItemClicked);
        menu.TransactionNavItem = NavItem(items, row, kit, "TransactionNavItem", assets.Sprite("NavHistory"), "History",
            menu.OnTransactionScreenNavItemClicked);
        menu.TaskNavItem = NavItem(items, row, kit, "TaskNavItem", assets.Sprite("NavTasks"), "Tasks", menu.OnTaskScreenNavItemClicked);
        menu.ReferalNavItem = NavItem(items, row, kit, "ReferalNavItem", assets.Sprite("NavRefer"), "Refer", menu.OnReferalScreenNavItemClicked);
        menu.ProfileNavItem = NavItem(items, row, kit, "ProfileNavItem", assets.Sprite("NavProfile"), "Profile",
            menu.OnProfileScreenNavItemClicked);
    }

    private static NavItem NavItem(SceneObject items, HorizontalLayoutGroup row, UiKit kit, string name, Sprite icon,
        string title, Action onClick)
    {
        var item = UiKit.Box(items, name, UiKit.Center, Vector2.Zero, NavItemSize);
        var inactive = UiKit.Fill(item, "InactiveBackground");
        // This background is both click target and the button's target graphic; Activate hides it
        // and Deactivate brings it back.
        UiKit.Surface(inactive, kit.Palette.secondary.WithAlpha(0.35f), 14, clickTarget: true);
        var active = UiKit.Fill(item, "ActiveBackground");
        UiKit.Picture(active, kit.Buttons.Blue);
        // Active background and title start hidden, the same state Deactivate leaves behind.
        active.SetActive(false);

        UiKit.Icon(item, "Icon", icon, UiKit.Center, new Vector2(0, 8), 30).Color = kit.Palette.primary;
        var label = kit.TextBox(item, "Title", title, UiKit.Bottom, new Vector2(0, 4), new Vector2(72, 18), 12,
            kit.Palette.TextPrimary, bold: true);
        label.Wrap = false;
        label.Object.SetActive(false);

        var button = item.AddBehaviour<Button>();
        button.TargetGraphic = inactive.GetBehaviour<Image>();
        button.OnClick.Bind(onClick);
        item.AddBehaviour<PlayClickSound>();
        return item.AddBehaviour(new NavItem
        {
            textTitle = label.Object,
            activeBackground = active,
            InactiveBackground = inactive,
            layoutGroup = row,
        });
    }
}
