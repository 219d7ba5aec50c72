using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Menu.Rewards;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu;

public static partial class MenuScene
{
    // Over everything else of the scene, hidden until opened.
    private static (SceneObject getCash, SceneObject referAFriend) BuildPanels(SceneObject canvas, UiKit kit, MenuSceneManager menu)
    {
        menu.DailyRewardPanel = DailyRewardPanelScene.Build(canvas, kit);
        menu.RedeemCodePanel = Panel(canvas, kit, "RedeemCodePanel", "Redeem Code", "Have a code? Redeem it for a reward.");
        var getCash = Panel(canvas, kit, "GetCashPanel", "Get Cash", "Turn your gems into a payout.");
        var refer = Panel(canvas, kit, "ReferAFriendPanel", "Refer a Friend", "Share your code and earn with every friend who joins.");
        menu.LeaderboardPanel = LeaderboardPanelScene.Build(canvas, kit);
        menu.UpdatePanel = BuildUpdatePanel(canvas, kit);
        return (getCash, refer);
    }

    /// <summary>A dimmed, centred panel with a title, a line of text and a close button.</summary>
    private static SceneObject Panel(SceneObject canvas, UiKit kit, string name, string title, string text)
    {
        var (root, panel) = kit.TitledPanel(canvas, name, title, new Vector2(400, 460));
        kit.TextBox(panel, "Text", text, UiKit.Top, new Vector2(0, -80), new Vector2(340, 60), UiKit.BodySize,
            kit.Palette.TextSecondary);
        return root;
    }

    private static SceneObject BuildUpdatePanel(SceneObject canvas, UiKit kit)
    {
        var root = UiKit.Fill(canvas, "UpdatePanel");
        root.SetActive(false);
        kit.Dimmer(root);
        var panel = kit.Panel(root, "Panel", UiKit.Center, Vector2.Zero, new Vector2(400, 330));
        kit.Heading(panel, "Title", "Update Required", UiKit.Top, new Vector2(0, -24), new Vector2(340, 40));
        var note = kit.TextBox(panel, "UpdateText", "", UiKit.Top, new Vector2(0, -78), new Vector2(350, 150), UiKit.BodySize);
        var update = new UpdatePanel { updateText = note };
        kit.ClickButton(panel, "UpdateButton", kit.Buttons.Green, "Update", UiKit.Bottom, new Vector2(0, 26),
            new Vector2(220, 56), update.OnUpdateButtonClicked);
        root.AddBehaviour(update);
        return root;
    }
}
