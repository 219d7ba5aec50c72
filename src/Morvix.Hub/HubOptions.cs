namespace Morvix.Hub;

/// <summary>The hub's command-line options. Unknown arguments are left to the host program.</summary>
public sealed record HubOptions
{
    /// <summary>"--base-url URL" (or "--base-url=URL"): a server root that replaces the build's.</summary>
    public string? BaseUrl { get; init; }

    public static HubOptions Parse(IReadOnlyList<string> args)
    {
        const string baseUrl = "--base-url";
        var options = new HubOptions();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == baseUrl && i + 1 < args.Count) options = options with { BaseUrl = args[++i] };
            else if (args[i].StartsWith(baseUrl + "=", StringComparison.Ordinal))
                options = options with { BaseUrl = args[i][(baseUrl.Length + 1)..] };
        }
        return options;
    }
}
