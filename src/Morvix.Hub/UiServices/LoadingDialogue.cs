using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices;

/// <summary>
/// The view of the loading overlay: one text, "Loading..." when the overlay first appears without one,
/// and a progress bar that stays hidden until a caller reports a percentage.
/// </summary>
public sealed class LoadingDialogue : Behaviour
{
    public const string DefaultText = "Loading...";

    public Label? loadingText;

    private bool textGiven;

    /// <summary>The bar's track, shown while a percentage is known.</summary>
    public SceneObject? progressBar;

    /// <summary>The filled part of the bar; its right anchor is the fraction done.</summary>
    public UIRect? progressFill;

    /// <summary>Every text put on the overlay, in order, including those replaced within the same frame.</summary>
    public event Action<string>? TextShown;

    // A caller's text set in the frame that created the overlay ("Verifying...") is what the player must read.
    protected override void OnFirstFrame()
    {
        if (!textGiven) ShowLoadingText(DefaultText);
    }

    public void ShowLoadingText(string text)
    {
        textGiven = true;
        if (loadingText != null) loadingText.Text = text;
        TextShown?.Invoke(text);
    }

    /// <summary>Fills the bar to <paramref name="percent"/> (0 to 100); null hides it.</summary>
    public void ShowProgress(float? percent)
    {
        if (progressBar == null || progressFill == null) return;
        progressBar.SetActive(percent != null);
        if (percent is not { } p) return;
        progressFill.AnchorMax = new Vector2(Math.Clamp(p / 100f, 0, 1), 1);
    }

    /// <summary>How full the bar is (0 to 1), or null while it is hidden.</summary>
    public float? Progress => progressBar is { ActiveSelf: true } && progressFill != null ? progressFill.AnchorMax.X : null;
}
