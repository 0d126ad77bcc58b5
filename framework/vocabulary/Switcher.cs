namespace Tarnix.Manager;

/// <summary>One feature switch of the settings asset.</summary>
[Serializable]
public sealed class Switcher
{
    public SwitcherType type;
    public bool value;
}
