using System.Numerics;

namespace Bounce.Engine.Tweening;

/// <summary>
/// Starts tweens on the current runtime's <see cref="TweenManager"/>. Transform tweens start from
/// wherever the transform is when their delay ends and stop quietly when its object is destroyed.
/// </summary>
public static class Tweens
{
    private static TweenManager M => Runtime.Current.Tweens;

    public static Tween Float(float from, float to, float duration, Action<float> setter) =>
        M.Add(new FloatTween(from, to, duration, setter));

    /// <summary>An alpha fade; the setter writes the alpha wherever it lives.</summary>
    public static Tween Alpha(float from, float to, float duration, Action<float> setter) =>
        M.Add(new FloatTween(from, to, duration, setter));

    public static Tween Color(Bounce.Engine.Color from, Bounce.Engine.Color to, float duration, Action<Bounce.Engine.Color> setter) =>
        M.Add(new ColorTween(from, to, duration, setter));

    /// <summary>Two floats at once (anchored positions, sizes).</summary>
    public static Tween Vector2(System.Numerics.Vector2 from, System.Numerics.Vector2 to, float duration, Action<System.Numerics.Vector2> setter) =>
        M.Add(new Vector2Tween(from, to, duration, setter));

    public static Tween Vector3(System.Numerics.Vector3 from, System.Numerics.Vector3 to, float duration, Action<System.Numerics.Vector3> setter) =>
        M.Add(new Vector3Tween(from, to, duration, setter));

    /// <summary>World position.</summary>
    public static Tween Move(Transform transform, System.Numerics.Vector3 to, float duration) =>
        M.Add(new TransformTween(transform, TransformChannel.Position, to, duration));

    /// <summary>
    /// The same move, replaying <paramref name="kept"/> toward <paramref name="to"/> when it is an
    /// earlier world move of this transform with this duration that only the caller holds (it keeps
    /// its settings; set them again as needed); otherwise a new tween. A move made again and again
    /// (a portal jump) then costs nothing.
    /// </summary>
    public static Tween Move(Transform transform, System.Numerics.Vector3 to, float duration, Tween? kept)
    {
        if (kept is TransformTween t && t.parent == null && t.duration == duration && t.Drives(transform, TransformChannel.Position))
        {
            t.Retarget(to);
            t.Restart();
            return t;
        }
        return Move(transform, to, duration);
    }

    public static Tween MoveLocal(Transform transform, System.Numerics.Vector3 to, float duration) =>
        M.Add(new TransformTween(transform, TransformChannel.LocalPosition, to, duration));

    /// <summary>World x only; y and z stay free for other code.</summary>
    public static Tween MoveX(Transform transform, float to, float duration) =>
        M.Add(new TransformTween(transform, TransformChannel.PositionX, new System.Numerics.Vector3(to, 0f, 0f), duration));

    public static Tween MoveY(Transform transform, float to, float duration) =>
        M.Add(new TransformTween(transform, TransformChannel.PositionY, new System.Numerics.Vector3(0f, to, 0f), duration));

    /// <summary>Local scale.</summary>
    public static Tween Scale(Transform transform, System.Numerics.Vector3 to, float duration) =>
        M.Add(new TransformTween(transform, TransformChannel.LocalScale, to, duration));

    public static Tween Scale(Transform transform, float uniform, float duration) =>
        Scale(transform, new System.Numerics.Vector3(uniform), duration);

    /// <summary>
    /// Kicks the local scale by <paramref name="punch"/> and springs back over <paramref name="duration"/>
    /// with <paramref name="vibrato"/> swings; ends on the scale it started from.
    /// </summary>
    public static Tween PunchScale(Transform transform, System.Numerics.Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        M.Add(new PunchScaleTween(transform, punch, duration, vibrato, elasticity));

    /// <summary>World rotation as Euler degrees, interpolated per axis (so 0 → 360 turns once).</summary>
    public static Tween Rotate(Transform transform, System.Numerics.Vector3 eulerTo, float duration) =>
        M.Add(new TransformTween(transform, TransformChannel.EulerAngles, eulerTo, duration));

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds (game time unless set otherwise).</summary>
    public static Tween DelayedCall(float delay, Action action) => M.Add(new DelayedCallTween(delay, action));

    public static Sequence Sequence() => M.Add(new Sequence());

    /// <summary>Kills the tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => M.Kill(target, complete);

    public static void KillAll() => M.KillAll();
    public static void PauseAll() => M.PauseAll();
    public static void ResumeAll() => M.ResumeAll();
}
