using Microsoft.Extensions.Logging;
using Morvix.Engine.Scenes;
using Morvix.Hub.App;
using Morvix.Hub.Theme;

namespace Morvix.Hub.UiServices;

/// <summary>
/// The UI services object: toasts, the dialog window, the loading overlay, the no-internet banner and
/// the theme. Lives in the first scene and stays; overlays are created lazily under the current
/// scene's "Canvas" and made afresh after a scene change (a deleted overlay counts as absent).
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public const string CanvasMissing = "Canvas not found in the scene, please create a Canvas and name it Canvas";

    private UiKit? kit;

    public required ColorPalette ColorPalette { get; init; }
    public required ButtonSprites ButtonSprites { get; init; }
    public required CoinSprites CoinSprites { get; init; }

    /// <summary>Builders for themed panels, texts and buttons, for screens to share.</summary>
    public UiKit Kit => kit ??= new UiKit(ColorPalette, ButtonSprites, CoinSprites);

    protected override void OnFirstFrame()
    {
        if (GameManager.Instance is { } gameManager) gameManager.uiManager = this;
        Host.KeepAcrossScenes(Object);
        ListenToShortcutKeys();
    }

    /// <summary>
    /// Brings a status overlay (loading, banner) to the front, but below an open dialog: the dialog
    /// stays answerable whatever status comes and goes behind it.
    /// </summary>
    private void BringToFrontBelowDialog(SceneObject overlay)
    {
        overlay.MoveToEnd();
        if (dialogueObject.Exists() && dialogueObject.ActiveInHierarchy && dialogueObject.Parent == overlay.Parent)
            overlay.SetSiblingIndex(dialogueObject.SiblingIndex);
    }

    /// <summary>The current scene's UI root, or null after logging why the request is abandoned.</summary>
    private SceneObject? FindCanvas()
    {
        var canvas = Host.Find(SceneNames.Canvas);
        if (canvas == null) Log.LogError(CanvasMissing);
        return canvas;
    }
}
