/*
 * Pins the texts DisplayFormat produces for amounts, countdowns, server dates and ordinals.
 * Culture, clock and time zone are passed in nearly everywhere, so the results do not depend on
 * the machine. Countdown tests measure from the fixed instant Now through a FakeTimeProvider, and
 * date tests convert with the fixed zone Dhaka.
 */
using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using Morvix.Hub.App;

namespace Morvix.Hub.Tests.App;

public class DisplayFormatTests
{
    /// <summary>
    /// Amounts below 1000, negative ones included, stay as they are. The unit is chosen before
    /// rounding to two decimals: 999999 is 999.999 thousands, which rounds to 1000K and not to 1M.
    /// T is the largest unit, so long.MaxValue keeps seven digits before the point.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-5000, "-5000")]
    [InlineData(1000, "1K")]
    [InlineData(1005, "1.01K")]
    [InlineData(1500, "1.5K")]
    [InlineData(999999, "1000K")]
    [InlineData(1000000, "1M")]
    [InlineData(1234567, "1.23M")]
    [InlineData(2500000000, "2.5B")]
    [InlineData(1000000000000000, "1000T")]
    [InlineData(long.MaxValue, "9223372.04T")]
    public void Amounts_get_their_short_form(long amount, string expected) =>
        Assert.Equal(expected, DisplayFormat.FormatAmount(amount, CultureInfo.InvariantCulture));

    [Fact]
    public void Amounts_use_the_decimal_separator_of_the_culture() =>
        Assert.Equal("1,5K", DisplayFormat.FormatAmount(1500, CultureInfo.GetCultureInfo("de-DE")));

    private static readonly DateTimeOffset Now = new(2026, 3, 5, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Seconds are dropped, not rounded: 3599 seconds give 59M. Hours do not roll over into days,
    /// and a target in the past gives 0M.
    /// </summary>
    [Theory]
    [InlineData(30, "0M")]
    [InlineData(59 * 60 + 59, "59M")]
    [InlineData(3600, "1H:00M")]
    [InlineData(26 * 3600 + 5 * 60, "26H:05M")]
    [InlineData(-10, "0M")]
    [InlineData(0, "0M")]
    public void Remaining_time_counts_hours_and_minutes(int secondsAhead, string expected)
    {
        // The text carries no zone, so the expected values hold only if it is read as UTC, the
        // offset of Now.
        var target = Now.AddSeconds(secondsAhead).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        Assert.Equal(expected, DisplayFormat.GetRemainingTime(target, new FakeTimeProvider(Now), CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("tomorrow-ish")]
    public void Remaining_time_of_no_date_is_dashes(string? text) =>
        Assert.Equal("--", DisplayFormat.GetRemainingTime(text, new FakeTimeProvider(Now), CultureInfo.InvariantCulture));

    [Fact]
    public void Remaining_time_honours_a_zone_designator()
    {
        // 13:00+02:00 is 11:00 UTC, an hour before now; 16:00+02:00 is 14:00 UTC, two hours ahead.
        Assert.Equal("0M", DisplayFormat.GetRemainingTime("2026-03-05T13:00:00+02:00", new FakeTimeProvider(Now)));
        Assert.Equal("2H:00M", DisplayFormat.GetRemainingTime("2026-03-05T16:00:00+02:00", new FakeTimeProvider(Now)));
    }

    /// <summary>
    /// A zone made here needs no time zone data from the machine and has no daylight saving.
    /// </summary>
    private static readonly TimeZoneInfo Dhaka = TimeZoneInfo.CreateCustomTimeZone("UTC+6", TimeSpan.FromHours(6), "UTC+6", "UTC+6");

    /// <summary>
    /// With toLocal the six hours are added and may change the day: 20:30 on 5 March becomes 2:30
    /// AM on 6 March. Without it the UTC time is shown.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05 15:07:09.123456", false, "05 Mar, 24 3:07 PM")]
    [InlineData("2024-03-05 00:30:00.000000", false, "05 Mar, 24 12:30 AM")]
    [InlineData("2024-03-05 12:00:00.000000", false, "05 Mar, 24 12:00 PM")]
    [InlineData("2024-03-05 20:30:00.000000", true, "06 Mar, 24 2:30 AM")]
    public void Server_dates_read_as_utc_and_show_in_a_fixed_pattern(string server, bool toLocal, string expected) =>
        Assert.Equal(expected, DisplayFormat.FormatServerUtcDate(server, toLocal, Dhaka));

    /// <summary>
    /// Exactly six fraction digits and a space before the time are required; five, seven or none
    /// fail.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05 15:07:09.12345")]
    [InlineData("2024-03-05 15:07:09.1234567")]
    [InlineData("2024-03-05T15:07:09.123456")]
    [InlineData("2024-03-05 15:07:09")]
    [InlineData("")]
    public void Server_dates_in_any_other_form_are_a_format_error(string server) =>
        Assert.Throws<FormatException>(() => DisplayFormat.FormatServerUtcDate(server, false, Dhaka));

    /// <summary>
    /// 11, 12, 13 and 111 take th despite their last digit, while 101 takes st. Zero and negative
    /// numbers get no suffix.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(0, "0")]
    [InlineData(-3, "-3")]
    public void Ordinals_follow_english_rules(int number, string expected) =>
        Assert.Equal(expected, DisplayFormat.GetOrdinal(number));
}
