using System.Buffers;

namespace Morvix.Server.SignIn;

/// <summary>
/// The random value the hub adds to "login-google" as "state" and expects back in the deep link: it
/// lets the hub take only the sign-in it started. The server does not judge it, only carries it.
/// </summary>
public static class HubState
{
    public const string QueryName = "state";
    public const string PropertiesKey = "morvix.hub_state";
    public const int MaxLength = 128;

    private static readonly SearchValues<char> Allowed =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_");

    /// <summary>Empty (an older hub sends none) or up to <see cref="MaxLength"/> URL-safe characters.</summary>
    public static bool IsValid(string value) => value.Length <= MaxLength && !value.AsSpan().ContainsAnyExcept(Allowed);
}
