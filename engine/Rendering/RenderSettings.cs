/*
 * Gives static access to the sky, fog and ambient values that the current runtime keeps in its
 * RenderRegistry, so each runtime has its own set and switching runtimes switches the values. The
 * properties only forward to that RenderSettingsState, whose initializers supply the defaults.
 * FogAmount turns the fog values into a blend factor for one distance.
 */
namespace Bounce.Engine.Rendering;

/// <summary>The scene's sky, fog and ambient light, read by the backend every frame.</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => Runtime.Current.Rendering.settings;

    public static bool fog { get => S.fog; set => S.fog = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    /// <summary>Sky material with "_ColorHigh" (top) and "_ColorLow" (bottom), or null for none.</summary>
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }

    /// <summary>
    /// Looked up once, so reading the sky colours needs no lookup by name.
    /// </summary>
    public static readonly int ColorHighId = Shader.PropertyToID("_ColorHigh");
    public static readonly int ColorLowId = Shader.PropertyToID("_ColorLow");

    /// <summary>Fog factor at a distance from the camera: 0 clear, 1 fully fogged.</summary>
    public static float FogAmount(float distance)
    {
        var s = S;
        if (!s.fog) return 0f;
        switch (s.fogMode)
        {
            case FogMode.Linear:
                float span = s.fogEndDistance - s.fogStartDistance;
                // An empty or reversed range becomes a hard edge at the end distance, which also
                // avoids dividing by zero.
                if (span <= 0f) return distance >= s.fogEndDistance ? 1f : 0f;
                // With start 0 and end 300, a distance of 75 gives 0.25.
                return Mathf.Clamp01((distance - s.fogStartDistance) / span);
            case FogMode.Exponential:
                // Density 0.01 at distance 50 gives about 0.39.
                return 1f - MathF.Exp(-s.fogDensity * distance);
            default:
                // Squaring keeps near things clearer: density 0.01 at distance 50 gives d = 0.5
                // and a factor of about 0.22.
                float d = s.fogDensity * distance;
                return 1f - MathF.Exp(-d * d);
        }
    }
}

/// <summary>Render settings of one runtime.</summary>
internal sealed class RenderSettingsState
{
    public bool fog;
    public FogMode fogMode = FogMode.Linear;
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    public float fogDensity = 0.01f;
    public Color fogColor = new(0.5f, 0.5f, 0.5f);
    public Material? skybox;
    public Color ambientLight = new(0.21f, 0.23f, 0.26f);
}
