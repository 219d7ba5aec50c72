using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Hub.Menu.Referral;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu;

public static partial class MenuScene
{
    // The five screens fill the space between header and bar; one is shown at a time.
    private static void BuildScreens(SceneObject screens, UiKit kit, MenuSceneManager menu)
    {
        menu.GameScreen = Screen(screens, kit, "GameScreen", "Games", "Pick a game and play for tokens or coins.");
        menu.TransactionScreen = Screen(screens, kit, "TransactionScreen", "History", "Every reward and payment you made.");
        menu.TaskScreen = Screen(screens, kit, "TaskScreen", "Tasks", "Finish tasks to earn extra rewards.");
        menu.ReferalScreen = Screen(screens, kit, "ReferalScreen", "Refer a Friend", "Invite friends and earn together.");
        ReferralScreenScene.Build(menu.ReferalScreen, menu.ReferalScreen.FindChild("Body")!, kit);
        menu.ProfileScreen = UiKit.Fill(screens, "ProfileScreen");
        menu.ProfileScreen.SetActive(false);
    }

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
