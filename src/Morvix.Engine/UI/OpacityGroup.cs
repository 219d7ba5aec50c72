using Morvix.Engine.Scenes;

namespace Morvix.Engine.UI;

/// <summary>
/// Fades a whole subtree (0 transparent to 1 opaque) and decides whether it takes input:
/// <see cref="Interactable"/> false leaves its controls visible but inert; <see cref="BlocksClicks"/>
/// false lets clicks pass through it to what lies below.
/// </summary>
public sealed class OpacityGroup : Behaviour
{
    private float alpha = 1;

    public float Alpha
    {
        get => alpha;
        set
        {
            var clamped = Math.Clamp(value, 0, 1);
            if (clamped == alpha) return;
            alpha = clamped;
            Changed();
        }
    }

    public bool Interactable
    {
        get;
        set { if (field != value) { field = value; Changed(); } }
    } = true;

    public bool BlocksClicks
    {
        get;
        set { if (field != value) { field = value; Changed(); } }
    } = true;

    private void Changed()
    {
        if (IsAttached) Host.UI.AppearanceChanged();
    }
}
