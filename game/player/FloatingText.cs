using Bounce.Engine;

namespace Bounce.Game;

/// <summary>A combo text that floats up and fades (steps, breaks) or pops in (tiers).</summary>
public sealed class FloatingText : Component
{
    public enum TextStyle { Normal = 0, BasicState = 1, MiddleState = 2, UltraState = 3, ComboBreak = 4 }

    public float movingSpeed = 100f;
    public float visibleTime = 1f;
    public TextStyle currentStyle;
    public bool axcelerateFade;
    public float vertDirectionCoef;
    public static bool hideNormalText;
    public static bool reinitStyle;

    public void Init(string textToDisplay, TextStyle style) { }
    public void AxcelerateFade() => axcelerateFade = true;
}
