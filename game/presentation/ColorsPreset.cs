using System.Text.Json.Serialization;
using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game.Presentation;

/// <summary>
/// One look of the course: the shared materials' gradients and colours, the sky and the fog.
/// Read from a designer file per preset; its name is the file's name.
/// </summary>
public sealed class ColorsPreset
{
    public enum SkyColorType { Skybox = 0, Solid = 1 }

    /// <summary>The asset's name (its file name), by which levels and borders ask for it.</summary>
    [JsonIgnore] public string name = "";

    public Color colorHigh = Color.White;
    public Color colorLow = Color.White;
    public float yPosHigh;
    public float yPosLow;
    public float gradientStrength;
    public float emissiveStrength;
    public Color colorX = Color.White;
    public Color colorY = Color.White;
    public Color jumpColor = Color.White;
    public Color spikesColor = Color.White;
    public Color invisiblePlatformColor = Color.White;
    public Color invesiblePlatformRimColor = Color.White;
    public Color colorHighBack = Color.White;
    public Color colorLowBack = Color.White;
    public float yPosHighBack;
    public float yPosLowBack;
    public float gradientStrengthBack;
    public float emissiveStrengthBack;
    public Color colorXBack = Color.White;
    public Color colorYBack = Color.White;
    /// <summary>Power-up material colour; particle effects of power-ups follow it too.</summary>
    public Color powerUpsMainColor = Color.White;
    /// <summary>Read by the portal particle effects.</summary>
    public Color portalColor = Color.White;
    public SkyColorType skyColorType;
    /// <summary>Camera background and fog colour.</summary>
    public Color cameraColor = Color.White;
    /// <summary>The sky while <see cref="skyColorType"/> is Skybox; without one the camera colour is shown.</summary>
    [JsonConverter(typeof(SkyMaterialJson))] public Material? skyboxMaterial;
    /// <summary>Fog end distance = 17 − this.</summary>
    public float fogStrength;
    /// <summary>Fog start distance = 10 − this.</summary>
    public float fogSize;

    public const float FogEndBase = 17f;
    public const float FogStartBase = 10f;

    public float FogEndDistance => FogEndBase - fogStrength;
    public float FogStartDistance => FogStartBase - fogSize;

    /// <summary>Whether the camera shows <see cref="skyboxMaterial"/> rather than a solid colour.</summary>
    public bool ShowsSkybox => skyColorType == SkyColorType.Skybox && skyboxMaterial != null;

    public override string ToString() => name;
}
