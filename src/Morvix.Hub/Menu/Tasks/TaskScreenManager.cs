using System.Globalization;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Engine.UI;
using Morvix.Hub.Api.Records;
using Morvix.Hub.App;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Menu.Tasks;

/// <summary>
/// The task screen: each time it is shown it fetches the player's tasks and shows one row per task with
/// its reward, its progress and an action: claim a finished task, show that it was claimed, or lead to
/// the task (the referral screen, a notice that videos are not available yet).
/// </summary>
public sealed class TaskScreenManager : Behaviour
{
    public const string TasksStatusPath = "api/ajax/get-user-tasks-status";
    public const string ClaimPath = "api/ajax/get-user-tasks";
    public const string LoadingText = "Loading Tasks...";

    public SceneObject taskItemParent = null!;
    public Template taskItemTemplate = null!;
    public SceneObject notasksText = null!;
    public SceneObject DownloadAndroidWarning = null!;

    private static GameManager? Game => GameManager.Instance;

    private static UIManager? UI => Game?.uiManager;

    protected override void OnShown()
    {
        DownloadAndroidWarning.SetActive(false);
        notasksText.SetActive(false);
        StartTask(GetUserTasksStatus());
    }

    /// <summary>Requests the list behind the loading overlay.</summary>
    public IEnumerator<Wait> GetUserTasksStatus() => RequestTasks(showLoading: true);

    // After a claim the list is read again quietly: the rows stay and the reward's flight is not dimmed.
    private IEnumerator<Wait> RequestTasks(bool showLoading)
    {
        if (Game is not { } game) yield break;
        if (showLoading) ListScreens.ShowLoading(LoadingText);
        yield return Wait.For(game.SendApiRequest<List<GetTaskStatusData>>(null, StaticStrings.BASE_URL + TasksStatusPath,
            tasks =>
            {
                HandleTasksStatus(tasks);
                ListScreens.HideLoading();
            },
            error =>
            {
                // A failure is not an empty list: say why and keep what is shown.
                Log.LogError("{Error}", error);
                UI?.ShowToast(error);
                ListScreens.HideLoading();
            }));
    }

    /// <summary>Rebuilds the rows from the received list, in its order.</summary>
    public void HandleTasksStatus(List<GetTaskStatusData>? tasks) =>
        ListScreens.Rebuild<GetTaskStatusData, TaskItem>(taskItemParent, taskItemTemplate, tasks, notasksText, Fill);

    private void Fill(TaskItem item, GetTaskStatusData task)
    {
        item.CoinTypeImage.Sprite = task.RewardType == CoinType.Coin ? item.CoinSprite : item.TokenSprite;
        item.CoinAmounTitleText.Text = task.Reward.ToString(CultureInfo.InvariantCulture);
        item.Completed.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", task.Completed, task.OutOF);
        var buttons = UI!.ButtonSprites;
        var finished = task.Completed == task.OutOF;
        if (finished && task.Claimed)
        {
            item.SetButton(buttons.Gray, "Claimed", null);
            return;
        }
        if (finished)
        {
            item.DescriptionText.Text = "Click to Claim";
            item.SetButton(buttons.Blue, "Claim", () => HandleOnClaimButtonClick(item));
            return;
        }
        var (caption, description) = task.TaskType switch
        {
            TaskType.Refer => ("REFER", "Refer Your Friends"),
            TaskType.Daily => ("WATCH", "Watch Daily Videos"),
            _ => ("OPEN", "Click to Continue"),
        };
        item.DescriptionText.Text = description;
        var taskType = task.TaskType;
        item.SetButton(buttons.Green, caption, () => HandleOnPlayButtonClick(taskType));
    }

    /// <summary>Claims a finished task. The request names none: the server pays the first finished one.</summary>
    public void HandleOnClaimButtonClick(TaskItem item)
    {
        if (Game is not { } game) return;
        item.ClaimButton.Interactable = false;
        StartTask(game.SendApiRequest<Prizes>(null, StaticStrings.BASE_URL + ClaimPath,
            prize =>
            {
                var start = item.Exists() ? item.Object.GetBehaviour<UIRect>()! : taskItemParent.GetBehaviour<UIRect>()!;
                if (prize != null) HandlePrizes(prize, start);
                item.SetButton(UI!.ButtonSprites.Gray, "Claimed", null);
                // The paid task may not be the one tapped: show what the server now holds.
                StartTask(RequestTasks(showLoading: false));
            },
            error =>
            {
                Log.LogError("{Error}", error);
                UI?.ShowToast(error);
                item.ClaimButton.Interactable = true;
            }));
    }

    /// <summary>
    /// Flies the prize from <paramref name="startPosition"/> into the menu's balance of its currency (tokens into the
    /// token balance, every other currency into the coin balance).
    /// </summary>
    public void HandlePrizes(Prizes prize, UIRect startPosition) =>
        Game?.menuScreenManager?.ShowReward(startPosition.WorldPosition, prize);

    /// <summary>Leads towards an unfinished task.</summary>
    public void HandleOnPlayButtonClick(TaskType taskType)
    {
        switch (taskType)
        {
            case TaskType.Refer:
                Game?.menuScreenManager?.OnReferalScreenNavItemClicked();
                break;
            case TaskType.Daily:
                Log.LogInformation("Show Ad rewared");
                UI?.ShowDialogueWindow("Ad Not Available", "Ads will be available in few days.", null, cancelable: false,
                    headertext: "NO ADS", cancelButtonText: "Cancel", confirmButtonText: "Ok", show: true,
                    hasOnScreenDialogue: false);
                break;
        }
    }

    public void OnDownloadButtonClicked()
    {
        if (Host.Services.TryGet<ISystemBrowser>() is not { } browser || !browser.Open(StaticStrings.BASE_URL + "download"))
            Log.LogWarning("The download page could not be opened in the system browser");
    }
}
