/*
 * Turns playing sources and one-shots into clamped stereo blocks. Mix readies the buses, lets
 * Target choose where each voice lands, has Render add the voice in, then folds the buses together
 * into the output. Playback positions live on the sources and in the one-shot array, and both
 * Render and Advance move them. OnUpdate drives Advance until the first Mix call, after which
 * Render alone moves time. Each mixer's buses and processing order are cached and rebuilt when its
 * layout version changes.
 */
namespace Bounce.Engine.Audio;

/// <summary>
/// The software mixer: the backend pulls interleaved stereo from <see cref="Mix"/>, which renders
/// every playing source (volume, pitch by linear resampling, looping, one-shots) into its group's
/// bus, then runs each bus from the leaves up: low-pass, group gain, into the parent; Master goes
/// to the output. Until a device first pulls (no sound device, tests) playback advances with real time.
/// Main thread only, like the rest of the engine.
/// </summary>
public sealed class AudioMixerEngine : IEngineSystem
{
    /// <summary>
    /// One sound laid over a source. Clip and scale are fixed at the start, while pitch, gain and
    /// group are read from the source in every block, so changing the source alters sounds already
    /// running.
    /// </summary>
    private struct OneShot
    {
        public AudioSource source;
        public AudioClip clip;
        /// <summary>
        /// In clip frames, with a fraction. A float would lose the fraction from 16,777,216 frames
        /// on, about 380 s at 44100 Hz.
        /// </summary>
        public double position;
        public float scale;
    }

    private sealed class Bus
    {
        public float[] buffer = Array.Empty<float>();
        public readonly LowPassFilter filter = new();
        /// <summary>
        /// True once a voice or a child bus has written into the buffer in this block; unused buses
        /// are skipped.
        /// </summary>
        public bool used;
    }

    private sealed class MixerState
    {
        public AudioMixer mixer = null!;
        public Bus[] buses = Array.Empty<Bus>();
        public int[] order = Array.Empty<int>(); // deepest groups first
        public int version = -1;
    }

    private readonly List<AudioSource> _sources = new();
    /// <summary>
    /// Entries 0 to _shotCount - 1 are live and packed without gaps, in no fixed order.
    /// </summary>
    private OneShot[] _shots = new OneShot[64];
    private int _shotCount;
    private readonly List<MixerState> _mixers = new();
    private bool _pulled;
    private bool _warnedShots;

    internal float listenerVolume = 1f;
    internal bool listenerPaused;

    public int sourceCount => _sources.Count;
    public int oneShotCount => _shotCount;
    /// <summary>Most one-shots sounding at once; more are dropped.</summary>
    public int maxOneShots { get => _shots.Length; set { if (value > _shots.Length) Array.Resize(ref _shots, value); } }

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void StartOneShot(AudioSource s, AudioClip clip, float scale)
    {
        if (_shotCount == _shots.Length)
        {
            if (!_warnedShots) { Log.Warning($"Too many one-shot sounds at once ({_shots.Length}); extra ones are dropped."); _warnedShots = true; }
            return;
        }
        _shots[_shotCount++] = new OneShot { source = s, clip = clip, position = 0, scale = scale };
        // Raised here and lowered in RemoveShot, so the source's count follows its live entries.
        s.oneShots++;
    }

    internal void StopOneShots(AudioSource s)
    {
        // Runs backwards because RemoveShot moves the last entry into slot i, and that entry has
        // already been checked.
        for (int i = _shotCount - 1; i >= 0; i--) if (_shots[i].source == s) RemoveShot(i);
    }

    private void RemoveShot(int i)
    {
        _shots[i].source.oneShots--;
        // Fills the gap with the last entry, so removal costs the same at any index; a forward
        // loop must visit i again.
        _shots[i] = _shots[--_shotCount];
        _shots[_shotCount] = default;
    }

