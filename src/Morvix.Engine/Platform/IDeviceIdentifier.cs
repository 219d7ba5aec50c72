namespace Morvix.Engine.Platform;

/// <summary>An identifier of this device for this app, stable across runs; never the raw machine id.</summary>
public interface IDeviceIdentifier
{
    string DeviceId { get; }
}
