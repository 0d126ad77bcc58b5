using Bounce.Engine;

namespace Bounce.Game;

/// <summary>Pooled trigger on a combo platform; passing its centre counts a combo hit.</summary>
public sealed class ComboTrigger : Component
{
    public GameObject? platformHighlight;
    public Platform? platform;
    public static int collisionsCount;
    public bool isActive;

    public void Initialize(Platform platform) { }
    public void Disable() { }
    public void FastDisable() { }
    public static bool IsHittedComboPlatform() => false;
}
