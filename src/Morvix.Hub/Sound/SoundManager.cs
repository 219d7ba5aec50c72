using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Morvix.Engine.Scenes;
using Morvix.Hub.App;

namespace Morvix.Hub.Sound;

/// <summary>
/// Plays the hub's few sounds: effects overlap on one source, the music loops on another.
/// Lives in the first scene and stays; everything else reaches it through GameManager.soundManager.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public bool IsSoundEnabled = true;
    public bool IsMusicEnabled = true;
    public IAudioSource? musicSource;
    public IAudioSource? soundSource;
    public AudioClip? backgroundMusic;
    public AudioClip? clickSound;
    public AudioClip? clockSound;
    public AudioClip? CoinCollectSound;
    public AudioClip? AchievementSound;

    private bool musicPausedByApp;

    protected override void OnFirstFrame()
    {
        if (GameManager.Instance is { } gameManager) gameManager.soundManager = this;
        Host.KeepAcrossScenes(Object);
    }

    public void PlayClickSound()
    {
        Log.LogInformation("PlayClickSound called {IsSoundEnabled}", IsSoundEnabled);
        PlayEffect(clickSound);
    }

    public void PlayCoinCollectSound() => PlayEffect(CoinCollectSound);

    public void PlayAchievementSound() => PlayEffect(AchievementSound);

    /// <summary>Cuts every effect still playing, then ticks.</summary>
    public void PlayClockSound()
    {
        if (!IsSoundEnabled) return;
        soundSource?.Stop();
        PlayEffect(clockSound);
    }

    /// <summary>Sets up the looping music unless it already plays; starts it, or leaves it paused.</summary>
    public void PlayBackgroundMusic(bool start = true)
    {
        if (musicSource == null || musicSource.IsPlaying) return;
        musicSource.Clip = backgroundMusic;
        musicSource.Loop = true;
        if (start && IsMusicEnabled) musicSource.Play();
        else musicSource.Pause();
    }

    // The music stops while the hub is in the background and goes on where it was when the player is back.
    protected override void OnPause(bool paused)
    {
        if (musicSource == null) return;
        if (paused)
        {
            musicPausedByApp = musicSource.IsPlaying;
            if (musicPausedByApp) musicSource.Pause();
        }
        else if (musicPausedByApp)
        {
            musicPausedByApp = false;
            musicSource.Play();
        }
    }

    private void PlayEffect(AudioClip? clip)
    {
        if (IsSoundEnabled && clip != null) soundSource?.PlayOneShot(clip);
    }
}
