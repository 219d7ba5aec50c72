using System.Numerics;

namespace Morvix.Engine.UI;

/// <summary>A pressable control that raises <see cref="OnClick"/> when pressed and released on it while interactive.</summary>
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    /// <summary>The first label on the button's object or its children, depth first.</summary>
    public Label? Caption => Object.GetBehaviourInChildren<Label>();

    /// <summary>Raises the click as if the player had clicked (if interactive).</summary>
    public void Press()
    {
        if (IsInteractive) OnClick.Invoke(Log);
    }

    private protected override void Clicked(Vector2 world) => OnClick.Invoke(Log);
}
