namespace Morvix.Engine.Input;

/// <summary>A behaviour that takes mouse wheel steps (positive: the wheel turned away from the user).</summary>
public interface IScrollTarget
{
    void Scroll(float steps);
}
