using System.Numerics;

namespace Morvix.Engine.Input;

/// <summary>
/// A behaviour that reacts to the pointer. The UI hands pointer events to the nearest one above the
/// topmost click target under the pointer. Points are in world space (window pixels, Y up).
/// </summary>
public interface IPointerTarget
{
    void PointerEnter();
    void PointerExit();
    void PointerDown(Vector2 world);

    /// <summary>The press ended, over the target or not, or was taken over by a drag.</summary>
    void PointerUp();

    /// <summary>Press and release both landed on this target.</summary>
    void Click(Vector2 world);
}
