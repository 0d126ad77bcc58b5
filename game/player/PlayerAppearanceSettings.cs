using Bounce.Game.Flow;
using Bounce.Game.World;

namespace Bounce.Game.Player;

/// <summary>
/// The player's shared effects ("game/player/appearance.json"): the landing effect skins without
/// their own one use, and the effects of the ball appearing at scene start.
/// </summary>
public sealed class PlayerAppearanceSettings
{
    public const string AssetPath = "game/player/appearance.json";

    /// <summary>Landing effect of skins without a special one; tinted with the skin's hit-effect colour.</summary>
    public ParticleLook defaultHitEffect = new();
    /// <summary>The flash where the ball appears; the two below are its children.</summary>
    public ParticleLook appearing = new();
    /// <summary>Sparks drawn into the ball; tinted with the skin's colour, fading in.</summary>
    public ParticleLook appearAbsorptionSparks = new();
    /// <summary>A faint ring; tinted with the skin's colour, fading out.</summary>
    public ParticleLook appearCircle = new();

    public static PlayerAppearanceSettings Load(string path = AssetPath) => AssetLoading.LoadOrDefault<PlayerAppearanceSettings>(path);
}
