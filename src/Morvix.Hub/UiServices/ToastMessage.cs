/*
 * Drives a single toast from its text to its own deletion. ShowToast activates the object, sets
 * the text and starts AnimateToast, which sets position and alpha frame by frame, using the
 * OpacityGroup that OnCreate finds or adds. OnCreate must therefore have run before the animation
 * starts. One toast lasts about 3.9 seconds: 0.5 in, 2.9 at rest, 0.5 out.
 */
using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.Tasks;
using Morvix.Engine.UI;
using Morvix.Hub.App;

namespace Morvix.Hub.UiServices;

/// <summary>
/// One toast: slides 50 units up into its rest position while fading in, rests, slides 50 units
/// further up while fading out, then deletes itself. Linear in time, no easing.
/// </summary>
public sealed class ToastMessage : Behaviour
{
    public Label? toastText;
    public UIRect? toastMessageTransform;
    public OpacityGroup? canvasGroup;
    public readonly float animationDuration = 0.5f;
    public readonly float visibleDuration = 2.9f;
    public readonly Vector2 startOffset = new(0, -50);
    public readonly Vector2 endOffset = new(0, 50);

    protected override void OnCreate()
    {
        var moving = toastMessageTransform?.Object ?? Object;
        canvasGroup = moving.GetBehaviour<OpacityGroup>() ?? moving.AddBehaviour<OpacityGroup>();
    }

    public void ShowToast(string message)
    {
        Object.SetActive(true);
        if (toastText != null) toastText.Text = message;
        StartTask(AnimateToast());
        // Without the application object the toast still plays, at whatever place in the drawing
        // order it has.
        if (GameManager.Instance?.uiManager == null) return;
        CanvasPlacement.BringToFront(Object, Log);
    }

    private IEnumerator<Wait> AnimateToast()
    {
        var rect = toastMessageTransform ?? Object.GetBehaviour<UIRect>();
        var group = canvasGroup!;
        // The current position is taken as the rest position, so it must be set before the
        // animation starts; a rest y of 140 gives a path from 90 through 140 to 190.
        var rest = rect?.AnchoredPosition ?? Vector2.Zero;
        var from = rest + startOffset;
        Place(rect, from);
        group.Alpha = 0;
        var t = 0f;
        while (t < animationDuration)
        {
            var u = t / animationDuration;
            Place(rect, from + (rest - from) * Math.Clamp(u, 0, 1));
            group.Alpha = u;
            t += Host.DeltaSeconds;
            yield return Wait.NextFrame;
        }
        // The last step drawn has u below 1, so the exact rest position and full opacity are set
        // here.
        Place(rect, rest);
        group.Alpha = 1;
        yield return Wait.Seconds(visibleDuration);
        t = 0;
        while (t < animationDuration)
        {
            var u = t / animationDuration;
            Place(rect, rest + endOffset * Math.Clamp(u, 0, 1));
            group.Alpha = 1 - u;
            t += Host.DeltaSeconds;
            yield return Wait.NextFrame;
        }
        Object.Destroy();
    }

    private static void Place(UIRect? rect, Vector2 position)
    {
        if (rect != null) rect.AnchoredPosition = position;
    }
}
