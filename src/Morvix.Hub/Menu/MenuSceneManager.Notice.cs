/*
 * Shows the notice and remembers when, so that it stays away for the next 24 hours. OnFirstFrame
 * schedules CheckAndShowNote, which compares the stored time with the host's clock. The window is
 * rolling, not a calendar day: after a notice at 20:00, a start at 19:00 the next day stays silent
 * and one at 20:00 shows it again.
 */
using System.Globalization;
using Morvix.Hub.App;

namespace Morvix.Hub.Menu;

// The notice shown at most once a day, 3 seconds after the menu opens.
public sealed partial class MenuSceneManager
{
    public const double NoticeDelaySeconds = 3;
    public const string NoticeTitle = "Important Game Notice";
    public const string NoticeText =
        "Morvix does not offer real-money earnings, gambling, betting, cash prizes, or withdrawals. All coins, points, and rewards are virtual and intended solely for entertainment purposes.";

    public void CheckAndShowNote()
    {
        var settings = Game.Settings;
        var now = Host.Clock.GetUtcNow().UtcDateTime;
        var stored = settings.GetString(StaticStrings.LAST_NOTE_TIME_KEY);
        // A text that is no date counts as never shown.
        if (stored.Length > 0 &&
            DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var last) &&
            (now - last.ToUniversalTime()).TotalHours < 24.0)
            return;

        UI?.ShowDialogueWindow(NoticeTitle, NoticeText, null, cancelable: false, headertext: "NOTICE",
            cancelButtonText: "Cancel", confirmButtonText: "Ok", show: true, hasOnScreenDialogue: false);
        // The "o" format marks the time as UTC, and RoundtripKind keeps that mark when it is read
        // back.
        settings.SetString(StaticStrings.LAST_NOTE_TIME_KEY, now.ToString("o", CultureInfo.InvariantCulture));
        settings.Save();
    }
}
