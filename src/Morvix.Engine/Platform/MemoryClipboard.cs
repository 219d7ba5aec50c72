namespace Morvix.Engine.Platform;

/// <summary>A clipboard private to the process, for hosts without a system one.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    public string GetText() => text;
    public void SetText(string value) => text = value;
}
