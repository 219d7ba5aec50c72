namespace Morvix.Hub.Scenes;

public static class SceneNames
{
    /// <summary>The first scene: a splash that holds the application object.</summary>
    public const string Splash = "SplashScene";

    /// <summary>Every scene's UI root.</summary>
    public const string Canvas = "Canvas";
}
