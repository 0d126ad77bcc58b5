using Bounce.Engine;
using Bounce.Engine.UI;

namespace Tarnix.UI;

/// <summary>A bar whose image fill shows a value from 0 (empty) to 1 (full).</summary>
public sealed class FillBar : Component
{
    public Image? fill;

    public void SetValue(float value)
    {
        if (fill != null) fill.fillAmount = value;
    }
}
