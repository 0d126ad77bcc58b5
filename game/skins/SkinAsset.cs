using Bounce.Game.Player;
using Bounce.Game.Store;

namespace Bounce.Game.Skins;

/// <summary>
/// One skin as the designers write it ("game/skins/&lt;name&gt;.json"): the product's fields, with
/// descriptions in place of the model, trail and hit-effect templates and sound file names (under
/// "sounds/") in place of clips. The kind's own fields are read for that kind only.
/// </summary>
public sealed class SkinAsset
{
    public int id;
    public string productName = "";
    /// <summary>Picture under the assets folder; may be empty.</summary>
    public string icon = "";
    public BehaviourType productBehaviourType = BehaviourType.Default;
    public string hitEffectColor = "#FFFFFF";
    public PlayerController.RotationMode rotationMode = PlayerController.RotationMode.Physics;
    public SkinModelData? skinTemplate;
    /// <summary>None: the shared default trail.</summary>
    public SkinTrailData? trailTemplate;
    /// <summary>None: the default hit effect tinted with <see cref="hitEffectColor"/>.</summary>
    public SkinParticleData? specialHitEffectTemplate;
    public string backgroundColorsPreset = "";
    /// <summary>File names under "sounds/"; none: the default landing sound.</summary>
    public List<string> hitSounds = new();
    /// <summary>File name under "sounds/"; empty: the game's default.</summary>
    public string gameOverSound = "";
    public List<StoreProduct.SpecialField> specialFields = new();

    /// <summary>Achievement kind: the achievement that unlocks it (-1 none).</summary>
    public int achievementID = StoreSkinProduct.NoAchievement;
    /// <summary>Ads kind: rewarded views needed.</summary>
    public int requiredViews = 3;
    /// <summary>Share kind: designer data.</summary>
    public string shareKey = "";
}
