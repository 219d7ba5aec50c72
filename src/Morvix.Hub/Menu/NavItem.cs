using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.Menu;

/// <summary>One item of the menu's navigation bar: enlarged with its title while its screen is shown.</summary>
public sealed class NavItem : Behaviour
{
    private static readonly Vector3 ActiveScale = new(1.3f, 1.3f, 1);

    public SceneObject textTitle = null!;
    public SceneObject activeBackground = null!;
    public SceneObject InactiveBackground = null!;
    public HorizontalLayoutGroup? layoutGroup;

    public void Activate()
    {
        activeBackground.SetActive(true);
        InactiveBackground.SetActive(false);
        textTitle.SetActive(true);
        if (Object.GetBehaviour<UIRect>() is { } rect) rect.Scale = ActiveScale;
        // The neighbours move aside now, not at the next layout pass.
        Object.Parent?.GetBehaviour<UIRect>()?.ForceRebuildLayout();
    }

    public void Deactivate()
    {
        activeBackground.SetActive(false);
        InactiveBackground.SetActive(true);
        textTitle.SetActive(false);
        if (Object.GetBehaviour<UIRect>() is { } rect) rect.Scale = Vector3.One;
    }
}
