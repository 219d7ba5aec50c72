using Morvix.Engine.Scenes;

namespace Morvix.Engine.UI;

/// <summary>A behaviour of a UI object; the object gets a <see cref="UIRect"/> if it has none.</summary>
public abstract class UIElement : Behaviour
{
    private UIRect? rect;

    protected internal override void OnCreate() => _ = Rect;

    public UIRect Rect => rect is { IsAttached: true } ? rect : rect = Object.GetBehaviour<UIRect>() ?? Object.AddBehaviour<UIRect>();

    /// <summary>Something this element draws changed: the next frame builds its draw list again.</summary>
    private protected void Repaint()
    {
        if (IsAttached) Host.UI.Repaint();
    }

    /// <summary>Stores a setting the element draws with; only a real change marks a repaint.</summary>
    private protected void SetDrawn<T>(ref T setting, T value)
    {
        if (EqualityComparer<T>.Default.Equals(setting, value)) return;
        setting = value;
        Repaint();
    }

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
