using Morvix.Engine.Scenes;

namespace Morvix.Hub.Scenes;

/// <summary>A scene with only its UI root, for scenes whose content is built elsewhere.</summary>
public static class EmptyScene
{
    public static void Build(Scene scene) => scene.CreateRoot(SceneNames.Canvas);
}
