namespace Morvix.Hub.App;

// The display formatters (DisplayFormat does the work) on the device's culture, clock and time zone.
public sealed partial class GameManager
{
    public string FormatAmount(long amount) => DisplayFormat.FormatAmount(amount);

    public string GetRemainingTime(string targetTimestamp) => DisplayFormat.GetRemainingTime(targetTimestamp, Host.Clock);

    /// <summary>Throws <see cref="FormatException"/> for text that is not "yyyy-MM-dd HH:mm:ss.ffffff".</summary>
    public string FormatServerUtcDate(string serverTimestamp, bool toLocal = true) =>
        DisplayFormat.FormatServerUtcDate(serverTimestamp, toLocal, TimeZoneInfo.Local);

    public string GetOrdinal(int number) => DisplayFormat.GetOrdinal(number);
}
