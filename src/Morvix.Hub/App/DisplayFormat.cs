using System.Globalization;

namespace Morvix.Hub.App;

/// <summary>The short display forms of amounts, countdowns, server dates and ranks.</summary>
public static class DisplayFormat
{
    private static readonly string[] AmountSuffixes = ["", "K", "M", "B", "T"];
    private const string ServerDatePattern = "yyyy-MM-dd HH:mm:ss.ffffff";

    /// <summary>Room for any amount <see cref="FormatAmount(long, Span{char}, CultureInfo?)"/> writes.</summary>
    public const int AmountChars = 64;

    /// <summary>999 and below as a plain integer; above, divided by 1000 per step up to "T", two decimals at most.</summary>
    public static string FormatAmount(long amount, CultureInfo? culture = null)
    {
        Span<char> text = stackalloc char[AmountChars];
        return new string(text[..FormatAmount(amount, text, culture)]);
    }

    /// <summary>
    /// Writes the text of <see cref="FormatAmount(long, CultureInfo?)"/> into <paramref name="destination"/> (at least
    /// <see cref="AmountChars"/> long) and returns its length, allocating nothing: for texts written every frame.
    /// </summary>
    public static int FormatAmount(long amount, Span<char> destination, CultureInfo? culture = null)
    {
        culture ??= CultureInfo.CurrentCulture;
        int written;
        if (amount <= 999)
        {
            if (!amount.TryFormat(destination, out written, "0", culture)) throw new ArgumentException("Too short.", nameof(destination));
            return written;
        }
        double value = amount;
        var index = 0;
        while (index < 4)
        {
            value /= 1000;
            index++;
            if (value < 1000) break;
        }
        // Reduce to 15 significant digits first, so 1.005 rounds as written (1.01), not as its binary neighbour.
        Span<char> digits = stackalloc char[32];
        value.TryFormat(digits, out var digitCount, "G15", CultureInfo.InvariantCulture);
        var reduced = decimal.Parse(digits[..digitCount], NumberStyles.Float, CultureInfo.InvariantCulture);
        var rounded = Math.Round(reduced, 2, MidpointRounding.AwayFromZero);
        var suffix = AmountSuffixes[index];
        if (!rounded.TryFormat(destination, out written, "0.##", culture) || !suffix.TryCopyTo(destination[written..]))
            throw new ArgumentException("Too short.", nameof(destination));
        return written + suffix.Length;
    }

    /// <summary>Time left until a target date as "59M" or "26H:05M"; "0M" once passed, "--" for text that is no date.</summary>
    public static string GetRemainingTime(string? targetTimestamp, TimeProvider clock, CultureInfo? culture = null)
    {
        if (!DateTimeOffset.TryParse(targetTimestamp, culture ?? CultureInfo.CurrentCulture,
                DateTimeStyles.AssumeUniversal, out var target))
            return "--";
        var left = target - clock.GetUtcNow();
        if (left.TotalSeconds <= 0) return "0M";
        var hours = (long)left.TotalHours;
        return hours < 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}M", left.Minutes)
            : string.Format(CultureInfo.InvariantCulture, "{0}H:{1:D2}M", hours, left.Minutes);
    }

    /// <summary>
    /// A server time ("yyyy-MM-dd HH:mm:ss.ffffff", UTC) as "05 Mar, 24 3:07 PM".
    /// Throws <see cref="FormatException"/> for any other form.
    /// </summary>
    public static string FormatServerUtcDate(string serverTimestamp, bool toLocal, TimeZoneInfo localZone)
    {
        var utc = DateTime.ParseExact(serverTimestamp, ServerDatePattern, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
        var shown = toLocal ? TimeZoneInfo.ConvertTimeFromUtc(utc, localZone) : utc;
        return shown.ToString("dd MMM, yy h:mm tt", CultureInfo.InvariantCulture);
    }

    /// <summary>1st, 2nd, 3rd, 4th, 11th...; zero and negative numbers without a suffix.</summary>
    public static string GetOrdinal(int number)
    {
        var text = number.ToString(CultureInfo.InvariantCulture);
        if (number <= 0) return text;
        if (number % 100 is 11 or 12 or 13) return text + "th";
        return text + (number % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
    }
}
