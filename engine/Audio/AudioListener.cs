namespace Bounce.Engine.Audio;

/// <summary>The output as a whole: a master volume and a pause switch.</summary>
public static class AudioListener
{
    public static float volume { get => AudioMixerEngine.Current.listenerVolume; set => AudioMixerEngine.Current.listenerVolume = Mathf.Clamp01(value); }
    public static bool pause { get => AudioMixerEngine.Current.listenerPaused; set => AudioMixerEngine.Current.listenerPaused = value; }
}
