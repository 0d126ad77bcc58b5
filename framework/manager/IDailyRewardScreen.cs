namespace Tarnix.Manager;

/// <summary>The daily reward screen.</summary>
public interface IDailyRewardScreen
{
    void Open(Action? callback);
}