    /// <summary>Fills <paramref name="output"/> (interleaved stereo) with the next samples at <paramref name="sampleRate"/>.</summary>
    public void Mix(Span<float> output, int sampleRate)
    {
        // Set before the early returns, so even a call that renders nothing ends the real-time
        // clock in OnUpdate.
        _pulled = true;
        output.Clear();
        if (sampleRate <= 0 || output.Length < 2) return;
        // Rounds down to whole stereo pairs: 513 becomes 512, and the odd last sample stays zero.
        int len = output.Length & ~1;
        output = output[..len];
        PrepareBuses(len);
        // The output is already cleared, so a pause gives silence and leaves every position where
        // it was.
        if (listenerPaused) return;

        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.playing || s.paused || s.clip == null) continue;
            var target = Target(s.outputAudioMixerGroup, output);
            bool more = Render(s.clip, ref s.position, s.pitch, s.loop, s.Gain, target, sampleRate);
            if (!more) { s.playing = false; s.position = 0; }
        }
        for (int i = 0; i < _shotCount; i++)
        {
            ref var shot = ref _shots[i];
            var target = Target(shot.source.outputAudioMixerGroup, output);
            if (!Render(shot.clip, ref shot.position, shot.source.pitch, false, shot.source.Gain * shot.scale, target, sampleRate))
                { RemoveShot(i); i--; }
        }

        for (int m = 0; m < _mixers.Count; m++)
        {
            var st = _mixers[m];
            var groups = st.mixer.groups;
            // Deepest first, so a parent has received all its children before its own filter and
            // gain run. With Music under Master, Music is added to Master's buffer, then Master
            // goes to the output.
            for (int k = 0; k < st.order.Length; k++)
            {
                int gi = st.order[k];
                var bus = st.buses[gi];
                if (!bus.used) continue;
                var g = groups[gi];
                var buf = bus.buffer.AsSpan(0, len);
                if (g.lowpassCutoffHz < AudioMixer.LowpassOffHz) bus.filter.ProcessStereo(buf, g.lowpassCutoffHz, sampleRate);
                float gain = g.linearGain;
                Span<float> dest;
                if (g.parent == null) dest = output;
                else { var pb = st.buses[g.parent.index]; pb.used = true; dest = pb.buffer.AsSpan(0, len); }
                for (int j = 0; j < len; j++) dest[j] += buf[j] * gain;
            }
        }

        float master = listenerVolume;
        // Buses may add up beyond 1, so clamping waits until the whole mix has been scaled by the
        // master volume.
        for (int j = 0; j < len; j++) output[j] = Math.Clamp(output[j] * master, -1f, 1f);
    }

    /// <summary>
    /// Without a group a voice goes straight to the output, past every bus but still under the
    /// listener volume.
    /// </summary>
    private Span<float> Target(AudioMixerGroup? group, Span<float> output)
    {
        if (group == null) return output;
        var st = StateOf(group.audioMixer, output.Length);
        var bus = st.buses[group.index];
        bus.used = true;
        return bus.buffer.AsSpan(0, output.Length);
    }

    private void PrepareBuses(int len)
    {
        for (int m = 0; m < _mixers.Count; m++)
        {
            var st = _mixers[m];
            if (st.version != st.mixer.layoutVersion) Rebuild(st);
            foreach (var b in st.buses)
            {
                // A new array is already zeroed; a larger old one is kept and just the part in use
                // is cleared.
                if (b.buffer.Length < len) b.buffer = new float[len];
                else Array.Clear(b.buffer, 0, len);
                b.used = false;
            }
        }
    }

    /// <summary>
    /// A mixer is first met here, in the middle of a block after PrepareBuses has run, so its
    /// buffers must be sized at once.
    /// </summary>
    private MixerState StateOf(AudioMixer mixer, int len)
    {
        for (int i = 0; i < _mixers.Count; i++) if (_mixers[i].mixer == mixer) return _mixers[i];
        var st = new MixerState { mixer = mixer };
        Rebuild(st);
        foreach (var b in st.buses) b.buffer = new float[len];
        _mixers.Add(st);
        return st;
    }

    private static void Rebuild(MixerState st)
    {
        var groups = st.mixer.groups;
        var old = st.buses;
        st.buses = new Bus[groups.Count];
        // Buses are kept by index, so their filters carry on through a layout change; new ones
        // have empty buffers that the caller must size.
        for (int i = 0; i < groups.Count; i++) st.buses[i] = i < old.Length ? old[i] : new Bus();
        var order = new int[groups.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => groups[b].depth.CompareTo(groups[a].depth));
        st.order = order;
        st.version = st.mixer.layoutVersion;
    }

    /// <summary>Adds one voice into <paramref name="target"/>; false once a non-looping clip has ended.</summary>
    private static bool Render(AudioClip clip, ref double pos, float pitch, bool loop, float gain, Span<float> target, int sampleRate)
    {
        int frames = clip.samples;
        if (frames == 0) return false;
        // Clip frames per output frame: a 22050 Hz clip at pitch 1 on a 44100 Hz output steps 0.5,
        // so every second sample is blended from two neighbours.
        double step = (double)clip.frequency / sampleRate * pitch;
        var data = clip.data;
        int ch = clip.channels;
        int outFrames = target.Length / 2;
        for (int f = 0; f < outFrames; f++)
        {
            if (pos >= frames)
            {
                if (!loop) return false;
                // The remainder keeps the fraction: 1000.5 in a 1000-frame clip becomes 0.5, so
                // the loop stays in time.
                pos %= frames;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            // After the last frame a loop blends towards frame 0, while a single play holds its
            // last sample.
            if (i1 >= frames) i1 = loop ? 0 : i0;
            float l0 = data[i0 * ch], l1 = data[i1 * ch];
            float l = l0 + (l1 - l0) * frac, r = l;
            // Mono goes to both sides; channels beyond the second are not heard.
            if (ch > 1)
            {
                float r0 = data[i0 * ch + 1], r1 = data[i1 * ch + 1];
                r = r0 + (r1 - r0) * frac;
            }
            target[f * 2] += l * gain;
            target[f * 2 + 1] += r * gain;
            pos += step;
        }
        // Reports an end that falls exactly on the block's edge now, not one block later.
        if (pos >= frames && !loop) return false;
        if (loop && pos >= frames) pos %= frames;
        return true;
    }

    /// <summary>Whether a device has pulled samples; from then on only <see cref="Mix"/> moves playback.</summary>
    public bool hasDevice => _pulled;

    /// <summary>Moves playback on by real time while no device pulls samples.</summary>
    public void OnUpdate(float deltaTime, float unscaledDeltaTime)
    {
        // A device pulls at its own pace (not once a frame), so once one has pulled, time comes from it alone.
        if (_pulled) return;
        // Unscaled time keeps sound running when the game's time scale is 0.
        if (listenerPaused || unscaledDeltaTime <= 0f) return;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.playing || s.paused || s.clip == null) continue;
            if (!Advance(s.clip, ref s.position, s.pitch, s.loop, unscaledDeltaTime)) { s.playing = false; s.position = 0; }
        }
        for (int i = 0; i < _shotCount; i++)
        {
            ref var shot = ref _shots[i];
            if (!Advance(shot.clip, ref shot.position, shot.source.pitch, false, unscaledDeltaTime)) { RemoveShot(i); i--; }
        }
    }

    private static bool Advance(AudioClip clip, ref double pos, float pitch, bool loop, float seconds)
    {
        if (clip.samples == 0) return false;
        // Half a second of a 44100 Hz clip at pitch 2 moves 44100 frames.
        pos += seconds * (double)clip.frequency * pitch;
        if (pos < clip.samples) return true;
        if (!loop) return false;
        // Covers a step longer than the clip: 2500 in a 1000-frame loop becomes 500.
        pos %= clip.samples;
        return true;
    }

    public void OnShutdown()
    {
        _sources.Clear();
        // Clearing the entries lets go of their clips and sources.
        for (int i = 0; i < _shotCount; i++) _shots[i] = default;
        _shotCount = 0;
    }
}
