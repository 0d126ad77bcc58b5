/*
 * Renders sound into plain float buffers and checks the samples, so no audio device is needed.
 * Synthetic clips with known values are started on sources, optionally routed through a mixer
 * group, and then Mix fills an interleaved stereo buffer at the requested rate. Since the input is
 * known, gain, filtering, pitch and clip ends can be worked out by hand. Other tests let the
 * runtime advance instead of calling Mix, to cover playback, pooling and disabling. The runtime is
 * created for each test and disposed after it.
 */
using Bounce.Engine.Audio;

namespace Bounce.Engine.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    private const int Rate = 48000;
    private readonly Runtime _rt = new() { RethrowExceptions = true };

    public void Dispose() => _rt.Dispose();

    private static AudioClip Sine(float hz, float seconds, float amplitude = 0.5f, int rate = Rate)
    {
        // Whole cycles keep a looped tone free of clicks: 5000 Hz for 1 s is 48,000 samples
        // holding exactly 5,000 cycles.
        int n = (int)(seconds * rate);
        var d = new float[n];
        for (int i = 0; i < n; i++) d[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return AudioClip.Wrap($"sine{hz}", d, 1, rate);
    }

    /// <summary>
    /// A constant signal makes gains readable from any single sample: the output is the value times
    /// the gain.
    /// </summary>
    private static AudioClip Constant(float value, int frames, int rate = Rate)
    {
        var d = new float[frames];
        Array.Fill(d, value);
        return AudioClip.Wrap("dc", d, 1, rate);
    }

    private static AudioSource Source(AudioClip clip, AudioMixerGroup? group = null, bool loop = true)
    {
        var s = new GameObject("Source").AddComponent<AudioSource>();
        // Play is called by hand below, after clip, loop and group are set, so the start does not
        // depend on awake order.
        s.playOnAwake = false;
        s.clip = clip;
        s.loop = loop;
        s.outputAudioMixerGroup = group;
        s.Play();
        return s;
    }

    /// <summary>
    /// Measures the left channel only, stepping two floats per stereo frame. The skipped frames
    /// keep the filter's settling out of the result. skipFrames must be less than the buffer's
    /// frame count, otherwise nothing is summed and the result is not a number.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> stereo, int skipFrames)
    {
        double sum = 0; int n = 0;
        for (int i = skipFrames * 2; i < stereo.Length; i += 2) { sum += stereo[i] * stereo[i]; n++; }
        return (float)Math.Sqrt(sum / n);
    }

    [Theory]
    [InlineData(450f, 0f, 0.05f)]
    [InlineData(10000f, 0.85f, 1.05f)]
    [InlineData(22000f, 0.99f, 1.01f)]
    public void The_music_low_pass_cuts_a_5_kHz_tone_by_its_cut_off(float cutoff, float minRatio, float maxRatio)
    {
        var mixer = AudioMixer.CreateDefault();
        var music = mixer.FindGroup("Music")!;
        Assert.True(mixer.SetFloat("lowpassParam", cutoff));
        Source(Sine(5000f, 1f), music);

        // A fifth of a second: 9,600 frames, or 19,200 floats for two channels.
        var buf = new float[Rate / 5 * 2];
        Runtime.Current.Mixer.Mix(buf, Rate);
        // A sine of amplitude 0.5 has an RMS of 0.5 / √2, about 0.354, so a ratio of 1 means the
        // tone passed unchanged.
        float ratio = Rms(buf, 1000) / (0.5f / MathF.Sqrt(2f));
        Assert.InRange(ratio, minRatio, maxRatio);
    }

    [Fact]
    public void The_effects_group_is_not_filtered_by_the_music_low_pass()
    {
        var mixer = AudioMixer.CreateDefault();
        mixer.SetFloat("lowpassParam", 450f);
        Source(Sine(5000f, 1f), mixer.FindGroup("Effects"));
        var buf = new float[9600 * 2];
        Runtime.Current.Mixer.Mix(buf, Rate);
        // The unfiltered tone's 0.354 lies in this range even though the music cut-off is far
        // below 5 kHz.
        Assert.InRange(Rms(buf, 1000), 0.34f, 0.36f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-6.0206f, 0f, 0.5f)]
    [InlineData(-6.0206f, -6.0206f, 0.25f)]
    [InlineData(-80f, 0f, 0f)]
    [InlineData(0f, -80f, 0f)]
    [InlineData(-200f, 0f, 0f)]
    public void Group_volumes_in_decibels_multiply_down_the_hierarchy(float musicDb, float masterDb, float gain)
    {
        // Gain is 10^(dB / 20), so -6.0206 dB is one half, and the same on Music and Master gives
        // 0.5 × 0.5 = 0.25. At -80 dB the factor is at most 0.0001, which is 0 to the three
        // decimals compared.
        var mixer = AudioMixer.CreateDefault();
        mixer.SetFloat("MusicVolume", musicDb);
        mixer.SetFloat("MasterVolume", masterDb);
        Source(Constant(0.8f, Rate), mixer.FindGroup("Music"));
        var buf = new float[256];
        Runtime.Current.Mixer.Mix(buf, Rate);
        Assert.Equal(0.8f * gain, buf[100], 3);
        Assert.Equal(buf[100], buf[101]); // mono goes to both sides
    }

    [Fact]
    public void Exposed_parameters_read_back_and_unknown_names_fail()
    {
        var mixer = AudioMixer.CreateDefault();
        using var cap = Log.Capture();
        Assert.True(mixer.SetFloat("SFXVolume", -12f));
        Assert.True(mixer.GetFloat("SFXVolume", out var v));
        Assert.Equal(-12f, v);
        Assert.True(mixer.GetFloat("lowpassParam", out var lp));
        Assert.Equal(AudioMixer.LowpassOffHz, lp);
        Assert.False(mixer.SetFloat("Nope", 1f));
        Assert.False(mixer.GetFloat("Nope", out _));
        // The failed write and the failed read of "Nope" share one warning.
        Assert.Single(cap.Warnings);
        // Clearing drops the set value, and the parameter reads as its default of 0 dB again.
        Assert.True(mixer.ClearFloat("SFXVolume"));
        mixer.GetFloat("SFXVolume", out v);
        Assert.Equal(0f, v);
        Assert.Equal("Master/Effects", mixer.FindMatchingGroups("Effects")[0].path);
        Assert.True(mixer.FindGroup("Music")!.IsUnder(mixer.master));
    }

    [Fact]
    public void Volume_mute_and_one_shots_add_up()
    {
        var s = Source(Constant(0.2f, Rate));
        s.volume = 0.5f;
        s.PlayOneShot(Constant(0.3f, 10), 2f);
        var buf = new float[40];
        Runtime.Current.Mixer.Mix(buf, Rate);
        Assert.Equal(0.1f + 0.3f, buf[0], 4); // 0.2 × 0.5 + 0.3 × 2 × 0.5
        Assert.Equal(0.1f, buf[30], 4);       // the one-shot ended after 10 frames
        Assert.Equal(0, Runtime.Current.Mixer.oneShotCount);

        s.mute = true;
        // The same buffer is used again: Mix overwrites the old samples, so silence comes out as
        // zeros.
        Runtime.Current.Mixer.Mix(buf, Rate);
        Assert.Equal(0f, buf[0]);
    }

    [Fact]
    public void Pitch_resamples_and_a_clip_without_loop_ends()
    {
        var ramp = new float[100];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / 100f;
        var s = Source(AudioClip.Wrap("ramp", ramp, 1, Rate), loop: false);
        // At double speed the 100 source frames last 50 output frames. buf[120] is the left sample
        // of frame 60, which lies past the end.
        s.pitch = 2f;
        var buf = new float[200]; // 100 output frames
        Runtime.Current.Mixer.Mix(buf, Rate);
        Assert.Equal(0.02f, buf[2], 4);  // frame 1 reads source frame 2
        Assert.Equal(0.98f, buf[98], 4); // frame 49 reads source frame 98
        Assert.Equal(0f, buf[120]);
        Assert.False(s.isPlaying);

        // Half speed at a rate twice the clip's: a quarter step, interpolated.
        var slow = Source(AudioClip.Wrap("ramp", ramp, 1, Rate / 2), loop: true);
        // The step is 0.5 for pitch times 0.5 for the rates, 0.25 source frames. Frame 1 thus
        // reads a quarter of the way from 0 to 0.01, which is 0.0025.
        slow.pitch = 0.5f;
        s.Stop();
        Runtime.Current.Mixer.Mix(buf, Rate);
        Assert.Equal(0.0025f, buf[2], 4);
    }

    [Fact]
    public void Without_a_device_playback_moves_on_with_real_time()
    {
        // Nothing calls Mix here, so the position can only move with the runtime's own time. After
        // 0.6 s in total the half-second clip must have ended.
        var s = Source(Constant(0.1f, Rate / 2), loop: false); // 0.5 s
        Time.timeScale = 0f; // sounds keep playing while the game is paused
        _rt.Advance(0.3f);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.28f, 0.32f);
        _rt.Advance(0.3f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void The_one_shot_pool_reuses_idle_sources_and_drops_when_all_are_busy()
    {
        var pool = new GameObject("Sfx").AddComponent<AudioOneShotPool>();
        var clip = Constant(0.1f, Rate); // 1 s
        Assert.NotNull(pool.Play(clip));
        Assert.NotNull(pool.Play(clip));
        Assert.NotNull(pool.Play(clip));
        Assert.NotNull(pool.Play(clip));
        // Four one-second sounds occupy the four sources, and without stealing a fifth request
        // gets null.
        Assert.Null(pool.Play(clip));
        Assert.Equal(4, pool.sources.Count);

        _rt.Advance(1.1f);
        Assert.NotNull(pool.Play(clip));
        pool.stealOldest = true;
        // One source is busy from the line above, so three of these five calls find an idle one
        // and the last two have to take over a playing source.
        for (int i = 0; i < 5; i++) Assert.NotNull(pool.Play(clip));
    }

    [Fact]
    public void Disabling_a_source_stops_it()
    {
        var s = Source(Constant(0.1f, Rate));
        s.PlayOneShot(Constant(0.1f, Rate));
        // Both the looping clip and the one-shot belong to the source, and both must end with it.
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0, Runtime.Current.Mixer.oneShotCount);
    }

    [Fact]
    public void Mixing_allocates_nothing_in_steady_state()
    {
        var mixer = AudioMixer.CreateDefault();
        mixer.SetFloat("lowpassParam", 800f);
        Source(Sine(440f, 1f), mixer.FindGroup("Music"));
        var fx = Source(Sine(880f, 0.2f), mixer.FindGroup("Effects"));
        var buf = new float[1024];
        // Steady state is the second round: the first runs every path once and lets the methods it
        // calls settle (once, under a loaded machine, a first round counted 6,968 B).
        Play(fx, buf);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(fx, buf);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void Play(AudioSource fx, float[] buf)
    {
        // 100 buffers of 512 frames are about 1.07 s, enough for the one-second music clip to
        // loop. A one-shot of 9,600 frames starts every 5,120 frames, so two of them overlap for
        // part of the time.
        for (int i = 0; i < 100; i++)
        {
            if (i % 10 == 0) fx.PlayOneShot(fx.clip);
            Runtime.Current.Mixer.Mix(buf, Rate);
        }
    }
}
