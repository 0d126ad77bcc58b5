using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game.World;

/// <summary>A simple particle effect as the designers describe it.</summary>
public sealed class ParticleLook
{
    public string shader = "";
    public string color = "#FFFFFF";
    public float startSize;
    public float startLifetime;
    public float startSpeed;
    /// <summary>Particles per second while emitting.</summary>
    public float rate;
    /// <summary>Particles emitted at once when the effect starts.</summary>
    public int burst;
    public float duration;
    public bool loop;
    public float radius;
    public float gravityModifier;
    public bool worldSpace;

    /// <summary>Adds a particle system with this look to <paramref name="go"/>.</summary>
    internal ParticleSystem AddTo(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        var c = ColorParsing.Parse(color, "particle colour");
        ps.main.startColor = c;
        ps.main.startSize = startSize;
        ps.main.startLifetime = startLifetime;
        ps.main.startSpeed = startSpeed;
        ps.main.duration = duration;
        ps.main.loop = loop;
        ps.main.gravityModifier = gravityModifier;
        ps.main.simulationSpace = worldSpace ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
        ps.emission.rateOverTime = rate;
        if (burst > 0) ps.emission.SetBursts(new ParticleBurst(0f, burst));
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = radius;
        if (!string.IsNullOrEmpty(shader)) ps.material = new Material(shader) { color = c, transparent = true };
        return ps;
    }
}

internal static class ColorParsing
{
    /// <summary>"#RRGGBB[AA]"; a bad value is logged and drawn white.</summary>
    public static Color Parse(string? hex, string what)
    {
        if (Color.TryParseHex(hex, out var c)) return c;
        Log.Error($"The {what} \"{hex}\" is not a colour (#RRGGBB or #RRGGBBAA); white is used.");
        return Color.White;
    }
}
