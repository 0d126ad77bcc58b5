using Bounce.Engine;
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>A menu button that opens the spin wheel.</summary>
public class SpinWheelButton : Component
{
    public void ShowSpinWheel()
    {
        UiKit.ClickSound();
        TarnixManager.instance?.ShowSpinWheel(null);
    }
}
