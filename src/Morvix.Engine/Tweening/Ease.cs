namespace Morvix.Engine.Tweening;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    /// <summary>Kicks out towards the end value and springs back to the start, ending where it began.</summary>
    Punch,
}
