using Morvix.Engine.Platform;

namespace Morvix.Hub.Tests.Login;

/// <summary>The operating system's link delivery, raised by the test on the main thread as the platform does.</summary>
public sealed class TestDeepLinks : IDeepLinkSource
{
    public event Action<string>? DeepLinkActivated;

    public int Listeners => DeepLinkActivated?.GetInvocationList().Length ?? 0;

    public void Deliver(string link) => DeepLinkActivated?.Invoke(link);
}
