using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.App;
using Morvix.Hub.Menu.Profile;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu;

/// <summary>
/// The menu scene: a header with the player and the two balances, five screens above a navigation
/// bar, and the panels the menu opens (update, daily reward, redeem code, cash-out, referral).
/// The parts are built in MenuScene.Header.cs, .NavBar.cs, .Screens.cs and .Panels.cs;
/// the profile screen in Profile/ProfileScreenScene.cs.
/// </summary>
public static partial class MenuScene
{
    public const float HeaderHeight = 100;
    public const float NavBarHeight = 84;

    public static void Build(Scene scene)
    {
        var kit = UiKit.For(scene);
        var canvas = Canvas.Create(scene, SceneNames.Canvas).Object;
        var menu = scene.CreateRoot(nameof(MenuSceneManager)).AddBehaviour(new MenuSceneManager());

        UiKit.Fill(canvas, "Backdrop", -2).AddBehaviour<Image>().Color = UiKit.Backdrop;
        var screens = UiKit.Fill(canvas, "Screens");
        var area = screens.GetBehaviour<UIRect>()!;
        area.OffsetMin = new Vector2(0, NavBarHeight);
        area.OffsetMax = new Vector2(0, -HeaderHeight);

        var mathGameLoader = BuildScreens(screens, kit, menu);
        BuildHeader(canvas, kit, menu);
        BuildNavBar(canvas, kit, menu);
        var panels = BuildPanels(canvas, kit, menu, mathGameLoader);
        ProfileScreenScene.Build(menu.ProfileScreen, kit, menu, panels);
    }

}
