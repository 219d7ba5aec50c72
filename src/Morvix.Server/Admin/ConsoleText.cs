using System.Globalization;
using System.Text;

namespace Morvix.Server.Admin;

/// <summary>Player-typed text on the admin's terminal: control and invisible characters are written as \u escapes.</summary>
public static class ConsoleText
{
    public static string Escape(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            var category = char.GetUnicodeCategory(c);
            // The backslash is escaped too, so typed text cannot pass for an escape. Characters
            // outside the basic plane come out as two surrogate escapes.
            if (c == '\\' || char.IsControl(c) || category is UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned)
            {
                builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                builder.Append(c);
            }
        }
        return builder.ToString();
    }
}
