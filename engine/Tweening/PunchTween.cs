using System.Numerics;

namespace Bounce.Engine.Tweening;

/// <summary>
/// Kicks a local scale away from where it is and lets it spring back: <c>vibrato</c> swings that
/// shrink to nothing, so the tween always ends on the value it started from. Elasticity 0 only
/// swings outwards; 1 swings as far back past the start as out.
/// </summary>
internal sealed class PunchScaleTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _from;

    public PunchScaleTween(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity) : base(duration)
    {
        _transform = transform;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        target = transform;
        ease = Ease.Linear;
    }

    /// <summary>Fraction of the punch at progress <paramref name="p"/>: 0 at both ends.</summary>
    internal static float Offset(float p, int vibrato, float elasticity)
    {
        if (p <= 0f || p >= 1f) return 0f;
        float swing = MathF.Sin(MathF.PI * vibrato * p);
        if (swing < 0f) swing *= elasticity;
        return swing * (1f - p);
    }

    private protected override void Begin() => _from = _transform.localScale;

    private protected override void Apply(float e) =>
        _transform.localScale = _from + _punch * Offset(e, _vibrato, _elasticity);
}
