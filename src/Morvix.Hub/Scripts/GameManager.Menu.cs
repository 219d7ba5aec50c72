namespace Morvix.Hub.Scripts;

public sealed partial class GameManager
{
    /// <summary>The controller of the last menu scene; set by it on its first frame.</summary>
    public MenuSceneManager? menuScreenManager;
}
