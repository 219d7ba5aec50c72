using Morvix.Engine.Scenes;
using Morvix.Hub.Scripts;
using Morvix.Hub.Scripts.Static;

namespace Morvix.Hub.Scenes;

/// <summary>The first scene: the application object, which stays, and the splash shown for 3 seconds.</summary>
public static class SplashScene
{
    public static void Build(Scene scene, HubOptions options)
    {
        scene.CreateRoot("GameManager").AddBehaviour<GameManager>();
        // The application object has chosen the build's base URL; an explicit one replaces it.
        if (options.BaseUrl != null) StaticStrings.SetBaseURL(options.BaseUrl);
        scene.CreateRoot(SceneNames.Canvas);
    }
}
