namespace Morvix.Engine.Platform;

/// <summary>Audio for hosts without a sound device: nothing is heard, what would have played is recorded.</summary>
public sealed class SilentAudioSystem : IAudioSystem
{
    public AudioClip LoadClip(string name, string extension, byte[] bytes) => new(name, null);

    public IAudioSource CreateSource(string name) => new SilentAudioSource(name);
}
