using System.Numerics;
using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.UiServices;

/// <summary>Breathes its rectangle's scale gently while shown: a sign that something is under way.</summary>
public sealed class Pulse : Behaviour
{
    public float Period = 1.2f;
    public float Amount = 0.1f;

    private float phase;

    protected override void OnShown() => phase = 0;

    protected override void OnFrame(float deltaSeconds)
    {
        phase = (phase + deltaSeconds / Period) % 1;
        var s = 1 + Amount * MathF.Sin(phase * MathF.Tau);
        if (Object.GetBehaviour<UIRect>() is { } rect) rect.Scale = new Vector3(s, s, 1);
    }
}
