/*
 * Shows queued texts as toasts in the order they came. ShowToast adds a text and starts
 * ShowToastTask unless runningToastTask is set; the task takes texts from the front, creates a
 * ToastMessage for each and ends when the queue is empty.
 */
using Microsoft.Extensions.Logging;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Hub.App;

namespace Morvix.Hub.UiServices;

public sealed partial class UIManager
{
    private const double ToastSpacingSeconds = 2.5;

    public Template? toastTemplate;

    private readonly List<string> toastMessageQueue = [];
    private bool runningToastTask;

    /// <summary>Queues a text; toasts appear one every 2.5 seconds, the first at once.</summary>
    public void ShowToast(string toastMessage)
    {
        if (toastTemplate == null)
        {
            Log.LogError("Toast template is not assigned; the toast is dropped.");
            return;
        }
        toastMessageQueue.Add(toastMessage);
        if (!runningToastTask) StartTask(ShowToastTask());
    }

    private IEnumerator<Wait> ShowToastTask()
    {
        runningToastTask = true;
        try
        {
            while (toastMessageQueue.Count > 0)
            {
                var text = toastMessageQueue[0];
                // Taken out before it is shown, so a failure below drops this text, while those
                // behind it stay queued until a later ShowToast.
                toastMessageQueue.RemoveAt(0);
                var canvas = Host.Find(SceneNames.Canvas);
                if (canvas == null)
                {
                    Log.LogError("Canvas not found in the scene.");
                    yield break;
                }
                var view = toastTemplate!.Instantiate(canvas).GetBehaviour<ToastMessage>();
                if (view == null)
                {
                    Log.LogError("The toast template has no ToastMessage; the toast is dropped.");
                    yield break;
                }
                view.ShowToast(text);
                // A toast lives about 3.9 seconds, so it overlaps the next by about 1.4. The wait
                // also follows the last toast, which keeps a text queued meanwhile at the same
                // spacing.
                yield return Wait.Seconds(ToastSpacingSeconds);
            }
        }
        finally
        {
            // Also reached by yield break; a flag left true would keep later texts from starting a
            // task.
            runningToastTask = false;
        }
    }
}
