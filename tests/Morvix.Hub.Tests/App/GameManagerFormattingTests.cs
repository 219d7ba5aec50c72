/*
 * Calls the formatters through GameManager without passing a culture or a clock, so the expected
 * texts appear only if it supplies the current culture and the engine's clock itself.
 */
using System.Globalization;

namespace Morvix.Hub.Tests.App;

/// <summary>The application object's formatters read the device's culture and the engine's clock.</summary>
public sealed class GameManagerFormattingTests : IDisposable
{
    private readonly TestHub hub = new();
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        // The test changes the current culture, so it is put back to keep German separators out of
        // whatever runs next.
        CultureInfo.CurrentCulture = culture;
        hub.Dispose();
    }

    [Fact]
    public void Amounts_use_the_current_culture_and_countdowns_the_engine_clock()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        var game = hub.GameManager;
        // The extra 30 seconds vanish from the text, and they keep it at 05M if the clock moves
        // slightly before the call.
        var target = hub.Host.Clock.GetUtcNow().AddHours(26).AddMinutes(5).AddSeconds(30);

        Assert.Equal("1,5M", game.FormatAmount(1500000));
        Assert.Equal("26H:05M", game.GetRemainingTime(target.ToString("o", CultureInfo.InvariantCulture)));
        Assert.Equal("05 Mar, 24 3:07 PM", game.FormatServerUtcDate("2024-03-05 15:07:09.123456", toLocal: false));
        Assert.Throws<FormatException>(() => game.FormatServerUtcDate("2024-03-05T15:07:09.123456"));
        Assert.Equal("22nd", game.GetOrdinal(22));
    }
}
