using Morvix.Engine;
using Morvix.Hub.App;
using Morvix.Hub.Login;
using Morvix.Hub.Menu;

namespace Morvix.Hub;

/// <summary>Puts the hub on an engine: registers its scenes and loads the first one.</summary>
public static class HubApp
{
    public static void RegisterScenes(EngineHost host, HubOptions options)
    {
        host.RegisterScene(SceneNames.Splash, scene => SplashScene.Build(scene, options));
        host.RegisterScene(SceneNames.Login, LoginScene.Build);
        host.RegisterScene(SceneNames.Menu, MenuScene.Build);
        host.RegisterScene(SceneNames.Game, EmptyScene.Build);
    }

    /// <summary>Registers the scenes and loads the splash; the platform services must be registered first.</summary>
    public static void Start(EngineHost host, HubOptions options)
    {
        RegisterScenes(host, options);
        host.LoadScene(SceneNames.Splash);
    }
}
