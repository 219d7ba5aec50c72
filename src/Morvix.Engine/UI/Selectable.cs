using System.Numerics;
using Morvix.Engine.Input;
using Morvix.Engine.Rendering;

namespace Morvix.Engine.UI;

/// <summary>
/// A control the player can press: the interactive flag, hover and press state, and the tints these
/// give its target graphic (by default the first graphic on its own object).
/// </summary>
public abstract class Selectable : UIElement, IPointerTarget
{
    private Graphic? target;

    public bool Interactable { get; set; } = true;

    public Graphic? TargetGraphic
    {
        get => target is { IsAttached: true } ? target : target = Object.GetBehaviour<Graphic>();
        set => target = value;
    }

    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(235, 235, 235);
    public Color PressedTint { get; set; } = new(200, 200, 200);
    public Color DisabledTint { get; set; } = new(200, 200, 200, 128);

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    /// <summary>Shown, interactable, and not inside an opacity group that turns input off.</summary>
    public bool IsInteractive => IsShown && Interactable && GroupsAllowInteraction;

    /// <param name="groupsAllow">Whether the opacity groups above allow input (known to the caller's walk).</param>
    internal void UpdateLook(bool groupsAllow)
    {
        if (TargetGraphic is not { } g) return;
        g.StateTint = !(Interactable && groupsAllow) ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HoverTint : NormalTint;
    }

    void IPointerTarget.PointerEnter() => IsHovered = true;
    void IPointerTarget.PointerExit() => IsHovered = false;

    void IPointerTarget.PointerDown(Vector2 world)
    {
        if (!IsInteractive) return;
        IsPressed = true;
        Pressed(world);
    }

    void IPointerTarget.PointerUp() => IsPressed = false;

    void IPointerTarget.Click(Vector2 world)
    {
        if (IsInteractive) Clicked(world);
    }

    protected internal override void OnHidden()
    {
        IsHovered = false;
        IsPressed = false;
    }

    private protected virtual void Pressed(Vector2 world) { }

    private protected abstract void Clicked(Vector2 world);
}
