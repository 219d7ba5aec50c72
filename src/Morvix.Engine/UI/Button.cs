using System.Numerics;
using Morvix.Engine.Input;
using Morvix.Engine.Rendering;

namespace Morvix.Engine.UI;

/// <summary>
/// A pressable control that raises <see cref="OnClick"/> when pressed and released on it while interactive,
/// or when it holds the keyboard focus and Enter or Space is pressed. Reached with Tab, it shows a focus ring.
/// </summary>
public sealed class Button : Selectable, IKeyboardTarget, IOverlayDrawer
{
    public static readonly Color FocusRingColor = new(255, 214, 90);

    public UIEvent OnClick { get; } = new();

    /// <summary>The first label on the button's object or its children, depth first.</summary>
    public Label? Caption => Object.GetBehaviourInChildren<Label>();

    // The focus ring is drawn as the button's overlay.
    public bool IsFocused
    {
        get;
        private set => SetDrawn(ref field, value);
    }

    /// <summary>Raises the click as if the player had clicked (if interactive).</summary>
    public void Press()
    {
        if (IsInteractive) OnClick.Invoke(Log);
    }

    private protected override void Clicked(Vector2 world) => OnClick.Invoke(Log);

    public bool CanFocus => IsInteractive;

    void IKeyboardTarget.Focus() => IsFocused = true;

    void IKeyboardTarget.Blur() => IsFocused = false;

    void IKeyboardTarget.KeyDown(Key key, KeyModifiers modifiers)
    {
        if (key is Key.Enter or Key.Space) Press();
    }

    void IKeyboardTarget.TextInput(string text) { }

    bool IOverlayDrawer.DrawsAfterChildren => true;

    // Only for focus that came from the keyboard: a clicked button needs no ring.
    void IOverlayDrawer.DrawOverlay(DrawContext context)
    {
        if (!IsFocused || !Host.UI.FocusVisible) return;
        var rect = Rect.LaidWorldRect;
        context.OutlineRect(new Rect(rect.X - 4, rect.Y - 4, rect.Width + 8, rect.Height + 8), FocusRingColor, 3, 12);
    }

    protected internal override void OnHidden()
    {
        base.OnHidden();
        IsFocused = false;
    }
}
