namespace Morvix.Engine.Platform;

/// <summary>A place sounds play from: one-shots that overlap, and one clip that can loop (music).</summary>
public interface IAudioSource
{
    string Name { get; }
    AudioClip? Clip { get; set; }
    bool Loop { get; set; }
    float Volume { get; set; }
    bool IsPlaying { get; }

    /// <summary>Plays a clip once without interrupting what already plays on this source.</summary>
    void PlayOneShot(AudioClip clip);

    /// <summary>Plays (or resumes) <see cref="Clip"/>.</summary>
    void Play();
    void Pause();

    /// <summary>Stops the clip and every one-shot playing on this source.</summary>
    void Stop();
}
