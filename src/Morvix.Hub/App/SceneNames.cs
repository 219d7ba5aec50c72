namespace Morvix.Hub.App;

/// <summary>The name of every scene and of the UI root they share.</summary>
public static class SceneNames
{
    /// <summary>The first scene: a splash that holds the application object.</summary>
    public const string Splash = "SplashScene";

    public const string Login = "LoginScene";
    public const string Menu = "MenuScene";

    /// <summary>A scene that nothing loads; kept so the application object can name it.</summary>
    public const string Game = "GameScene";

    /// <summary>Every scene's UI root.</summary>
    public const string Canvas = "Canvas";
}
