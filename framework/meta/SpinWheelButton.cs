using Bounce.Engine;
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>A menu button that opens the spin wheel.</summary>
public sealed class SpinWheelButton : Component
{
    public void ShowSpinWheel()
    {
        UiKit.ClickSound();
        TarnixManager.instance?.ShowSpinWheel(null);
    }
}
