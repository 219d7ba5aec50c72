using System.Text.RegularExpressions;

namespace Morvix.Hub.Api;

/// <summary>Removes token values from a text before it is logged.</summary>
internal static partial class TokenRedactor
{
    private const string Mask = "***";

    // The value of any JSON member whose name mentions a token, e.g. "JWT_Token" or "refresh_token".
    [GeneratedRegex(@"(""[^""]*token[^""]*""\s*:\s*)""(?:[^""\\]|\\.)*""", RegexOptions.IgnoreCase)]
    private static partial Regex TokenMember();

    public static string Redact(string text, params ReadOnlySpan<string> knownTokens)
    {
        var result = TokenMember().Replace(text, "$1\"" + Mask + "\"");
        foreach (var token in knownTokens)
            if (token.Length > 0) result = result.Replace(token, Mask, StringComparison.Ordinal);
        return result;
    }
}
