namespace Bounce.Game.TemplateKit;

/// <summary>One designer sound: a file under "sounds/" and the volume it plays at (0..1).</summary>
public sealed class SoundEntry
{
    public string file = "";
    public float volume = 1f;
}
