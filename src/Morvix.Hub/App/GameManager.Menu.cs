using Morvix.Hub.Menu;
namespace Morvix.Hub.App;

public sealed partial class GameManager
{
    /// <summary>The controller of the last menu scene; set by it on its first frame.</summary>
    public MenuSceneManager? menuScreenManager;
}
