using Morvix.Hub.Sound;
using Morvix.Hub.UiServices;
namespace Morvix.Hub.App;

public sealed partial class GameManager
{
    /// <summary>The UI services object; set by it on its first frame.</summary>
    public UIManager? uiManager;

    /// <summary>The sound object; set by it on its first frame.</summary>
    public SoundManager? soundManager;
}
