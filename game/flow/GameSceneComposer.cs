using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Engine.Data;
using Bounce.Engine.UI;

namespace Bounce.Game;

/// <summary>
/// Composes the scene "Game" from the designers' data: the registry first, then the pools, the
/// player and its combo objects, the camera rig, the spawn controller and last the game flow
/// controller, which launches the course on its first frame.
/// </summary>
public static class GameSceneComposer
{
    /// <summary>Where the ball waits for the first tap, bouncing in place.</summary>
    private static readonly Vector3 StartPosition = new(0f, 2f, 0f);

    public static void Build(Scene scene)
    {
        var registry = GameFlowFactory.CreateReferenceController();

        // Strict loads: broken designer data stops the start with one line naming the file.
        var flowSettings = Assets.Load<GameFlowSettings>(GameFlowSettings.AssetPath);
        var playerSettings = Assets.Load<PlayerSettings>(PlayerSettings.AssetPath);
        var comboSettings = Assets.Load<ComboSettings>(ComboSettings.AssetPath);
        var appearanceSettings = Assets.Load<PlayerAppearanceSettings>(PlayerAppearanceSettings.AssetPath);
        var cameraSettings = Assets.Load<CameraRigSettings>(CameraRigFactory.SettingsAsset);
        var spawnSettings = SpawnSettingsAsset.Load();
        var pieces = new PlatformTemplates(Assets.Load<PieceLooks>(PlatformTemplates.LooksAsset));
        var pickups = new PickupTemplates(Assets.Load<PickupLooks>(PickupTemplates.LooksAsset));
        var colorsSettings = Assets.Load<ColorsSettings>(ColorsSettings.AssetPath);
        var scoreLooks = Assets.Load<ScoreLooks>(ScoreLooks.AssetPath);

        // One mixer for the whole process: the sound output keeps every mixer it has mixed.
        registry.musicEffectsMixer = AudioController.instance?.sharedMixer ?? AudioMixer.CreateDefault();
        var materials = pieces.materials.all;
        registry.normalPlatformMaterial = materials.GetValueOrDefault(WorldMaterials.Platform);
        registry.invisiblePlatformMaterial = materials.GetValueOrDefault(WorldMaterials.Invisible);

        var canvas = CreateGameCanvas();

        var player = PlayerFactory.Create(playerSettings, comboSettings, StartPosition);
        registry.playerController = player;
        PlayerFactory.CreateAppearance(appearanceSettings, player, registry);
        var combo = ComboFactory.CreateSceneObjects(comboSettings, player, canvas);
        registry.comboPlatformMaterial = combo.highlightMaterial;

        // Pools before the objects that look them up.
        var poolRoot = new GameObject("Pools").transform;
        ComboFactory.CreatePools(comboSettings, combo.highlightMaterial);
        pieces.CreatePools(poolRoot);
        pickups.CreatePools(poolRoot);
        pickups.CreateSceneObjects(player);
        ScoreTemplates.CreatePool(scoreLooks.pointer, poolRoot);
        var scoreDisplay = ScoreTemplates.CreateScoreDisplay(canvas, scoreLooks.display);

        var rig = CameraRigFactory.Create(cameraSettings, player.transform);

        // The rig's markers ride with the camera and adapt to the window's shape.
        var spawn = SpawnControllerFactory.Create(spawnSettings, rig.rightSpawnOrigin, rig.disablerTransform);
        registry.spawnController = spawn;

        ColorsFactory.Create(colorsSettings, ColorsPresetLibrary.Load(), pieces.materials, rig.camera, spawn, pickups.powerUpsMaterial);

        var game = GameFlowFactory.CreateGameController(flowSettings, registry);
        game.scoreAnimation = scoreDisplay;
    }

    private static Canvas CreateGameCanvas()
    {
        var go = new GameObject("GameCanvas");
        var canvas = go.AddComponent<Canvas>();
        // The reference portrait area fits whole in any window, so a landscape window keeps the
        // texts at the size of its height instead of blowing them up by its width.
        go.AddComponent<CanvasScaler>().screenMatchMode = CanvasScreenMatchMode.Expand;
        return canvas;
    }
}
