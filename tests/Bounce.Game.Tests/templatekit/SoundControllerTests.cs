/*
 * Runs real game scenes through AudioRig and checks what the sound controller does for them: music
 * start, the low-pass fade, the release of finished or abandoned music, and the choice of death
 * sound. Time moves only when a test calls Step, so fades and clip ends are reached by counting
 * frames. Release is checked both on the case itself and through activeCases.
 */
using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Engine.Data;
using Bounce.Game.Flow;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Tests.TemplateKit;

public class SoundControllerTests
{
    [Fact]
    public void The_run_starts_its_music_on_the_music_group_once_and_not_looping()
    {
        using var a = new AudioRig();
        var music = Assert.IsType<AudioCustomCase>(a.Music);
        Assert.Same(a.music, music.source.clip);
        Assert.True(music.source.isPlaying);
        Assert.False(music.source.loop);
        // The group that carries the low-pass, or the filter would not be heard on the music.
        Assert.Same(a.mixer.FindGroup("Music"), music.source.outputAudioMixerGroup);
        Assert.True(a.mixer.GetFloat(GameKeys.LowpassParam, out var cutoff));
        Assert.Equal(10000f, cutoff);
    }

    [Fact]
    public void The_low_pass_closes_to_450_and_opens_back_to_10000_while_game_time_is_stopped()
    {
        using var a = new AudioRig();
        a.Step();
        // With scaled time at zero, the fade can only progress on unscaled time; one driven by
        // game time would stay at 10000.
        Time.timeScale = 0f;
        a.game.EnableLowpassMusicEffect();
        a.Step(7);
        a.mixer.GetFloat(GameKeys.LowpassParam, out var midway);
        // Both end values lie outside this range, so the cutoff must be gliding and not jumping.
        Assert.InRange(midway, 451f, 9999f);
        a.Step(15);
        a.mixer.GetFloat(GameKeys.LowpassParam, out var closed);
        Assert.Equal(450f, closed, 0.5f);

        a.game.DisableLowpassMusicEffect();
        a.Step(20);
        a.mixer.GetFloat(GameKeys.LowpassParam, out var open);
        Assert.Equal(10000f, open, 0.5f);
    }

    [Fact]
    public void Music_that_has_played_to_its_end_gives_its_source_back()
    {
        using var a = new AudioRig(musicSeconds: 0.1f);
        var music = a.Music!;
        Assert.Equal(1, a.audio.activeCases);
        a.Step(10);
        Assert.True(music.isReleased);
        Assert.Equal(0, a.audio.activeCases);
    }

    [Fact]
    public void A_restart_releases_the_music_so_the_next_run_plays_one_track_not_two()
    {
        // Looping music does not end by itself, so a released first case can only come from the
        // restart.
        using var a = new AudioRig(loopMusic: true);
        a.Step();
        var first = a.Music!;
        GameController.RestartGame(false);
        a.Step(2);

        Assert.True(first.isReleased);
        var second = a.Music!;
        Assert.NotSame(first, second);
        Assert.False(second.isReleased);
        Assert.Equal(1, a.audio.activeCases);
        var sources = a.audio.host!.GetComponentsInChildren<AudioSource>();
        Assert.Single(sources, s => s.isPlaying && s.clip == a.music);
    }

    [Fact]
    public void The_scream_replaces_the_game_over_sound_about_once_in_a_hundred_deaths()
    {
        using var a = new AudioRig(seed: 7);
        a.Step();
        // At one in a hundred, 1000 deaths give about 10 screams; the range 3 to 25 leaves room
        // for chance, and the fixed seed keeps the outcome repeatable.
        int screams = 0, normal = 0;
        for (int i = 0; i < 1000; i++)
        {
            a.game.GameOver(DeathReason.Falling);
            // Single also proves that the scream takes the place of the normal sound and does not
            // play over it.
            var played = Assert.Single(a.PlayingEffects());
            if (played == a.scream) screams++;
            else if (played == a.gameOver) normal++;
            a.Step(); // the 1 ms clips end before the next death
        }
        Assert.Equal(1000, screams + normal);
        Assert.InRange(screams, 3, 25);
    }
}
