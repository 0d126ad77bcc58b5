using Bounce.Engine;

namespace Tarnix.Manager;

/// <summary>Shows its object only while a feature is on; without a manager it is left as it is.</summary>
public sealed class GameSwitcher : Component
{
    public SwitcherType type;

    protected override void Start()
    {
        var manager = TarnixManager.instance;
        if (manager == null || !TarnixManager.IsInstanceExists) return;
        gameObject.SetActive(manager.IsOn(type));
    }
}
