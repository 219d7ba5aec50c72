namespace Morvix.Engine.Platform;

/// <summary>A sound loaded by the audio system; the handle is the backend's own.</summary>
public sealed class AudioClip(string name, object? handle)
{
    public string Name { get; } = name;
    public object? Handle { get; } = handle;
}
