namespace Morvix.Engine.Platform;

/// <summary>A source that plays nothing but remembers the one-shots it was given since the last stop.</summary>
public sealed class SilentAudioSource(string name) : IAudioSource
{
    private readonly List<AudioClip> oneShots = [];

    public string Name { get; } = name;
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1;
    public bool IsPlaying { get; private set; }
    public IReadOnlyList<AudioClip> OneShots => oneShots;

    public void PlayOneShot(AudioClip clip) => oneShots.Add(clip);
    public void Play() => IsPlaying = Clip != null;
    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        oneShots.Clear();
    }
}
