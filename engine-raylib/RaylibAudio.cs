using Raylib_cs;

namespace Bounce.Engine.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>
/// Plays the engine's software mix through the sound device. Without a device it warns once and
/// the game carries on silently.
/// </summary>
public sealed class RaylibAudio : IEngineSystem, IDisposable
{
    private bool _deviceOpen;

    public bool IsActive => _deviceOpen;

    public void Open()
    {
        RaylibLog.Install();
        // Raylib's own complaint would be a second line for the same fact.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warning("No sound device: playing without sound.");
            return;
        }
        _deviceOpen = true;
    }

    public void Dispose()
    {
        if (!_deviceOpen) return;
        _deviceOpen = false;
        RL.CloseAudioDevice();
    }
}
