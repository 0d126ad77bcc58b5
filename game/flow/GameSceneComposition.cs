/*
 * Carries the references that GameSceneComposer.Compose gathers at its end; being init-only, they
 * cannot be pointed at other objects afterwards.
 */
using Bounce.Engine.UI;
using Bounce.Game.Generation;
using Bounce.Game.Player;
using Bounce.Game.Presentation;
using Bounce.Game.Ui;
using Bounce.Game.World;

namespace Bounce.Game.Flow;

/// <summary>What <see cref="GameSceneComposer"/> built; the parts switched off are null.</summary>
public sealed class GameSceneComposition
{
    public required ReferenceController registry { get; init; }
    public required PlayerController player { get; init; }
    public required ComboSceneObjects combo { get; init; }
    public required Canvas canvas { get; init; }
    public required GameController game { get; init; }
    /// <summary>
    /// Set together with spawn, colors and scoreDisplay when parts.course is on, so these four are
    /// null or present as one.
    /// </summary>
    public CameraRig? rig { get; init; }
    public SpawnController? spawn { get; init; }
    public ColorsController? colors { get; init; }
    public ScoreAnimationController? scoreDisplay { get; init; }
    /// <summary>
    /// Follows parts.menus alone.
    /// </summary>
    public MenuScreen? menus { get; init; }
}
