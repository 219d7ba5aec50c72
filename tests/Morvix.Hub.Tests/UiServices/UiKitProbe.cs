using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Tests.UiServices;

/// <summary>Scene content for the overlays to cover.</summary>
public static class UiKitProbe
{
    /// <summary>A plain button in the middle of the canvas, built before any overlay.</summary>
    public static Button ButtonUnder(SceneObject canvas)
    {
        var obj = UiKit.Box(canvas, "Beneath", UiKit.Center, new Vector2(0, -250), new Vector2(200, 60));
        obj.AddBehaviour<Image>();
        return obj.AddBehaviour<Button>();
    }
}
