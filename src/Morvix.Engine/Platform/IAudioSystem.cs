namespace Morvix.Engine.Platform;

/// <summary>Plays sounds. Without an audio device every call is silent.</summary>
public interface IAudioSystem
{
    /// <summary>Loads a clip from encoded bytes (WAV, OGG, MP3); the extension names the format.</summary>
    AudioClip LoadClip(string name, string extension, byte[] bytes);

    IAudioSource CreateSource(string name);
}
