using Bounce.Engine.Audio;

namespace Bounce.Game.TemplateKit;

/// <summary>The game's loaded sounds; a slot whose file is missing or broken stays null and plays nothing.</summary>
public sealed class SoundSet
{
    public AudioClip? defaultHitSound;
    public AudioClip? portalSound;
    public AudioClip? jumpPlatformSound;
    public AudioClip? energyFieldSound;
    public AudioClip? invisiblePlatformSound;
    public AudioClip? powerUpPickUp;
    public AudioClip? gameOverSound;
    public AudioClip? wilhelmScream;
    public AudioClip? coinSound;
    public AudioClip? buttonSound;

    /// <summary>The landing sounds of a skin without its own: the default one, or none.</summary>
    public AudioClip[] defaultHitSounds = Array.Empty<AudioClip>();
}
