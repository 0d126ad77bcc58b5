using Bounce.Game.Replays;
using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Engine.Data;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Bounce.Game.Generation;
using Bounce.Game.Player;
using Bounce.Game.Presentation;
using Bounce.Game.TemplateKit;
using Bounce.Game.Ui;
using Bounce.Game.World;

namespace Bounce.Game.Flow;

/// <summary>
/// Composes the scene "Game" from the designers' data: the registry first, then the pools, the
/// player and its combo objects, the camera rig, the spawn controller and last the game flow
/// controller, which launches the course on its first frame, and the menus over it.
/// </summary>
public static class GameSceneComposer
{
    /// <summary>The scene builder the app registers under "Game".</summary>
    public static void Build(Scene scene)
    {
        // Before anything draws from the generator: a replay restores it, a recording notes it.
        var rt = Runtime.Current;
        ReplayPlayer.Current?.OnSceneBuilding(rt);
        ReplayRecorder.Current?.OnSceneBuilding(rt);
        var read = GameDataPreload.Take();
        GameDataPreload.BeginNext();
        Compose(GameSceneParts.Full(), read);
        // A daily run races the day's best.
        int day = ReplayRecorder.Current?.CurrentDay ?? 0;
        if (day != 0 && DailyService.Current?.BestReplay(day) is { } best) GhostBall.Create(best);
        ReserveParticles(scene);
    }

    // Effects kept switched off until a moment of play (combo tiers, pickups) make their buffers
    // with the scene rather than in that frame.
    private static void ReserveParticles(Scene scene)
    {
        var roots = scene.rootObjects;
        var found = new List<ParticleSystem>();
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(found, includeInactive: true);
            for (int j = 0; j < found.Count; j++) found[j].ReserveParticles();
        }
    }

    /// <summary>Builds <paramref name="parts"/> into the scene being loaded and returns what it made.</summary>
    public static GameSceneComposition Compose(GameSceneParts parts) => Compose(parts, null);

    private static GameSceneComposition Compose(GameSceneParts parts, GameSceneData? read)
    {
        if (parts.services) GameServices.Install(Runtime.Current, read?.audio, read?.skins);
        var registry = GameFlowFactory.CreateReferenceController();

        // Strict loads: broken designer data stops the start with one line naming the file.
        var flowSettings = parts.flow ?? read?.flow ?? Assets.Load<GameFlowSettings>(GameFlowSettings.AssetPath);
        var playerSettings = parts.player ?? read?.player ?? Assets.Load<PlayerSettings>(PlayerSettings.AssetPath);
        var comboSettings = parts.combo ?? read?.combo ?? Assets.Load<ComboSettings>(ComboSettings.AssetPath);
        var appearanceSettings = parts.appearance ? read?.appearance ?? Assets.Load<PlayerAppearanceSettings>(PlayerAppearanceSettings.AssetPath) : null;
        var course = parts.course ? read?.course ?? CourseData.Load() : null;

        // One mixer for the whole process: the sound output keeps every mixer it has mixed.
        registry.musicEffectsMixer = SoundController.instance?.sharedMixer ?? AudioMixer.CreateDefault();
        // The framework's music and sound switches act on this mixer.
        if (Tarnix.Audio.AudioManager.instance is { } frameworkAudio) frameworkAudio.audioMixer = registry.musicEffectsMixer;
        if (course != null)
        {
            var materials = course.pieces.materials.all;
            registry.normalPlatformMaterial = materials.GetValueOrDefault(WorldMaterials.Platform);
            registry.invisiblePlatformMaterial = materials.GetValueOrDefault(WorldMaterials.Invisible);
        }

        var canvas = CreateGameCanvas();

        var player = PlayerFactory.Create(playerSettings, comboSettings, parts.start);
        registry.playerController = player;
        if (appearanceSettings != null) PlayerFactory.CreateAppearance(appearanceSettings, player, registry);
        var combo = ComboFactory.CreateSceneObjects(comboSettings, player, canvas);
        registry.comboPlatformMaterial = combo.highlightMaterial;

        // Pools before the objects that look them up.
        ComboFactory.CreatePools(comboSettings, combo.highlightMaterial);
        CameraRig? rig = null;
        SpawnController? spawn = null;
        ColorsController? colors = null;
        ScoreAnimationController? scoreDisplay = null;
        if (course != null)
        {
            var poolRoot = new GameObject("Pools").transform;
            course.pieces.CreatePools(poolRoot);
            course.pickups.CreatePools(poolRoot);
            course.pickups.CreateSceneObjects(player);
            ScoreTemplates.CreatePool(course.scoreLooks.pointer, poolRoot);
            scoreDisplay = ScoreTemplates.CreateScoreDisplay(canvas, course.scoreLooks.display);

            rig = CameraRigFactory.Create(course.camera, player.transform);

            // The rig's markers ride with the camera and adapt to the window's shape.
            spawn = SpawnControllerFactory.Create(course.spawn, rig.rightSpawnOrigin, rig.disablerTransform);
            registry.spawnController = spawn;

            colors = ColorsFactory.Create(course.colors, read?.colorPresets ?? ColorsPresetLibrary.Load(), course.pieces.materials, rig.camera, spawn, course.pickups.powerUpsMaterial);
        }

        var game = GameFlowFactory.CreateGameController(flowSettings, registry);
        game.scoreAnimation = scoreDisplay;
        MenuScreen? menus = null;
        if (parts.menus) menus = MenuFactory.Create(parts.menuSettings ?? read?.menus ?? MenuSettings.Load(), registry, scoreDisplay);
        return new GameSceneComposition
        {
            registry = registry, player = player, combo = combo, canvas = canvas, game = game,
            rig = rig, spawn = spawn, colors = colors, scoreDisplay = scoreDisplay, menus = menus,
        };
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

    /// <summary>The course's designer data, read before anything is built.</summary>
    internal sealed record CourseData(CameraRigSettings camera, SpawnSettingsHandler spawn, PlatformTemplates pieces,
        PickupTemplates pickups, ColorsSettings colors, ScoreLooks scoreLooks)
    {
        public static CourseData Load() => new(
            Assets.Load<CameraRigSettings>(CameraRigFactory.SettingsAsset),
            SpawnSettingsAsset.Load(),
            new PlatformTemplates(Assets.Load<PieceLooks>(PlatformTemplates.LooksAsset)),
            new PickupTemplates(Assets.Load<PickupLooks>(PickupTemplates.LooksAsset)),
            Assets.Load<ColorsSettings>(ColorsSettings.AssetPath),
            Assets.Load<ScoreLooks>(ScoreLooks.AssetPath));
    }
}
