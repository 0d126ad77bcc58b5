using System.Numerics;
using Bounce.Game.Player;
using Bounce.Game.Ui;

namespace Bounce.Game.Flow;

/// <summary>
/// What <see cref="GameSceneComposer"/> builds. The game turns every part on and reads every setting
/// from the designers' files; a test switches parts off and brings fixed settings, so its numbers stay
/// put when the designers retune.
/// </summary>
public sealed class GameSceneParts
{
    /// <summary>Where the ball waits for the first tap, bouncing in place.</summary>
    public static readonly Vector3 DefaultStart = new(0f, 2f, 0f);

    public Vector3 start = DefaultStart;

    /// <summary>Settings to use instead of the designers' files (null: read the file).</summary>
    public GameFlowSettings? flow;
    public PlayerSettings? player;
    public ComboSettings? combo;

    /// <summary>The services kept across scene loads (audio, achievements, store), installed when missing.</summary>
    public bool services = true;

    /// <summary>The player's skins, appearing and death effects.</summary>
    public bool appearance = true;

    /// <summary>The course: piece, pickup and score pools, the score display, the camera rig, the spawn controller and the colours.</summary>
    public bool course = true;

    /// <summary>The menus: pages, in-run display, game-over, pause and settings panels, back key.</summary>
    public bool menus = true;
    /// <summary>Menu settings to use instead of the designers' file (null: read the file).</summary>
    public MenuSettings? menuSettings;

    /// <summary>Every part on, every setting from the files: the scene the game plays.</summary>
    public static GameSceneParts Full() => new();

    /// <summary>The registry, the player with its combo objects and the game flow controller only (a test may add the menus).</summary>
    public static GameSceneParts PlayerOnly(PlayerSettings player, ComboSettings combo, Vector3 start) => new()
    {
        player = player,
        combo = combo,
        flow = new GameFlowSettings(),
        start = start,
        services = false,
        appearance = false,
        course = false,
        menus = false,
    };
}
