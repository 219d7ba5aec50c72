using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Morvix.Hub.App;

/// <summary>The hub's static configuration: build switches, server root, version and settings keys.</summary>
public static class StaticStrings
{
    /// <summary>Selects the development base URL instead of the production one.</summary>
    public static bool DEV = BuildSettings.Dev;

    /// <summary>Adds the diagnostic log lines of the server client.</summary>
    public static bool DEBUG = false;

    /// <summary>Root of every server address; always ends with "/". Set through <see cref="SetBaseURL"/>.</summary>
    public static string BASE_URL { get; private set; } = "https://base-url.invalid/";

    public const string VERSION = "1.0.0";

    public const string KEY_JWT_REFRESH_TOKEN = "JWT_REFRESH_TOKEN";
    public const string KEY_JWT_TOKEN = "JWT_TOKEN";
    public const string KEY_USER_ID = "USER_ID";
    public const string KEY_CACHE_LAST_FOLDER_MATH = "KEY_CACHE_LAST_FOLDER_MATH";
    public const string LAST_NOTE_TIME_KEY = "LAST_NOTE_TIME_KEY_haha";

    /// <summary>Where <see cref="SetBaseURL"/> reports a refused value; the application object points it at the engine's log.</summary>
    internal static ILogger Log { get; set; } = NullLogger.Instance;

    public static void SetBaseURL(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.LogError("Base URL cannot be null or empty");
            return;
        }
        BASE_URL = url.EndsWith('/') ? url : url + "/";
    }
}
