/*
 * Builds the bottom bar: a background with a rule, a centred row, and five items made by the
 * NavItem method. Each item is stored on the MenuSceneManager, which also supplies its click
 * handler. Items start in the inactive look, and the NavItem behaviour receives the objects that
 * differ between the two looks, along with the row that has to make room.
 */
using System.Numerics;
using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Scripts;
using Morvix.Hub.Scripts.Object;
using Morvix.Hub.Scripts.OneTime;
using Morvix.Hub.Scripts.Ui;

namespace Morvix.Hub.Scenes;

public static partial class MenuScene
{
    /// <summary>
    /// Five items of 76 with four gaps of 6 take 404, which leaves 46 of a 450 wide bar for the
    /// active item to grow.
    /// </summary>
    private static readonly Vector2 NavItemSize = new(76, 60);

    // Five items in a row; the active one is scaled up and the row makes room for it.
    private static void BuildNavBar(SceneObject canvas, UiKit kit, MenuSceneManager menu)
    {
        var bar = UiKit.Box(canvas, "NavBar", UiKit.Bottom, Vector2.Zero, new Vector2(450, NavBarHeight));
        var rect = bar.GetBehaviour<UIRect>()!;
        // Anchored to both bottom corners with a width delta of 0, so the bar spans the canvas
        // whatever its width.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.SizeDelta = new Vector2(0, NavBarHeight);
        Surface(bar, kit.Palette.secondary.WithAlpha(0.7f), 0, clickTarget: true);
        var rule = UiKit.Box(bar, "Rule", UiKit.Top, Vector2.Zero, new Vector2(450, 2));
        var ruleRect = rule.GetBehaviour<UIRect>()!;
        ruleRect.AnchorMin = new Vector2(0, 1);
        ruleRect.AnchorMax = Vector2.One;
        ruleRect.SizeDelta = new Vector2(0, 2);
        Surface(rule, kit.Palette.primary.WithAlpha(0.6f), 0);

        var items = UiKit.Fill(bar, "Items");
        var row = items.AddBehaviour<HorizontalLayoutGroup>();
        row.ChildAlignX = HorizontalAlign.Center;
        row.ChildAlignY = VerticalAlign.Middle;
        row.Spacing = 6;
        // Makes the row count an item's scale in its layout; otherwise a scaled-up item would
        // overlap its neighbours.
        row.UseChildScale = true;

        menu.GameNavItem = NavItem(items, row, kit, "GameNavItem", "\u2660", "Games", menu.OnGameScreenNavItemClicked);
        menu.TransactionNavItem = NavItem(items, row, kit, "TransactionNavItem", "\u2630", "History", menu.OnTransactionScreenNavItemClicked);
        menu.TaskNavItem = NavItem(items, row, kit, "TaskNavItem", "\u2714", "Tasks", menu.OnTaskScreenNavItemClicked);
        menu.ReferalNavItem = NavItem(items, row, kit, "ReferalNavItem", "\u2709", "Refer", menu.OnReferalScreenNavItemClicked);
        menu.ProfileNavItem = NavItem(items, row, kit, "ProfileNavItem", "\u263A", "Profile", menu.OnProfileScreenNavItemClicked);
    }

    /// <summary>
    /// Shares its name with the behaviour type it returns. The item starts inactive: the active
    /// background and the title are switched off, and only the glyph shows on the inactive
    /// background.
    /// </summary>
    private static NavItem NavItem(SceneObject items, HorizontalLayoutGroup row, UiKit kit, string name, string glyph,
        string title, Action onClick)
    {
        var item = UiKit.Box(items, name, UiKit.Center, Vector2.Zero, NavItemSize);
        var inactive = UiKit.Fill(item, "InactiveBackground");
        Surface(inactive, kit.Palette.secondary.WithAlpha(0.35f), 14, clickTarget: true);
        var active = UiKit.Fill(item, "ActiveBackground");
        UiKit.Picture(active, kit.Buttons.Blue);
        active.SetActive(false);

        kit.TextBox(item, "Icon", glyph, UiKit.Center, new Vector2(0, 8), new Vector2(60, 32), 24, kit.Palette.primary, bold: true);
        var label = kit.TextBox(item, "Title", title, UiKit.Bottom, new Vector2(0, 4), new Vector2(72, 18), 12,
            kit.Palette.TextPrimary, bold: true);
        label.Wrap = false;
        // Hides the whole title object, the same one handed to the behaviour as textTitle.
        label.Object.SetActive(false);

        var button = item.AddBehaviour<Button>();
        // The button sits on the item, which has no image of its own here, so its visual feedback
        // is pointed at the inactive background.
        button.TargetGraphic = inactive.GetBehaviour<Image>();
        button.OnClick.Bind(onClick);
        item.AddBehaviour<PlayClickSound>();
        // The references are filled in before the behaviour is attached, so it never runs on the
        // item without them.
        return item.AddBehaviour(new NavItem
        {
            textTitle = label.Object, activeBackground = active, InactiveBackground = inactive, layoutGroup = row,
        });
    }
}
