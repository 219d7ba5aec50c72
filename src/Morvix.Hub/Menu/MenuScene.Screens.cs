/*
 * Creates the menu's screens inside the area between header and bar and stores them for ShowScreen
 * to switch. The profile screen stays an empty, hidden object here, because its content needs the
 * header's avatar and the wallet panels, which are built later.
 */
using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Hub.Menu.Games;
using Morvix.Hub.Menu.Referral;
using Morvix.Hub.Menu.Tasks;
using Morvix.Hub.Menu.Transactions;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu;

public static partial class MenuScene
{
    // The five screens fill the space between header and bar; one is shown at a time.
    /// <returns>The math loader, for the leaderboard panel.</returns>
    private static MathGameLoader BuildScreens(SceneObject screens, UiKit kit, MenuSceneManager menu)
    {
        // Unlike the other four, this screen's field is not assigned here; its builder receives
        // the menu instead.
        var math = GameScreenScene.Build(screens, kit, menu);
        menu.TransactionScreen = ListScreen(screens, "TransactionScreen");
        TransactionScreenScene.Build(menu.TransactionScreen, kit);
        menu.TaskScreen = ListScreen(screens, "TaskScreen");
        TaskScreenScene.Build(menu.TaskScreen, kit);
        menu.ReferalScreen = Screen(screens, kit, "ReferalScreen", "Refer a Friend", "Invite friends and earn together.");
        // The lookup depends on the name "Body" that Screen gives its panel; rename both together.
        ReferralScreenScene.Build(menu.ReferalScreen, menu.ReferalScreen.FindChild("Body")!, kit);
        menu.ProfileScreen = UiKit.Fill(screens, "ProfileScreen");
        menu.ProfileScreen.SetActive(false);
        return math;
    }

    private static SceneObject ListScreen(SceneObject screens, string name)
    {
        var screen = UiKit.Fill(screens, name);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The title covers 16 to 56 below the top and the body starts at 70. Inside the body the hint
    /// ends at 24 + 64 = 88, so further content belongs below that.
    /// </summary>
    private static SceneObject Screen(SceneObject screens, UiKit kit, string name, string title, string hint)
    {
        var screen = UiKit.Fill(screens, name);
        screen.SetActive(false);
        kit.Heading(screen, "Title", title, UiKit.Top, new Vector2(0, -16), new Vector2(400, 40));
        var body = kit.Panel(screen, "Body", UiKit.Top, new Vector2(0, -70), new Vector2(410, 520));
        kit.TextBox(body, "Hint", hint, UiKit.Top, new Vector2(0, -24), new Vector2(360, 64), UiKit.BodySize,
            kit.Palette.TextSecondary);
        return screen;
    }
}
