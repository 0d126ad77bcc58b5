using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Rendering;
using Bounce.Game.Generation;
using Bounce.Game.World;

namespace Bounce.Game.Presentation;

/// <summary>Builds the colour controller over the course's shared materials and the game camera.</summary>
public static class ColorsFactory
{
    /// <summary>Key of the power-ups' shared material among the world materials, when the pickups define one.</summary>
    public const string PowerUpsMaterialKey = "powerUps";

    /// <summary>Loads the controller values; a missing or broken file is logged and gives the code defaults.</summary>
    public static ColorsSettings LoadSettings(string asset = ColorsSettings.AssetPath)
    {
        try { return Assets.Load<ColorsSettings>(asset); }
        catch (AssetException e)
        {
            Log.Error(e.Message);
            return new ColorsSettings();
        }
    }

    /// <summary>The controller with the designers' values and presets from assets/game/presentation/colors/.</summary>
    public static ColorsController Create(WorldMaterials materials, Camera? camera, SpawnController? spawnController, Material? powerUpsMaterial = null) =>
        Create(LoadSettings(), ColorsPresetLibrary.Load(), materials, camera, spawnController, powerUpsMaterial);

    /// <summary>
    /// Creates "ColorsController" in the active scene. Call it after the camera rig and the spawn
    /// controller (its settings name the first level's preset): the first preset is applied at once.
    /// The power-ups' material is <paramref name="powerUpsMaterial"/>, else the world material "powerUps" when there is one.
    /// </summary>
    public static ColorsController Create(ColorsSettings settings, ColorsPresetLibrary presets, WorldMaterials materials,
        Camera? camera, SpawnController? spawnController, Material? powerUpsMaterial = null)
    {
        var go = new GameObject("ColorsController");
        // Wired while inactive so its creation sees the materials, the camera and the presets.
        go.SetActive(false);
        var c = go.AddComponent<ColorsController>();
        c.presetTransitionTime = settings.presetTransitionTime;
        c.presets = presets;
        c.levelPresetsQueue = presets.FindAll(settings.levelPresetsQueue);
        c.ultraComboPreset = presets.Find(settings.ultraComboPreset);
        c.tutorialPreset = presets.Find(settings.tutorialPreset);
        var all = materials.all;
        c.platfromMaterial = all.GetValueOrDefault(WorldMaterials.Platform);
        c.jumpPlatformMaterial = all.GetValueOrDefault(WorldMaterials.Jump);
        c.spikedPlatformMaterial = all.GetValueOrDefault(WorldMaterials.Spikes);
        c.invisiblePlatformMaterial = all.GetValueOrDefault(WorldMaterials.Invisible);
        c.backgroundPlatformMaterial = all.GetValueOrDefault(WorldMaterials.Background);
        c.powerUpsMaterial = powerUpsMaterial ?? all.GetValueOrDefault(PowerUpsMaterialKey);
        c.cameraRef = camera;
        c.spawnController = spawnController;
        go.SetActive(true);
        return c;
    }
}
