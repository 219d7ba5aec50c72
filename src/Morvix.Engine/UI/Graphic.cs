using Morvix.Engine.Rendering;

namespace Morvix.Engine.UI;

/// <summary>Something visible on a UI rectangle. A click target takes part in hit testing.</summary>
public abstract class Graphic : UIElement
{
    public Color Color
    {
        get;
        set => SetDrawn(ref field, value);
    } = Color.White;

    /// <summary>When false, clicks go through to whatever lies below.</summary>
    public bool ClickTarget
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            if (IsAttached) Host.UI.AppearanceChanged();
        }
    } = true;

    /// <summary>The tint of the control's current state (hover, pressed, disabled), set by the control.</summary>
    internal Color StateTint
    {
        get;
        set => SetDrawn(ref field, value);
    } = Color.White;

    internal Color EffectiveColor => Color.Multiply(StateTint);

    protected internal abstract void Draw(DrawContext context);
}
