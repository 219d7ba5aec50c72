using System.Numerics;

namespace Morvix.Engine.Platform;

/// <summary>Uniform random numbers.</summary>
public interface IRandom
{
    /// <summary>A float in [0, 1].</summary>
    float Value();

    /// <summary>A float in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>An integer in [min, max).</summary>
    int Range(int min, int max);

    /// <summary>A point inside the circle of radius 1, uniform over its area.</summary>
    Vector2 InsideUnitCircle();
}
