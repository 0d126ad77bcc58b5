namespace Bounce.Game.TemplateKit;

/// <summary>The game's sounds as the designers name them; an empty file leaves that sound out.</summary>
public sealed class SoundSetAsset
{
    public SoundEntry defaultHitSound = new();
    public SoundEntry portalSound = new();
    public SoundEntry jumpPlatformSound = new();
    public SoundEntry energyFieldSound = new();
    public SoundEntry invisiblePlatformSound = new();
    public SoundEntry powerUpPickUp = new();
    public SoundEntry gameOverSound = new();
    public SoundEntry wilhelmScream = new();
    public SoundEntry coinSound = new();
    public SoundEntry buttonSound = new();
}
