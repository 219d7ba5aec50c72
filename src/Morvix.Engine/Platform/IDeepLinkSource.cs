namespace Morvix.Engine.Platform;

/// <summary>Links of the app's own address scheme that the operating system hands to the running app.</summary>
public interface IDeepLinkSource
{
    /// <summary>Raised on the main thread with the whole link.</summary>
    event Action<string>? DeepLinkActivated;
}
