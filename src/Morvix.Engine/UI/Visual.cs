using Morvix.Engine.Rendering;
using Morvix.Engine.Scenes;

namespace Morvix.Engine.UI;

/// <summary>One step of the collected UI of a frame, in drawing order.</summary>
internal readonly record struct Visual(VisualKind Kind, Behaviour? Item, Rect Clip, float Alpha, bool Hittable);
