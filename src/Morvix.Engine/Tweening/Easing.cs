namespace Morvix.Engine.Tweening;

public static class Easing
{
    private const int PunchSwings = 2;

    /// <summary>Maps linear progress t in [0, 1] to the eased share of the way from start to end.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            // A damped sine: 0 at both ends, a first peak of almost 1 early on.
            Ease.Punch => t >= 1f ? 0f : MathF.Sin(t * MathF.PI * 2f * PunchSwings) * (1f - t) * 1.2f,
            _ => t,
        };
    }
}
