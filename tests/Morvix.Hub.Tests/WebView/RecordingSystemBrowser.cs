using Morvix.Engine.Platform;

namespace Morvix.Hub.Tests.WebView;

/// <summary>Stands in for the player's browser: nothing may leave the machine, so addresses are only recorded.</summary>
public sealed class RecordingSystemBrowser : ISystemBrowser
{
    public List<string> Opened { get; } = [];

    /// <summary>Plays a machine whose browser handler fails: the address is taken, then refused.</summary>
    public bool Refuses { get; set; }

    public bool Open(string url)
    {
        Opened.Add(url);
        return !Refuses;
    }
}
