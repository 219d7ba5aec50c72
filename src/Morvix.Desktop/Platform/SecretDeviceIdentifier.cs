using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;

namespace Morvix.Desktop.Platform;

/// <summary>
/// The device identifier: 256 random bits made at first use and kept in the credential store (or its
/// private fallback file), so each user of the machine has their own and nobody can work it out.
/// At that first use the identifier of an earlier hub, if one can be found, is kept beside it until
/// the hub has moved its guest.
/// </summary>
public sealed class SecretDeviceIdentifier(IProtectedStorage secrets, Func<string?> findEarlier, Action forgetEarlier, ILogger log)
    : IDeviceIdentifier
{
    public const string DeviceIdKey = "DEVICE_ID";
    public const string EarlierDeviceIdKey = "DEVICE_ID_EARLIER";
    private const int IdBytes = 32;

    public string DeviceId
    {
        get
        {
            if (secrets.Get(DeviceIdKey) is { Length: IdBytes * 2 } stored && stored.All(char.IsAsciiHexDigitLower)) return stored;
            var created = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(IdBytes));
            if (findEarlier() is { } earlier) secrets.Set(EarlierDeviceIdKey, earlier);
            secrets.Set(DeviceIdKey, created);
            log.LogInformation("This device got a new secret identifier");
            return created;
        }
    }

    public string? EarlierDeviceId
    {
        get
        {
            _ = DeviceId;
            return secrets.Get(EarlierDeviceIdKey);
        }
    }

    public void EarlierDeviceIdMoved()
    {
        secrets.Delete(EarlierDeviceIdKey);
        forgetEarlier();
    }
}
