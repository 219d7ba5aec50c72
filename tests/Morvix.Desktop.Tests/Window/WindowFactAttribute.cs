namespace Morvix.Desktop.Tests.Window;

/// <summary>A test that opens a real window: skipped, saying why, when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowProcess.HasDisplay) Skip = "Needs a display: DISPLAY is unset (scripts/test.sh starts Xvfb and sets it).";
    }
}
