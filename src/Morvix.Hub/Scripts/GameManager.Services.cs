namespace Morvix.Hub.Scripts;

public sealed partial class GameManager
{
    /// <summary>The UI services object; set by it on its first frame.</summary>
    public UIManager? uiManager;

    /// <summary>The sound object; set by it on its first frame.</summary>
    public SoundManager? soundManager;
}
