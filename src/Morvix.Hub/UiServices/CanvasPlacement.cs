using Microsoft.Extensions.Logging;
using Morvix.Engine.Scenes;
using Morvix.Hub.App;

namespace Morvix.Hub.UiServices;

public static class CanvasPlacement
{
    /// <summary>
    /// Makes a shown overlay the last child of the scene's "Canvas", keeping its local layout, so it is
    /// drawn above everything; without a canvas it stays where it is and a warning says so.
    /// </summary>
    public static void BringToFront(SceneObject overlay, ILogger log)
    {
        var canvas = overlay.Host.Find(SceneNames.Canvas);
        if (canvas == null)
        {
            log.LogWarning("Canvas not found when enabling dialog.");
            return;
        }
        overlay.SetParent(canvas);
        overlay.MoveToEnd();
    }
}
