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

    // Characters that the Desktop Entry rules allow in an Exec argument only inside double quotes.
    private static readonly System.Buffers.SearchValues<char> Reserved = System.Buffers.SearchValues.Create(" \t\n\"'\\><~|&;$*?#()`");

    // Quoted only where the rules require it: xdg-open's generic mode takes the Exec line word by word
    // and would run a quoted program name with the quotes. Inside quotes, ", `, $ and \ take a
    // backslash, and the value's own escaping doubles every backslash once more; a lone % would start
    // a field code either way.
    private static string Quote(string argument)
    {
        if (argument.Length > 0 && !argument.AsSpan().ContainsAny(Reserved)) return argument.Replace("%", "%%", StringComparison.Ordinal);
        var quoted = new StringBuilder("\"");
        foreach (var c in argument)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c == '%' ? "%%" : c.ToString());
        }
        return quoted.Append('"').ToString().Replace("\\", "\\\\", StringComparison.Ordinal);
    }
}
