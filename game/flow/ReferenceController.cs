using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Engine.Rendering;
using Bounce.Game.Generation;
using Bounce.Game.Player;
using Bounce.Game.Ui;

namespace Bounce.Game.Flow;

/// <summary>
/// Registry of the game scene's main objects, shared effects and materials. It publishes itself
/// when created, so it must be the first gameplay object of the scene.
/// </summary>
public sealed class ReferenceController : Component
{
    public static ReferenceController? instance { get => Runtime.CurrentOrNull?.GetService<ReferenceController>(); private set => Runtime.Current.SetService(value); }

    public GameController? gameController;
    public UIControllerGame? uiController;
    public SpawnController? spawnController;
    public PlayerController? playerController;
    /// <summary>Landing effect used when a skin has none of its own.</summary>
    public ParticleSystem? defaultHitEffect;
    /// <summary>Trail used when a skin has none of its own.</summary>
    public GameObject? defaultTrailObject;
    /// <summary>Mixer of the music; its "lowpassParam" is the low-pass cut-off.</summary>
    public AudioMixer? musicEffectsMixer;
    public Material? normalPlatformMaterial, comboPlatformMaterial, invisiblePlatformMaterial;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
