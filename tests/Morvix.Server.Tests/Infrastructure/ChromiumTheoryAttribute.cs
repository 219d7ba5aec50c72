namespace Morvix.Server.Tests.Infrastructure;

/// <summary>A theory that drives the system's Chromium; skipped with the reason when it is not installed.</summary>
public sealed class ChromiumTheoryAttribute : TheoryAttribute
{
    public ChromiumTheoryAttribute()
    {
        if (!File.Exists(HeadlessChromium.ExecutablePath))
        {
            Skip = $"No Chromium at {HeadlessChromium.ExecutablePath}: the page tests need it (apt-get install chromium).";
        }
    }
}
