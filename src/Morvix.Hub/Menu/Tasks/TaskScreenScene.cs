/*
 * Builds the task screen and hands back its manager. Build takes the list parent and the empty
 * message from ListScreenScene, gives them to the manager together with the row template, then
 * adds the download warning, whose button calls back into that manager. The template makes each
 * row with neutral contents; TaskScreenManager later fills it through the TaskItem attached to it.
 */
using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.Sound;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu.Tasks;

/// <summary>The task screen: the list of tasks, the no-tasks message, the download warning and the row template.</summary>
public static class TaskScreenScene
{
    public const float RowHeight = 84;
    private const float WarningHeight = 64;

    public static TaskScreenManager Build(SceneObject screen, UiKit kit)
    {
        // The extra 72 units make room for the warning, which takes 6 to 70 up from the screen's
        // bottom edge.
        var (rows, empty) = ListScreenScene.Build(screen, kit, "Tasks", "Finish tasks to earn extra rewards.",
            "No tasks right now. New ones will appear here.", WarningHeight + 8);
        var manager = new TaskScreenManager
        {
            taskItemParent = rows,
            taskItemTemplate = ItemTemplate(kit),
            notasksText = empty,
        };
        // Set after construction because the warning's button needs the manager, and before
        // AddBehaviour because OnShown hides the warning and would otherwise meet null.
        manager.DownloadAndroidWarning = DownloadWarning(screen, kit, manager);
        screen.AddBehaviour(manager);
        return manager;
    }

    // Reward on the left, progress and the action button on the right.
    public static Template ItemTemplate(UiKit kit) => new("TaskItem", parent =>
    {
        var row = kit.ListRow(parent, "TaskItem", RowHeight);
        var item = new TaskItem { TokenSprite = kit.Coins.Token, CoinSprite = kit.Coins.Gold };
        item.CoinTypeImage = UiKit.Icon(row, "CoinTypeImage", kit.Coins.Token, new Vector2(0, 0.5f), new Vector2(14, 0), 46);
        item.CoinAmounTitleText = kit.RowText(row, "CoinAmounTitleText", new Vector2(0, 0.5f), new Vector2(72, 14), 150,
            UiKit.CaptionSize, kit.Palette.primary, HorizontalAlign.Left, bold: true);
        item.DescriptionText = kit.RowText(row, "DescriptionText", new Vector2(0, 0.5f), new Vector2(72, -14), 170,
            UiKit.SmallSize, kit.Palette.TextSecondary, HorizontalAlign.Left);
        // TaskScreenManager.Fill leaves this text alone for a finished and claimed task, so it is
        // what such a row shows.
        item.DescriptionText.Text = "Reward collected";
        item.Completed = kit.TextBox(row, "Completed", "0/0", new Vector2(1, 0.5f), new Vector2(-134, 0),
            new Vector2(64, 30), UiKit.BodySize, kit.Palette.TextPrimary, bold: true);
        // No action is given here; TaskItem.SetButton adds one later, chosen by the state of the
        // row's task.
        item.ClaimButton = kit.Button(row, "ClaimButton", kit.Buttons.Green, "", new Vector2(1, 0.5f), new Vector2(-12, 0),
            new Vector2(112, 46));
        item.ClaimButton.Object.AddBehaviour<PlayClickSound>();
        // SetButton swaps the sprite on this Image, for instance from green to gray for a claimed
        // task, so it must be the button's own.
        item.ButtonBackground = item.ClaimButton.Object.GetBehaviour<Image>()!;
        item.ButtonText = item.ClaimButton.Caption!;
        item.ButtonText.FontSize = UiKit.BodySize;
        row.AddBehaviour(item);
        return row;
    });

    // Kept hidden by the screen; the way to the app that can play the video tasks.
    private static SceneObject DownloadWarning(SceneObject screen, UiKit kit, TaskScreenManager manager)
    {
        var size = new Vector2(ListScreenScene.RowWidth, WarningHeight);
        var warning = UiKit.Box(screen, "DownloadAndroidWarning", UiKit.Bottom, new Vector2(0, 6), size);
        var panel = kit.Panel(warning, "Panel", UiKit.Center, Vector2.Zero, size);
        var text = kit.TextBox(panel, "Text", "Video tasks need the Morvix app for Android.", new Vector2(0, 0.5f),
            new Vector2(16, 0), new Vector2(250, 48), UiKit.SmallSize, kit.Palette.TextPrimary);
        text.AlignX = HorizontalAlign.Left;
        kit.ClickButton(panel, "DownloadButton", kit.Buttons.Yellow, "Download", new Vector2(1, 0.5f), new Vector2(-10, 0),
            new Vector2(120, 44), manager.OnDownloadButtonClicked, UiKit.BodySize);
        warning.SetActive(false);
        return warning;
    }
}
