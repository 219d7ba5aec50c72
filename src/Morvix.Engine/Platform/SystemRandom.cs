/*
 * Derives floats, ranges and points in a circle from one shared generator, so call order affects
 * seeded results.
 */
using System.Numerics;

namespace Morvix.Engine.Platform;

/// <summary><see cref="IRandom"/> over <see cref="System.Random"/>; seed it for repeatable runs.</summary>
public sealed class SystemRandom(int? seed = null) : IRandom
{
    private readonly Random random = seed is { } s ? new Random(s) : new Random();

    public float Value() => (float)random.NextDouble();

    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>
    /// The upper bound is excluded; an empty or reversed range gives min.
    /// </summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public Vector2 InsideUnitCircle()
    {
        var angle = random.NextDouble() * Math.PI * 2;
        // The square root spreads points evenly by area: a draw of 0.25 gives radius 0.5, which
        // encloses a quarter of the circle.
        var radius = Math.Sqrt(random.NextDouble());
        return new Vector2((float)(radius * Math.Cos(angle)), (float)(radius * Math.Sin(angle)));
    }
}
