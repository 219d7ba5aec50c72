using Microsoft.Extensions.Logging;
using Morvix.Engine.Scenes;

namespace Morvix.Hub.UiServices;

public sealed partial class UIManager
{
    public Template? gameLoadingTemplate;
    public SceneObject? gameLoadingObject;

    /// <summary>The loading overlay's view; set a text through it right after <see cref="ShowGameLoading"/>(true).</summary>
    public LoadingDialogue? loadingDialogue;

    /// <summary>Shows or hides the loading overlay. Not counted: one hide ends any number of shows.</summary>
    public void ShowGameLoading(bool show)
    {
        if (!show)
        {
            if (!gameLoadingObject.Exists()) return;
            gameLoadingObject.SetActive(false);
            if (loadingDialogue.Exists())
            {
                loadingDialogue.ShowLoadingText("");
                loadingDialogue.ShowProgress(null);
            }
            return;
        }
        if (!gameLoadingObject.Exists())
        {
            if (gameLoadingTemplate == null)
            {
                Log.LogError("Loading template is not assigned.");
                return;
            }
            if (FindCanvas() is not { } canvas) return;
            gameLoadingObject = gameLoadingTemplate.Instantiate(canvas);
            if (gameLoadingObject.GetBehaviour<LoadingDialogue>() is not { } view)
            {
                Log.LogError("The loading view is missing from the loading template.");
                return;
            }
            loadingDialogue = view;
        }
        gameLoadingObject.SetActive(true);
        // Screens built after the overlay must not cover it; an open dialog stays above it.
        BringToFrontBelowDialog(gameLoadingObject);
    }
}
