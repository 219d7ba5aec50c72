/*
 * Runs the menu on the host's steppable clock against a scripted server and checks when the notice
 * dialog appears and which instant it leaves in the store. Each test opens the menu, steps the
 * host past the three-second mark and then compares the dialog's title with the stored text. A
 * test that needs an earlier time plants it in the store before that mark, because the stored
 * value is judged then.
 */
using System.Globalization;
using Morvix.Hub.App;
using Morvix.Hub.Menu;
using Morvix.Hub.UiServices;

namespace Morvix.Hub.Tests.Menu;

/// <summary>The notice: 3 seconds after the menu opens, at most once in 24 hours, its time kept as ISO 8601 UTC.</summary>
public sealed class DailyNoticeTests : IAsyncLifetime
{
    private readonly MenuHub hub = new();
    private ScriptedServer server = null!;

    public async Task InitializeAsync()
    {
        server = await ScriptedServer.StartAsync();
        server.StartUp();
    }

    public async Task DisposeAsync()
    {
        hub.Dispose();
        await server.DisposeAsync();
    }

    private string Stored => hub.Hub.Store.Get(StaticStrings.LAST_NOTE_TIME_KEY);

    [Fact]
    public void The_first_start_shows_the_notice_after_3_seconds_and_stores_the_instant()
    {
        hub.Open(server.BaseUrl);
        hub.Hub.Host.StepFrames();
        // The three seconds count from the first frame, not from the call that opens the menu, so
        // the clock is read after that frame.
        var shownAt = hub.Hub.Host.Clock.GetUtcNow().AddSeconds(3);

        // 2.9 and then 0.2 more make 3.1 seconds, which brackets the mark from both sides.
        hub.Hub.Host.RunFor(2.9);
        Assert.Null(hub.DialogTitle);
        hub.Hub.Host.RunFor(0.2);

        Assert.Equal(MenuSceneManager.NoticeTitle, hub.DialogTitle);
        var dialog = hub.Ui.UI.dialogueObject!.GetBehaviour<DialogueController>()!;
        Assert.Equal("NOTICE", dialog.headerText!.Text);
        Assert.Equal(MenuSceneManager.NoticeText, dialog.shortTitleText!.Text);
        Assert.False(dialog.isCancelable);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}Z$", Stored);
        // RoundtripKind keeps the trailing Z as UTC; a plain parse would convert to local time and
        // fail on machines in other zones.
        Assert.Equal(shownAt.UtcDateTime, DateTime.Parse(Stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
        // Saved at once, not at the store's next own save.
        Assert.Contains(StaticStrings.LAST_NOTE_TIME_KEY, File.ReadAllText(Path.Combine(hub.Hub.Folder, "settings.json")));
    }

    [Theory]
    [InlineData("23:59:59", false)]
    [InlineData("1.00:00:00", true)]
    [InlineData("3.00:00:00", true)]
    public void A_later_start_shows_it_again_only_when_24_hours_have_passed(string since, bool shown)
    {
        hub.Open(server.BaseUrl);
        hub.Hub.Host.StepFrames();
        // Measured from the check, 3 seconds after this first frame.
        var checkedAt = hub.Hub.Host.Clock.GetUtcNow().UtcDateTime.AddSeconds(3);
        var text = (checkedAt - TimeSpan.Parse(since, CultureInfo.InvariantCulture)).ToString("o", CultureInfo.InvariantCulture);
        hub.Hub.Store.Set(StaticStrings.LAST_NOTE_TIME_KEY, text);

        hub.Hub.Host.RunFor(3.5);

        Assert.Equal(shown, hub.DialogTitle == MenuSceneManager.NoticeTitle);
        // A shown notice replaces the stored instant; a withheld one must leave it alone, or every
        // start would begin the 24 hours anew.
        Assert.Equal(shown, Stored != text);
    }

    [Fact]
    public void A_stored_text_that_is_no_date_counts_as_never_shown()
    {
        hub.Hub.Store.Set(StaticStrings.LAST_NOTE_TIME_KEY, "yesterday");
        hub.Open(server.BaseUrl);

        hub.Hub.Host.RunFor(3.5);

        Assert.Equal(MenuSceneManager.NoticeTitle, hub.DialogTitle);
    }
}
