namespace Morvix.Engine.Platform;

/// <summary>
/// This user's identifier of this device for the app: a secret made of random bits, kept with the
/// credentials, never derived from data that others on the machine can read.
/// </summary>
public interface IDeviceIdentifier
{
    /// <summary>Made on first use, then the same on every run. Never shown or logged.</summary>
    string DeviceId { get; }

    /// <summary>The identifier an earlier version of the app used here, while its account still has to be moved; else null.</summary>
    string? EarlierDeviceId { get; }

    /// <summary>Forgets <see cref="EarlierDeviceId"/> once the server has moved its account.</summary>
    void EarlierDeviceIdMoved();
}
