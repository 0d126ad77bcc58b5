using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game;

/// <summary>
/// Registry of the game scene's main objects, shared effects and materials. It publishes itself
/// when created, so it must be the first gameplay object of the scene.
/// </summary>
public sealed class ReferenceController : Component
{
    public static ReferenceController? instance { get; private set; }

    public GameController? gameController;
    // uiController: the in-game UI controller comes with the in-game UI.
    // spawnController: filled in once the spawn controller is available.
    public PlayerController? playerController;
    /// <summary>Landing effect used when a skin has none of its own.</summary>
    public GameObject? defaultHitEffect;
    /// <summary>Trail used when a skin has none of its own.</summary>
    public GameObject? defaultTrailObject;
    // musicEffectsMixer: set once the audio mixer is available.
    public Material? normalPlatformMaterial, comboPlatformMaterial, invisiblePlatformMaterial;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
