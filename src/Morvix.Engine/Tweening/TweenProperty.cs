namespace Morvix.Engine.Tweening;

/// <summary>What a tween drives; a new move or scale tween replaces a running one of the same target.</summary>
public enum TweenProperty
{
    Value,
    Position,
    Scale,
}
