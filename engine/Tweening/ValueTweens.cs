/*
 * Turns eased time into values handed to a setter or written to a Transform, or into a plain wait
 * that ends in a callback. Both value-producing kinds do their work in Apply, which receives the
 * eased time e and blends a start with an end. They differ in where the start comes from: setter
 * tweens hold it from construction, while a transform tween reads it in Begin, which therefore has
 * to run before Apply.
 */
using System.Numerics;

namespace Bounce.Engine.Tweening;

/// <summary>A value from a fixed start to an end, written through a setter.</summary>
internal abstract class ValueTween<T> : Tween
{
    /// <summary>
    /// Fixed at construction, so a replay begins from this same start whatever the driven value has
    /// become since.
    /// </summary>
    private readonly T _from, _to;
    private readonly Action<T> _setter;

    private protected ValueTween(T from, T to, float duration, Action<T> setter) : base(duration)
    {
        _from = from; _to = to; _setter = setter;
    }

    /// <summary>The value at eased time <paramref name="e"/>: exactly the start at 0 and the end at 1.</summary>
    private protected abstract T Mix(T from, T to, float e);

    /// <summary>
    /// Sealed so that a subclass supplies only the blend for its type; the setter call stays in one
    /// place.
    /// </summary>
    private protected sealed override void Apply(float e) => _setter(Mix(_from, _to, e));
}

internal sealed class FloatTween(float from, float to, float duration, Action<float> setter)
    : ValueTween<float>(from, to, duration, setter)
{
    private protected override float Mix(float a, float b, float e) => Lerp(a, b, e);
}

internal sealed class Vector2Tween(Vector2 from, Vector2 to, float duration, Action<Vector2> setter)
    : ValueTween<Vector2>(from, to, duration, setter)
{
    private protected override Vector2 Mix(Vector2 a, Vector2 b, float e) => new(Lerp(a.X, b.X, e), Lerp(a.Y, b.Y, e));
}

internal sealed class Vector3Tween(Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
    : ValueTween<Vector3>(from, to, duration, setter)
{
    private protected override Vector3 Mix(Vector3 a, Vector3 b, float e) => Lerp(a, b, e);
}

internal sealed class ColorTween(Color from, Color to, float duration, Action<Color> setter)
    : ValueTween<Color>(from, to, duration, setter)
{
    /// <summary>
    /// Blends the four channels separately, alpha included: alpha 1 to 0 at e = 0.25 gives 0.75.
    /// </summary>
    private protected override Color Mix(Color a, Color b, float e) =>
        new(Lerp(a.r, b.r, e), Lerp(a.g, b.g, e), Lerp(a.b, b.b, e), Lerp(a.a, b.a, e));
}

/// <summary>Which part of a transform a <see cref="TransformTween"/> drives.</summary>
internal enum TransformChannel { Position, LocalPosition, PositionX, PositionY, LocalScale, EulerAngles }

/// <summary>A transform value from wherever it is when the tween starts to a fixed end.</summary>
internal sealed class TransformTween : Tween
{
    private readonly Transform _transform;
    private readonly TransformChannel _channel;
    /// <summary>
    /// Apply reads this on each call, so a Retarget during play moves the end at the next step
    /// while the start stays put.
    /// </summary>
    private Vector3 _to;
    private Vector3 _from;

    /// <summary>Whether this tween drives <paramref name="channel"/> of <paramref name="transform"/>.</summary>
    internal bool Drives(Transform transform, TransformChannel channel) => _transform == transform && _channel == channel;

    /// <summary>A new end for the next play (<see cref="Tween.Restart"/>).</summary>
    internal void Retarget(Vector3 to) => _to = to;

    public TransformTween(Transform transform, TransformChannel channel, Vector3 to, float duration) : base(duration)
    {
        _transform = transform; _channel = channel; _to = to;
        target = transform;
    }

    private protected override void Begin()
    {
        // The single-axis channels capture the whole world position, though Apply uses just one
        // component of it. The last arm serves EulerAngles.
        _from = _channel switch
        {
            TransformChannel.Position or TransformChannel.PositionX or TransformChannel.PositionY => _transform.position,
            TransformChannel.LocalPosition => _transform.localPosition,
            TransformChannel.LocalScale => _transform.localScale,
            _ => _transform.eulerAngles,
        };
    }

    private protected override void Apply(float e)
    {
        // Angles are blended as plain numbers, not along the shorter arc: 350 to 10 at e = 0.5
        // gives 180, not 0.
        var v = Lerp(_from, _to, e);
        switch (_channel)
        {
            case TransformChannel.Position: _transform.position = v; break;
            case TransformChannel.LocalPosition: _transform.localPosition = v; break;
            // Reads the position afresh and replaces one axis, so a PositionX and a PositionY
            // tween can run together on one transform without undoing each other.
            case TransformChannel.PositionX: { var p = _transform.position; p.X = v.X; _transform.position = p; break; }
            case TransformChannel.PositionY: { var p = _transform.position; p.Y = v.Y; _transform.position = p; break; }
            case TransformChannel.LocalScale: _transform.localScale = v; break;
            case TransformChannel.EulerAngles: _transform.eulerAngles = v; break;
        }
    }
}

/// <summary>Waits, then calls an action.</summary>
internal sealed class DelayedCallTween : Tween
{
    private readonly Action _action;

    public DelayedCallTween(float delay, Action action) : base(delay) { _action = action; ease = Ease.Linear; }

    private protected override void Apply(float e) { }

    /// <summary>
    /// The action runs on completion, not from Apply, which is empty because a wait has no value to
    /// write.
    /// </summary>
    private protected override void OnCompleted() => TweenManager.SafeInvoke(_action, this);
}
