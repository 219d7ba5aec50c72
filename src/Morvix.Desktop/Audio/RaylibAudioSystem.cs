/*
 * Opens the audio device on construction, decodes bytes into Raylib sounds and hands out sources,
 * recording both so it can update and release them. Without a device, clips and sources come from
 * the silent system and neither list is filled.
 */
using Microsoft.Extensions.Logging;
using Morvix.Engine.Platform;
using Raylib_cs;

namespace Morvix.Desktop.Audio;

/// <summary>
/// Sound through Raylib's audio device. Without a device (a headless machine) it says so once in the log
/// and every source is silent.
/// </summary>
internal sealed class RaylibAudioSystem : IAudioSystem, IDisposable
{
    private readonly List<RaylibAudioSource> sources = [];
    private readonly List<Sound> loaded = [];
    private readonly SilentAudioSystem silent = new();
    private readonly ILogger log;

    public RaylibAudioSystem(ILogger log)
    {
        this.log = log;
        if (SoundHardware.Present()) Raylib.InitAudioDevice();
        // Asking Raylib covers both a skipped and a failed opening.
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable) log.LogWarning("No audio device; sounds are silent");
    }

    public bool IsAvailable { get; }

    public AudioClip LoadClip(string name, string extension, byte[] bytes)
    {
        if (!IsAvailable) return silent.LoadClip(name, extension, bytes);
        // Raylib picks the decoder by an extension with its dot, so "ogg" and ".ogg" both become
        // ".ogg".
        var wave = Raylib.LoadWaveFromMemory(extension.StartsWith('.') ? extension : "." + extension, bytes);
        if (!Raylib.IsWaveValid(wave))
        {
            log.LogWarning("Sound {Name} could not be decoded; it stays silent", name);
            return silent.LoadClip(name, extension, bytes);
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go now.
        Raylib.UnloadWave(wave);
        loaded.Add(sound);
        return new AudioClip(name, sound);
    }

    public IAudioSource CreateSource(string name)
    {
        if (!IsAvailable) return silent.CreateSource(name);
        var source = new RaylibAudioSource(name);
        sources.Add(source);
        return source;
    }

    /// <summary>Called once a frame: restarts looping clips and recycles finished one-shots.</summary>
    public void Update()
    {
        foreach (var s in sources) s.Update();
    }

    public void Dispose()
    {
        // Order matters: aliases share their sound's samples, so sources release them before the
        // sounds are unloaded, and the device closes last.
        foreach (var s in sources) s.Dispose();
        foreach (var s in loaded) Raylib.UnloadSound(s);
        if (IsAvailable) Raylib.CloseAudioDevice();
    }
}
