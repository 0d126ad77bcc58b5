using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>
/// The one place the framework's screen templates are registered, under the names the settings
/// give them. Start-up calls it once, before the manager can open a screen; a screen kind joins by
/// adding its line here.
/// </summary>
public static class FrameworkScreens
{
    public static void Register(GameSettings settings)
    {
        _ = settings; // no screen kind is built in yet
    }
}
