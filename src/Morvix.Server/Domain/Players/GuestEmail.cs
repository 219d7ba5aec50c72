using System.Buffers;

namespace Morvix.Server.Domain.Players;

/// <summary>A guest signs in with its device identifier followed by the configured suffix, and nothing else.</summary>
public static class GuestEmail
{
    public const int MaxDeviceIdLength = 128;
    private static readonly SearchValues<char> DeviceIdChars =
        SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_.");

    public static bool IsValid(string? email, string suffix)
    {
        if (email is null || !email.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        var deviceId = email.AsSpan(0, email.Length - suffix.Length);
        return deviceId.Length is > 0 and <= MaxDeviceIdLength && !deviceId.ContainsAnyExcept(DeviceIdChars);
    }
}
