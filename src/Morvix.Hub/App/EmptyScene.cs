using Morvix.Engine.Scenes;
using Morvix.Engine.UI;

namespace Morvix.Hub.App;

/// <summary>A scene with only its UI root, for scenes whose content is built elsewhere.</summary>
public static class EmptyScene
{
    public static void Build(Scene scene) => Canvas.Create(scene, SceneNames.Canvas);
}
