using Bounce.Engine;

namespace Bounce.Game;

/// <summary>Tier particles that follow the player, and the tier colours.</summary>
public sealed class ComboVisualizer : Component
{
    public static ComboVisualizer? instance { get; private set; }

    public Color basicStateColor, middleStateColor, ultraStateColor;
    public Color normalStateTextColor, basicStateTextColor, middleStateTextColor, ultraStateTextColor, breakStateTextColor;
    public GameObject? particleObj, comboChangeParticleObj;
    public Transform? playerTransform, transformRef;
    public bool isActive;

    public void OnNewState(ComboState state) { }
    public void ShowGraphics() { }
    public void HideGraphics() { }
    public static Color GetStateColor(ComboState state) => Color.White;
}
