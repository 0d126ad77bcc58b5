namespace Bounce.Engine.Audio;

/// <summary>The output as a whole: a master volume and a pause switch.</summary>
public static class AudioListener
{
    public static float volume { get => Runtime.Current.Mixer.listenerVolume; set => Runtime.Current.Mixer.listenerVolume = Mathf.Clamp01(value); }
    public static bool pause { get => Runtime.Current.Mixer.listenerPaused; set => Runtime.Current.Mixer.listenerPaused = value; }
}
