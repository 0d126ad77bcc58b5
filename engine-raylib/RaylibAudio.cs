using Bounce.Engine.Audio;
using Raylib_cs;

namespace Bounce.Engine.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>
/// Plays the engine's software mix through the sound device: a stereo float stream refilled from
/// <see cref="AudioMixerEngine.Mix"/> whenever Raylib has used up a buffer. Without a device it
/// warns once and the game carries on silently (the mixer then keeps time on its own).
/// </summary>
public sealed unsafe class RaylibAudio : IEngineSystem, IDisposable
{
    public const int SampleRate = 44100;
    /// <summary>Frames per stream buffer: about 46 ms, refilled at most twice a frame.</summary>
    public const int BufferFrames = 2048;

    private readonly float[] _buffer = new float[BufferFrames * 2];
    private bool _deviceOpen;
    private AudioStream _stream;

    public bool IsActive => _deviceOpen;

    public void Open()
    {
        RaylibLog.Install();
        RegisterDecoders();
        // Raylib's own complaint would be a second line for the same fact.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        QuietStderr.Run(RL.InitAudioDevice);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warning("No sound device: playing without sound.");
            return;
        }
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = RL.LoadAudioStream(SampleRate, 32, 2);
        if (!RL.IsAudioStreamValid(_stream))
        {
            Log.Warning("The sound stream couldn't be opened: playing without sound.");
            RL.CloseAudioDevice();
            return;
        }
        _deviceOpen = true;
        Array.Clear(_buffer);
        fixed (float* p = _buffer) { RL.UpdateAudioStream(_stream, p, BufferFrames); RL.UpdateAudioStream(_stream, p, BufferFrames); }
        RL.PlayAudioStream(_stream);
    }

    /// <summary>After every update, so the mixer renders this frame's sources.</summary>
    public void OnLateUpdate()
    {
        if (!_deviceOpen) return;
        var mixer = Runtime.Current.Mixer;
        bool filled = false;
        for (int i = 0; i < 2 && RL.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Mix(_buffer, SampleRate);
            fixed (float* p = _buffer) RL.UpdateAudioStream(_stream, p, BufferFrames);
            filled = true;
        }
        // Tell the mixer the device keeps time, even in frames that needed no new samples.
        if (!filled) mixer.Mix(Span<float>.Empty, SampleRate);
    }

    /// <summary>OGG (and anything else Raylib reads) for the engine's clip loader.</summary>
    public static void RegisterDecoders()
    {
        AudioClipLoader.RegisterDecoder(".ogg", static (bytes, name) => DecodeWithRaylib(bytes, name, ".ogg"));
        AudioClipLoader.RegisterDecoder(".mp3", static (bytes, name) => DecodeWithRaylib(bytes, name, ".mp3"));
        AudioClipLoader.RegisterDecoder(".flac", static (bytes, name) => DecodeWithRaylib(bytes, name, ".flac"));
    }

    private static AudioClip DecodeWithRaylib(byte[] bytes, string name, string extension)
    {
        // Raylib calls the frame count "sample count".
        var wave = RL.LoadWaveFromMemory(extension, bytes);
        if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0)
            throw new InvalidDataException($"not a readable {extension} file");
        try
        {
            float* samples = RL.LoadWaveSamples(wave);
            try
            {
                int count = checked((int)(wave.SampleCount * wave.Channels));
                return AudioClip.Create(name, new ReadOnlySpan<float>(samples, count), (int)wave.Channels, (int)wave.SampleRate);
            }
            finally { RL.UnloadWaveSamples(samples); }
        }
        finally { RL.UnloadWave(wave); }
    }

    public void OnShutdown() => Dispose();

    public void Dispose()
    {
        if (!_deviceOpen) return;
        _deviceOpen = false;
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
    }
}
