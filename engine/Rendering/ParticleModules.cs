using System.Numerics;
using Bounce.Engine.Animation;

namespace Bounce.Engine.Rendering;

/// <summary>A constant, or a value drawn uniformly between two constants for each particle.</summary>
public struct FloatRange
{
    public float min, max;
    public FloatRange(float constant) { min = max = constant; }
    public FloatRange(float min, float max) { this.min = min; this.max = max; }
    public readonly float constant => max;
    public readonly float Sample() => min == max ? min : GameRandom.Range(min, max);
    public static implicit operator FloatRange(float v) => new(v);
    public override readonly string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemShapeType { Sphere, Hemisphere, Circle, Cone, Box, Point }
public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }
public enum ParticleSystemStopAction { None, Disable, Destroy }

/// <summary>Emission at <c>time</c> seconds into each cycle of <c>count</c> particles.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

public sealed class ParticleMainModule
{
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public FloatRange startLifetime = 5f;
    public FloatRange startSpeed = 5f;
    public FloatRange startSize = 1f;
    public Color startColor = Color.White;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public float gravityModifier;
    /// <summary>Fixed size of the particle array; emission beyond it is dropped.</summary>
    public int maxParticles = 1000;
    /// <summary>Run on real time (keeps going while the game is paused).</summary>
    public bool useUnscaledTime;
    public float simulationSpeed = 1f;
    public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;

    internal ParticleMainModule Clone() => (ParticleMainModule)MemberwiseClone();

    internal void CopyFrom(ParticleMainModule o)
    {
        duration = o.duration; loop = o.loop; playOnAwake = o.playOnAwake;
        startLifetime = o.startLifetime; startSpeed = o.startSpeed; startSize = o.startSize; startColor = o.startColor;
        simulationSpace = o.simulationSpace; gravityModifier = o.gravityModifier; maxParticles = o.maxParticles;
        useUnscaledTime = o.useUnscaledTime; simulationSpeed = o.simulationSpeed; stopAction = o.stopAction;
    }
}

public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second.</summary>
    public FloatRange rateOverTime = 10f;
    private ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();

    public int burstCount => _bursts.Length;
    public ParticleBurst GetBurst(int i) => _bursts[i];
    public void SetBursts(params ParticleBurst[] bursts)
    {
        var b = (ParticleBurst[])bursts.Clone();
        Array.Sort(b, static (x, y) => x.time.CompareTo(y.time));
        _bursts = b;
    }

    internal ParticleEmissionModule Clone() { var c = (ParticleEmissionModule)MemberwiseClone(); c._bursts = (ParticleBurst[])_bursts.Clone(); return c; }

    internal void CopyFrom(ParticleEmissionModule o)
    {
        enabled = o.enabled; rateOverTime = o.rateOverTime;
        if (_bursts.Length == o._bursts.Length) Array.Copy(o._bursts, _bursts, _bursts.Length);
        else _bursts = (ParticleBurst[])o._bursts.Clone();
    }
}

/// <summary>Where particles start and which way they leave: along the surface normal, or the cone's axis (+z) spread by its angle.</summary>
public sealed class ParticleShapeModule
{
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float radius = 1f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float angle = 25f;
    /// <summary>0 emits from the surface only, 1 from the whole volume.</summary>
    public float radiusThickness = 1f;
    public Vector3 boxSize = Vector3.One;
    public Vector3 position;
    /// <summary>Local rotation of the shape, Euler degrees.</summary>
    public Vector3 rotation;
    /// <summary>0 keeps the shape's direction, 1 is a fully random direction.</summary>
    public float randomDirectionAmount;

    internal ParticleShapeModule Clone() => (ParticleShapeModule)MemberwiseClone();

    internal void CopyFrom(ParticleShapeModule o)
    {
        enabled = o.enabled; shapeType = o.shapeType; radius = o.radius; angle = o.angle; radiusThickness = o.radiusThickness;
        boxSize = o.boxSize; position = o.position; rotation = o.rotation; randomDirectionAmount = o.randomDirectionAmount;
    }
}

public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    /// <summary>Multiplies the start colour over each particle's life.</summary>
    public Gradient color = new();

    internal ParticleColorOverLifetimeModule Clone() => new() { enabled = enabled, color = color.Clone() };

    internal void CopyFrom(ParticleColorOverLifetimeModule o) { enabled = o.enabled; color.CopyFrom(o.color); }
}

public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    /// <summary>Multiplier of the start size over normalised life (0..1).</summary>
    public AnimationCurve? size;
    public float sizeMultiplier = 1f;

    internal ParticleSizeOverLifetimeModule Clone() => (ParticleSizeOverLifetimeModule)MemberwiseClone();

    internal void CopyFrom(ParticleSizeOverLifetimeModule o) { enabled = o.enabled; size = o.size; sizeMultiplier = o.sizeMultiplier; }
}

/// <summary>One live particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color startColor;
    public float startSize;
    public float startLifetime;
    public float remainingLifetime;
    /// <summary>Colour and size after the over-lifetime modules, updated each step.</summary>
    public Color color;
    public float size;
    public float rotation;

    public readonly float normalizedAge => startLifetime <= 0f ? 1f : 1f - remainingLifetime / startLifetime;
}
