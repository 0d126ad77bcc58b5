using Bounce.Game.Generation;
using Bounce.Game.Player;
using Bounce.Game.Ui;
using Bounce.Game.World;

namespace Bounce.Game.Flow;

/// <summary>
/// The state the game keeps in statics across scene reloads. A process that starts the game more than
/// once (the tests, a second start in one process) resets it here, so no run inherits another's.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        GameController.lastAddsTime = float.MinValue;
        GameController.playedGames = 0;
        GameController.showMenu = true;
        PausePanel.lastAdvertTime = float.MinValue;
        ComboTrigger.ResetCount();
        FloatingText.hideNormalText = false;
        FloatingText.reinitStyle = false;
        SpawnSettingsHandler.lastSpawnedLocation = Location.None;
        SpawnController.courseDump = null;
    }
}
