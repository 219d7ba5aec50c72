using System.Text;

namespace Morvix.Desktop.DeepLinks;

/// <summary>The desktop entry (freedesktop.org) that makes the hub the handler of its link scheme on Linux.</summary>
internal static class DesktopEntry
{
    public static string FileName(string scheme) => $"{scheme}-hub.desktop";

    public static string Build(string scheme, IReadOnlyList<string> command) =>
        $"""
        [Desktop Entry]
        Type=Application
        Name=Morvix
        Comment=Opens {scheme}: sign-in links in the running hub
        Exec={string.Join(' ', command.Select(Quote))} %u
        Terminal=false
        NoDisplay=true
        MimeType=x-scheme-handler/{scheme};

        """;

    // Exec quoting: reserved characters inside double quotes take a backslash, and the value's
    // own escaping doubles every backslash once more.
    private static string Quote(string argument)
    {
        var quoted = new StringBuilder("\"");
        foreach (var c in argument)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            // A lone % would start a field code.
            quoted.Append(c == '%' ? "%%" : c.ToString());
        }
        return quoted.Append('"').ToString().Replace("\\", "\\\\", StringComparison.Ordinal);
    }
}
