/*
 * Plays effects and music through SoundManager on the engine's silent audio sources, whose records
 * stand for what would be heard. Effects and music have separate sources and separate switches, so
 * each is checked on its own source. Nothing here leaves the splash scene, as the sound object is
 * registered after the first frame.
 */
using Microsoft.Extensions.Logging;
using Morvix.Hub.Sound;

namespace Morvix.Hub.Tests.UiServices;

public sealed class SoundTests : IDisposable
{
    private readonly UiHub ui = new();

    public void Dispose() => ui.Dispose();

    private string[] Playing => [.. ui.Effects.OneShots.Select(c => c.Name)];

    /// <summary>
    /// The method names go through nameof because the test calls them by reflection, so a renamed
    /// method breaks the build and not the run.
    /// </summary>
    public static TheoryData<string, string> Effects => new()
    {
        { nameof(SoundManager.PlayClickSound), "click" },
        { nameof(SoundManager.PlayCoinCollectSound), "coin" },
        { nameof(SoundManager.PlayAchievementSound), "achievement" },
        { nameof(SoundManager.PlayClockSound), "clock" },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_plays_its_clip_once_and_nothing_while_sound_is_off(string operation, string clip)
    {
        var play = typeof(SoundManager).GetMethod(operation)!;
        play.Invoke(ui.Sound, null);
        Assert.Equal([clip], Playing);

        // Stopping empties the record of one-shots. Without it the clip from the first call would
        // still be listed and the check for silence would fail.
        ui.Effects.Stop();
        ui.Sound.IsSoundEnabled = false;
        play.Invoke(ui.Sound, null);
        Assert.Empty(Playing);
    }

    [Fact]
    public void The_click_logs_whether_sound_is_on()
    {
        ui.Sound.PlayClickSound();
        ui.Sound.IsSoundEnabled = false;
        ui.Sound.PlayClickSound();
        // The line is logged before or regardless of the switch: a muted click plays nothing but
        // still reports False.
        Assert.Equal(["PlayClickSound called True", "PlayClickSound called False"],
            ui.Hub.Host.Logs.Messages(LogLevel.Information).Where(m => m.StartsWith("PlayClickSound")));
    }

    [Fact]
    public void Effects_overlap_and_the_clock_cuts_off_every_one_still_playing()
    {
        ui.Sound.PlayCoinCollectSound();
        ui.Sound.PlayClickSound();
        Assert.Equal(["coin", "click"], Playing);

        // The clock stops the effects source before it plays, so the coin and the click vanish
        // from the record and only its own clip remains.
        ui.Sound.PlayClockSound();

        Assert.Equal(["clock"], Playing);
    }

    [Fact]
    public void Music_set_up_paused_starts_later_and_is_left_alone_while_it_plays()
    {
        ui.Sound.PlayBackgroundMusic(false);
        // Even without starting, the call assigns the clip and turns looping on, so a later call
        // has only to start it.
        Assert.Equal(("music", true, false), (ui.Music.Clip?.Name, ui.Music.Loop, ui.Music.IsPlaying));

        ui.Sound.PlayBackgroundMusic();
        Assert.True(ui.Music.IsPlaying);

        // Another clip in the field makes a reassignment visible: had the second call touched the
        // playing source, its clip would now be the click.
        ui.Sound.backgroundMusic = ui.Sound.clickSound;
        ui.Sound.PlayBackgroundMusic();
        Assert.Equal("music", ui.Music.Clip?.Name);
    }

    [Fact]
    public void Music_stays_paused_while_it_is_off()
    {
        ui.Sound.IsMusicEnabled = false;
        ui.Sound.PlayBackgroundMusic();
        Assert.Equal(("music", false), (ui.Music.Clip?.Name, ui.Music.IsPlaying));
    }

    [Fact]
    public void Every_run_starts_with_sound_and_music_on_and_all_clips_loaded()
    {
        Assert.True(ui.Sound.IsSoundEnabled && ui.Sound.IsMusicEnabled);
        Assert.Equal(["music", "click", "clock", "coin", "achievement"],
            new[] { ui.Sound.backgroundMusic, ui.Sound.clickSound, ui.Sound.clockSound, ui.Sound.CoinCollectSound, ui.Sound.AchievementSound }
                .Select(c => c?.Name));
        Assert.Empty(ui.Hub.Host.Logs.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Going_to_the_background_logs_it_and_pauses_the_music_which_goes_on_only_if_it_played(bool playing)
    {
        // With false the music is set up but silent, and coming back from the background must not
        // start it.
        ui.Sound.PlayBackgroundMusic(start: playing);

        ui.Hub.Host.Engine.Pause(true);
        Assert.False(ui.Music.IsPlaying);
        ui.Hub.Host.Engine.Pause(false);

        Assert.Equal(playing, ui.Music.IsPlaying);
        Assert.True(ui.Hub.Host.Logs.Contains(LogLevel.Information, "Application paused"));
        Assert.True(ui.Hub.Host.Logs.Contains(LogLevel.Information, "Application resumed"));
    }
}
