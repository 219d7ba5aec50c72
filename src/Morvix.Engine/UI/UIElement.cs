using Morvix.Engine.Scenes;

namespace Morvix.Engine.UI;

/// <summary>A behaviour of a UI object; the object gets a <see cref="UIRect"/> if it has none.</summary>
public abstract class UIElement : Behaviour
{
    private UIRect? rect;

    protected internal override void OnCreate() => _ = Rect;

    public UIRect Rect => rect is { IsAttached: true } ? rect : rect = Object.GetBehaviour<UIRect>() ?? Object.AddBehaviour<UIRect>();

    /// <summary>True when this element and every opacity group above it accept input.</summary>
    public bool GroupsAllowInteraction
    {
        get
        {
            for (SceneObject? o = Object; o != null; o = o.Parent)
                if (o.GetBehaviour<OpacityGroup>() is { Interactable: false }) return false;
            return true;
        }
    }
}
