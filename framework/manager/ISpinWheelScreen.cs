namespace Tarnix.Manager;

/// <summary>The spin wheel screen.</summary>
public interface ISpinWheelScreen
{
    void Open(Action? callback);
}
