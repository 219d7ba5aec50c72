/*
 * Plays sounds for one source in two ways: a main clip steered by Play, Pause and Stop through two
 * flags, and one-shots on aliases that this source owns and must unload. Update has to be called
 * regularly, because it frees finished aliases and restarts a looping clip. Stop ends both kinds
 * of playback, and Dispose relies on it.
 */
using Morvix.Engine.Platform;
using Raylib_cs;

namespace Morvix.Desktop.Audio;

/// <summary>One source: one-shots play on aliases of their clip so they overlap; the main clip can loop.</summary>
internal sealed class RaylibAudioSource(string name) : IAudioSource, IDisposable
{
    private readonly List<Sound> oneShots = [];
    private bool playing;
    private bool paused;

    public string Name { get; } = name;
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1;
    public bool IsPlaying => playing && Clip?.Handle is Sound s && Raylib.IsSoundPlaying(s);

    public void PlayOneShot(AudioClip clip)
    {
        if (clip.Handle is not Sound sound) return;
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, Volume);
        Raylib.PlaySound(alias);
        oneShots.Add(alias);
    }

    public void Play()
    {
        if (Clip?.Handle is not Sound s) return;
        Raylib.SetSoundVolume(s, Volume);
        // Only a clip halted by Pause continues where it was; otherwise it starts from the
        // beginning.
        if (paused) Raylib.ResumeSound(s);
        else Raylib.PlaySound(s);
        paused = false;
        playing = true;
    }

    public void Pause()
    {
        if (!playing || Clip?.Handle is not Sound s) return;
        Raylib.PauseSound(s);
        paused = true;
        playing = false;
    }

    public void Stop()
    {
        if (Clip?.Handle is Sound s) Raylib.StopSound(s);
        playing = false;
        paused = false;
        foreach (var a in oneShots)
        {
            Raylib.StopSound(a);
            Raylib.UnloadSoundAlias(a);
        }
        oneShots.Clear();
    }

    internal void Update()
    {
        // Walking backwards keeps RemoveAt from shifting entries not yet visited.
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(oneShots[i])) continue;
            Raylib.UnloadSoundAlias(oneShots[i]);
            oneShots.RemoveAt(i);
        }
        // Pause and Stop clear playing, so a silenced clip is not restarted here.
        if (playing && Loop && Clip?.Handle is Sound s && !Raylib.IsSoundPlaying(s)) Raylib.PlaySound(s);
    }

    public void Dispose() => Stop();
}
