/*
 * Builds the panels that open on top of the menu. Those the manager uses go into its fields, while
 * the wallet set is returned for ProfileScreenScene.Build, whose buttons open them. It runs after
 * BuildScreens, which supplies the math game loader.
 */
using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Hub.Menu.Games;
using Morvix.Hub.Menu.Referral;
using Morvix.Hub.Menu.Rewards;
using Morvix.Hub.Menu.Wallet;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu;

public static partial class MenuScene
{
    // Over everything else of the scene, hidden until opened.
    private static WalletPanels BuildPanels(SceneObject canvas, UiKit kit, MenuSceneManager menu, MathGameLoader mathGameLoader)
    {
        menu.DailyRewardPanel = DailyRewardPanelScene.Build(canvas, kit);
        menu.RedeemCodePanel = RedeemCodePanelScene.Build(canvas, kit);
        // The redeem panel is shared: the manager and the wallet set hold the same object. The
        // argument order decides which profile button opens which panel.
        var wallet = new WalletPanels(menu.RedeemCodePanel, WithdrawPanelScene.Build(canvas, kit), ExchangePanelScene.Build(canvas, kit),
            ReferPanelScene.Build(canvas, kit));
        menu.LeaderboardPanel = LeaderboardPanelScene.Build(canvas, kit);
        // The leaderboard gets just the start method as a delegate.
        menu.LeaderboardPanel.mathGameLoader = mathGameLoader.StartMathGame;
        menu.UpdatePanel = BuildUpdatePanel(canvas, kit);
        return wallet;
    }

    private static SceneObject BuildUpdatePanel(SceneObject canvas, UiKit kit)
    {
        var root = UiKit.Fill(canvas, "UpdatePanel");
        // HandleGameDetails shows this panel when the versions differ.
        root.SetActive(false);
        kit.Dimmer(root);
        var panel = kit.Panel(root, "Panel", UiKit.Center, Vector2.Zero, new Vector2(400, 330));
        kit.Heading(panel, "Title", "Update Required", UiKit.Top, new Vector2(0, -24), new Vector2(340, 40));
        var note = kit.TextBox(panel, "UpdateText", "", UiKit.Top, new Vector2(0, -78), new Vector2(350, 150), UiKit.BodySize);
        // Created before the button, which binds to its method, and attached to the root, where
        // HandleGameDetails looks it up.
        var update = new UpdatePanel { updateText = note };
        kit.ClickButton(panel, "UpdateButton", kit.Buttons.Green, "Update", UiKit.Bottom, new Vector2(0, 26),
            new Vector2(220, 56), update.OnUpdateButtonClicked);
        root.AddBehaviour(update);
        return root;
    }
}
