using System.Numerics;
using Morvix.Engine.Scenes;

namespace Morvix.Engine.UI;

/// <summary>The rectangle of a UI object, placed relative to its parent's rectangle.</summary>
public class UIRect : Behaviour
{
    public Vector2 AnchoredPosition { get; set; }
    public Vector3 Scale { get; set; } = Vector3.One;
}
