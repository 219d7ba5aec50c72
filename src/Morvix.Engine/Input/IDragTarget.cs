using System.Numerics;

namespace Morvix.Engine.Input;

/// <summary>A behaviour that follows the pointer once a press has moved further than a few pixels.</summary>
public interface IDragTarget
{
    void DragStart(Vector2 world);
    void Drag(Vector2 world, Vector2 delta);
    void DragEnd();
}
