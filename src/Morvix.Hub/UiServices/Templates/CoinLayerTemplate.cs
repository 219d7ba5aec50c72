using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices.Templates;

/// <summary>
/// The coin layer: an empty rectangle that the UI services stretch over the canvas and put above
/// everything. It has no picture, so clicks pass through to the scene below the flying coins.
/// </summary>
public static class CoinLayerTemplate
{
    public const string Name = "CoinLayer";

    public static Template Create() => new(Name, parent =>
    {
        var root = parent.CreateChild(Name);
        root.AddBehaviour<UIRect>().StretchOverParent();
        return root;
    });
}
