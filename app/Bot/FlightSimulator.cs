using System.Numerics;
using System.Runtime.CompilerServices;
using Bounce.Game.Flow;
using Bounce.Game.Player;

namespace Bounce.App.Bot;

/// <summary>How a predicted flight ends.</summary>
public enum FlightEnd
{
    /// <summary>On top of a platform the ball survives; it bounces on.</summary>
    Landed,
    /// <summary>Caught a right edge: a long, flat bounce.</summary>
    EdgeBounce,
    /// <summary>Into a platform's side: knocked back, and nearly always lost.</summary>
    Side,
    Fall,
    Spikes,
    Mob,
    /// <summary>Nothing met within the steps looked at.</summary>
    TimedOut,
}

/// <summary>The end of one predicted flight and the state the ball bounces on with.</summary>
public struct FlightOutcome
{
    public FlightEnd end;
    /// <summary>Physics steps from the start to the step that ended the flight.</summary>
    public int steps;
    /// <summary>The ball's centre when the contact was handled.</summary>
    public Vector2 contact;
    public int box;
    public PlatformType type;
    /// <summary>How far the landing lies inside the stretch where it still counts as a top landing.</summary>
    public float margin;
    /// <summary>The step the tap turned into a dive, or -1.</summary>
    public int diveStep;
    /// <summary>Seconds after the course was read, when the flight ended.</summary>
    public float endTime;
    public BallState after;

    public readonly bool Survives => end is FlightEnd.Landed or FlightEnd.EdgeBounce;
}

/// <summary>
/// Steps the ball the way the engine and the player do: the player's fixed step (tap, dive) first,
/// then gravity, drag and position, with contacts found from where the ball stood before the step
/// (as the physics does) and handled after it by the player's landing rules.
/// </summary>
public sealed class FlightSimulator
{
    /// <summary>Shapes touch this much before they meet (the physics' polygon skin).</summary>
    public const float ContactSkin = 0.01f;
    public const float FallDeathHeight = -2f;
    private const float SideHitMargin = 0.25f, RightEdgeMargin = 0.3f, EdgeGlanceDistance = 0.45f, WellBelowPlatform = 1f;
    private const float JumpStateTapCoef = 1.5f;
    private const float PortalMoveTime = 0.5f;
    /// <summary>Mobs are given this much room: they walk by the frame and turn round by flipping.</summary>
    private const float MobClearance = 0.12f;
    private static readonly Vector2 PortalExitVelocity = new(0f, -15f), EnergyFieldPush = new(9f, 8f);
    private const int MaxTouching = 8;
    /// <summary>Room left above a column's highest top for rounding: a ball higher still touches nothing there.</summary>
    private const float TopClearance = 0.01f;

    // The boxes touched this step and in the step before; swapped at the end of each step.
    private int[] _touching = new int[MaxTouching], _wasTouching = new int[MaxTouching];

    /// <summary>When set, the next flights write the ball's centre before each step (index 0: the start) into it.</summary>
    public Vector2[]? path;
    /// <summary>When set (with <see cref="resumable"/>), the next flights write the ball's state before each step.</summary>
    public BallState[]? states;
    public bool[]? resumable;

    private static FlightOutcome Ended(FlightEnd end, int steps, Vector2 contact, int box, PlatformType type, float margin, int diveStep, in BallState after, float endTime) => new()
    {
        end = end, steps = steps, contact = contact, box = box, type = type,
        margin = margin, diveStep = diveStep, after = after, endTime = endTime,
    };

    /// <summary>
    /// Flies the ball from <paramref name="s"/> until a contact ends the flight or <paramref name="maxSteps"/>
    /// pass. A tap is registered before step <paramref name="tapAt"/> (-1: none); objects that move are
    /// placed <paramref name="time"/> seconds after the course was read.
    /// </summary>
    public FlightOutcome Fly(CourseModel course, in BallRules rules, BallState s, int tapAt, float time, int maxSteps) =>
        Fly(course, rules, s, tapAt, time, maxSteps, 0);

    /// <summary>
    /// Goes on with a flight from step <paramref name="startStep"/>, where <paramref name="s"/> is the
    /// state a recorded flight had there and <see cref="resumable"/> said it may be taken up: the
    /// outcome is the one of flying from the start, without flying the steps before again.
    /// </summary>
    // Flown some hundred thousand times in a ten-minute run from its first plans on: compiled fully
    // at once rather than run slow until the runtime gets round to it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public FlightOutcome Fly(CourseModel course, in BallRules rules, BallState s, int tapAt, float time, int maxSteps, int startStep)
    {
        float dt = rules.step;
        float reach = rules.radius + ContactSkin;
        float mobReach = rules.radius + MobClearance;
        float damping = Math.Clamp(1f - dt * rules.drag, 0f, 1f);
        int smashedMobs = 0;
        int diveStep = -1;
        bool portaled = false;
        if (path != null && path.Length > startStep) path[startStep] = s.position;
        // Triggers act on entering; the ones the ball starts in have acted already.
        int inside = Inside(course, s.position, rules.radius);

        // Touching already (resting or just bounced off) is no new contact. A flight taken up again
        // touched nothing in the step before.
        int wasCount = 0;
        if (startStep == 0 && s.velocity.Y >= 0f) wasCount = Touching(course, s.position, reach, time, _wasTouching);
        // Most steps pass high above every box of the column the ball is over: the column's highest
        // top, kept while the ball stays over it, says so without looking at the boxes.
        float columnMinX = float.PositiveInfinity, columnMaxX = float.NegativeInfinity, clearAbove = 0f;

        for (int k = startStep; k < maxSteps; k++)
        {
            if (states != null && k < states.Length)
            {
                // What a flight taken up here would not know: contacts of the last step, smashed mobs, a
                // portal's delay, a dive already made.
                states[k] = s;
                resumable![k] = wasCount == 0 && smashedMobs == 0 && !portaled && diveStep < 0;
            }
            if (k == tapAt)
            {
                s.tapPending = true;
                s.sinceContact = float.PositiveInfinity; // a tap makes the next landing count at once
            }

            // The player's fixed step: a tap in a landing step waits one step; one dive per landing.
            if (s.updatesAfterHit < 1) s.updatesAfterHit++;
            else if (s.tapPending)
            {
                s.tapPending = false;
                if (s.state != PlayerController.State.Accelerating && !rules.tapsDisabled)
                {
                    Dive(ref s, rules);
                    diveStep = k;
                }
            }

            // The physics step: contacts from where the ball stands now stop it moving into them.
            var p = s.position;
            if (!(p.X >= columnMinX && p.X < columnMaxX)) clearAbove = course.TopNear(p.X, out columnMinX, out columnMaxX) + reach + TopClearance;
            int count = p.Y > clearAbove ? 0 : Touching(course, p, reach, time + k * dt, _touching);
            var v = (s.velocity + rules.gravity * dt) * damping;
            for (int i = 0; i < count; i++)
            {
                var n = Normal(course.Box(_touching[i]), s.position, time + k * dt);
                float vn = Vector2.Dot(v, n);
                if (vn < 0f) v -= vn * n;
            }
            s.velocity = v;
            s.position += v * dt;
            s.sinceContact += dt;
            float after = time + (k + 1) * dt;

            // Contacts that began this step, in the order the boxes were read: the first one that
            // counts ends the flight, unless a trigger entered in the same step takes the ball on.
            FlightEnd? landed = null;
            int landedBox = -1;
            float landedMargin = 0f;
            var landedType = PlatformType.Normal;
            for (int i = 0; i < count && landed == null; i++)
            {
                int b = _touching[i];
                if (Contains(_wasTouching, wasCount, b)) continue;
                // Which of two boxes met at once counts first is the physics' secret: spikes among them kill.
                int spiked = LethalSpikes(course, rules, s, count, wasCount, after);
                if (spiked >= 0 && s.sinceContact >= rules.minJumpDelay) b = spiked;
                landed = OnContact(course, b, rules, ref s, after, out landedMargin, out landedType);
                landedBox = b;
            }
            if (path != null && k + 1 < path.Length) path[k + 1] = s.position;
            // The landing as it stands now: a trigger entered later in this step may still take the ball on.
            Vector2 landedAt = default;
            BallState landedState = default;
            if (landed != null) { landedAt = s.position; landedState = s; }
            if (landed is FlightEnd.Side or FlightEnd.Spikes) return Ended(landed.Value, k + 1, landedAt, landedBox, landedType, landedMargin, diveStep, landedState, after);
            (_wasTouching, _touching) = (_touching, _wasTouching);
            wasCount = count;

            for (int m = 0; m < course.MobCount; m++)
            {
                if ((smashedMobs & (1 << (m & 31))) != 0) continue;
                ref readonly var mob = ref course.Mob(m);
                // Out of the mob's height or of its whole patrol it cannot be met: no need to place it.
                if (!WithinY(s.position, mobReach, mob.minY, mob.maxY) || !WithinPatrol(mob, s.position.X, mobReach)) continue;
                float dx = CourseModel.OffsetAt(mob, after);
                if (!Overlaps(s.position, mobReach, mob.minX + dx, mob.maxX + dx, mob.minY, mob.maxY)) continue;
                if (Shielded(rules, after) || s.combo >= rules.comboToSmash)
                {
                    smashedMobs |= 1 << (m & 31);
                    s.combo = 1;
                    continue;
                }
                return new FlightOutcome { end = FlightEnd.Mob, steps = k + 1, contact = s.position, box = -1, diveStep = diveStep, after = s, endTime = after };
            }

            int nowInside = course.TriggerCount == 0 ? 0 : Inside(course, s.position, rules.radius);
            int entered = nowInside & ~inside;
            inside = nowInside;
            var moved = entered != 0 ? Enter(course, entered, rules, ref s, ref time) : Entered.Nothing;
            if (moved == Entered.Portal)
            {
                // What it touched before is far behind.
                portaled = true;
                wasCount = 0;
                inside = Inside(course, s.position, rules.radius);
            }
            if (moved != Entered.Nothing) landed = null;
            else if (landed == FlightEnd.Landed && HasField(course, nowInside))
            {
                // A landing inside an energy field is pushed on by it.
                Push(ref s, rules);
                landedState = s;
            }
            if (landed != null) return Ended(landed.Value, k + 1, landedAt, landedBox, landedType, landedMargin, diveStep, landedState, after);

            if (s.position.Y < FallDeathHeight)
                return new FlightOutcome { end = FlightEnd.Fall, steps = k + 1, contact = s.position, box = -1, diveStep = diveStep, after = s, endTime = after };
        }
        return new FlightOutcome { end = FlightEnd.TimedOut, steps = maxSteps, contact = s.position, box = -1, diveStep = diveStep, after = s, endTime = time + maxSteps * dt };
    }

    /// <summary>
    /// Where a booster flight leaves the ball, from <paramref name="s"/> (boosting, its time told by its
    /// vertical speed, which the booster alone lowers): the booster's own fall and drag, no gravity,
    /// contacts left out (the booster flies above the course). Returns the seconds it still flies.
    /// </summary>
    public static float FlyBooster(ref BallState s, in BallRules rules)
    {
        float duration = PowerUp.boosterDuration, dt = rules.step;
        var launch = PlayerController.BoosterLaunch;
        float timer = Math.Clamp((launch.Y - s.velocity.Y) / PlayerController.BoosterVerticalLoss * duration, 0f, duration);
        float fall = dt * PlayerController.BoosterVerticalLoss / duration;
        float drag = launch.X * PlayerController.BoosterDragCoef * dt / duration;
        float dragFrom = PlayerController.BoosterDragStart * duration;
        float left = 0f;
        while (timer < duration)
        {
            var v = s.velocity;
            v.Y -= fall;
            if (timer > dragFrom) v.X += drag;
            s.velocity = v;
            s.position += v * dt;
            timer += dt;
            left += dt;
        }
        s.state = PlayerController.State.HittedJumpPlatform;
        s.sinceContact = float.PositiveInfinity;
        return left;
    }

    /// <summary>The energy field the ball at <paramref name="p"/> is in pushes it on (a booster ending inside one).</summary>
    public static bool PushIfInField(CourseModel course, ref BallState s, in BallRules rules)
    {
        if (!HasField(course, Inside(course, s.position, rules.radius))) return false;
        Push(ref s, rules);
        return true;
    }

    /// <summary>The player's handling of a platform contact; null when the flight goes on.</summary>
    private static FlightEnd? OnContact(CourseModel course, int index, in BallRules rules, ref BallState s, float time, out float margin, out PlatformType type)
    {
        margin = 0f;
        type = PlatformType.Normal;
        if (s.sinceContact < rules.minJumpDelay) return null;
        ref readonly var box = ref course.Box(index);
        float dx = CourseModel.OffsetAt(box, time);
        var p = s.position;
        // One collider may span pieces of several kinds: the one under the ball decides, as in the game.
        type = course.TypeAt(box, p.X - dx);
        if (p.Y < box.objectY - WellBelowPlatform) return null;
        s.sinceContact = 0f;
        float minX = box.minX + dx, maxX = box.maxX + dx;
        if (p.Y < FallDeathHeight || minX - p.X > SideHitMargin) return FlightEnd.Side;

        float speed = rules.speed;
        float c = s.state == PlayerController.State.Accelerating ? rules.coefY : 1f;
        float pastRight = p.X - maxX;
        if (pastRight > RightEdgeMargin)
        {
            if (pastRight >= EdgeGlanceDistance)
            {
                s.velocity = new Vector2(rules.hitForce.X * s.inertia * speed * c, 1.5f * s.velocity.Y);
                return null;
            }
            s.velocity = new Vector2(rules.hitForce.X * s.inertia * speed * 1.3f * c, rules.hitForce.Y * c);
            s.state = PlayerController.State.Normal;
            return FlightEnd.EdgeBounce;
        }

        // Left of the platform's edge the ball meets the corner from the side: the physics takes
        // its forward speed and it bounces straight up. Past the right edge it slides off forward.
        margin = MathF.Min(p.X - minX, maxX + RightEdgeMargin - p.X);
        switch (type)
        {
            case PlatformType.Spiked:
                if (!Shielded(rules, time) && s.combo < rules.comboToSmash) return FlightEnd.Spikes;
                break;
            case PlatformType.Jump:
                s.state = PlayerController.State.HittedJumpPlatform;
                break;
            default:
                if (s.state != PlayerController.State.Accelerating) s.state = PlayerController.State.Normal;
                break;
        }
        // Counted as a plain hit unless it was a combo mark: assume the combo breaks.
        s.combo = 1;
        switch (s.state)
        {
            case PlayerController.State.Normal:
                s.velocity = new Vector2(rules.hitForce.X * s.inertia * speed, rules.hitForce.Y);
                s.inertia = 1f;
                break;
            case PlayerController.State.Accelerating:
                s.velocity = new Vector2(rules.hitForce.X * rules.coefX * speed, rules.coefY * rules.hitForce.Y);
                s.state = PlayerController.State.Normal;
                break;
            default:
                s.velocity = new Vector2(rules.jumpForce.X * s.inertia * speed, rules.jumpForce.Y);
                s.inertia = MathF.Min(2f, s.inertia + (rules.jumpForce.X / rules.hitForce.X - 1f) * 0.1f);
                break;
        }
        s.updatesAfterHit = 0;
        return FlightEnd.Landed;
    }

    private int LethalSpikes(CourseModel course, in BallRules rules, in BallState s, int count, int wasCount, float time)
    {
        if (Shielded(rules, time) || s.combo >= rules.comboToSmash) return -1;
        for (int i = 0; i < count; i++)
        {
            int b = _touching[i];
            if (course.Box(b).type == PlatformType.Spiked && !Contains(_wasTouching, wasCount, b) && s.position.Y >= course.Box(b).objectY - WellBelowPlatform)
                return b;
        }
        return -1;
    }

    /// <summary>The shield still holds <paramref name="time"/> seconds after the course was read.</summary>
    private static bool Shielded(in BallRules rules, float time) => rules.shielded && time < rules.shieldLeft;

    private enum Entered { Nothing, Pushed, Portal }

    /// <summary>Energy fields push the ball on; a portal moves it to its exit.</summary>
    private Entered Enter(CourseModel course, int entered, in BallRules rules, ref BallState s, ref float time)
    {
        var result = Entered.Nothing;
        for (int i = 0; i < course.TriggerCount && i < 32; i++)
        {
            if ((entered & (1 << i)) == 0) continue;
            ref readonly var t = ref course.Trigger(i);
            s.state = PlayerController.State.Normal;
            if (t.portal)
            {
                // The move takes its time, then the ball drops from the exit.
                s.position = t.exit;
                s.velocity = PortalExitVelocity;
                time += PortalMoveTime;
                return Entered.Portal;
            }
            Push(ref s, rules);
            result = Entered.Pushed;
        }
        return result;
    }

    private static void Push(ref BallState s, in BallRules rules)
    {
        s.velocity = new Vector2(EnergyFieldPush.X * s.inertia * rules.speed, EnergyFieldPush.Y);
        s.state = PlayerController.State.Normal;
    }

    private static bool HasField(CourseModel course, int mask)
    {
        for (int i = 0; i < course.TriggerCount && i < 32; i++)
            if ((mask & (1 << i)) != 0 && !course.Trigger(i).portal) return true;
        return false;
    }

    private static int Inside(CourseModel course, Vector2 p, float r)
    {
        int mask = 0;
        for (int i = 0; i < course.TriggerCount && i < 32; i++)
        {
            ref readonly var t = ref course.Trigger(i);
            if (Overlaps(p, r, t.minX, t.maxX, t.minY, t.maxY)) mask |= 1 << i;
        }
        return mask;
    }

    private static void Dive(ref BallState s, in BallRules rules)
    {
        float k = s.state == PlayerController.State.HittedJumpPlatform ? JumpStateTapCoef : 1f;
        s.velocity = new Vector2(s.velocity.X, -rules.tapForceY * k * rules.speed);
        if (s.state == PlayerController.State.Normal) s.inertia = (rules.coefX - 1f) * 0.5f + 1f;
        s.state = PlayerController.State.Accelerating;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Touching(CourseModel course, Vector2 p, float reach, float time, int[] into)
    {
        var near = course.Near(p.X);
        int n = 0;
        float r2 = reach * reach;
        for (int i = 0; i < near.Length && n < into.Length; i++)
        {
            ref readonly var b = ref course.Box(near[i]);
            // Boxes move only sideways: one out of reach in height is out of reach wherever it stands.
            float cy = Clamp(p.Y, b.bottom, b.top) - p.Y;
            float cy2 = cy * cy;
            if (cy2 >= r2) continue;
            float dx = CourseModel.OffsetAt(b, time);
            float cx = Clamp(p.X, b.minX + dx, b.maxX + dx) - p.X;
            if (cx * cx + cy2 < r2) into[n++] = near[i];
        }
        return n;
    }

    // Overlaps can only be true when these are: each leaves out a sum of squares that is already too large.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool WithinY(Vector2 p, float r, float minY, float maxY)
    {
        float cy = Clamp(p.Y, minY, maxY) - p.Y;
        return cy * cy < r * r;
    }

    /// <summary>Whether a ball at <paramref name="x"/> can reach the mob anywhere on its patrol (with a unit to spare for rounding).</summary>
    private static bool WithinPatrol(in CourseMob m, float x, float r)
    {
        if (m.speed == 0f) return true;
        float left = MathF.Min(m.minX, m.minX + m.rangeMin - m.objectX) - 1f;
        float right = MathF.Max(m.maxX, m.maxX + m.rangeMax - m.objectX) + 1f;
        return x + r >= left && x - r <= right;
    }

    // Math.Clamp without its check of the bounds' order, which the boxes always keep.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Overlaps(Vector2 p, float r, float minX, float maxX, float minY, float maxY)
    {
        float cx = Clamp(p.X, minX, maxX) - p.X;
        float cy = Clamp(p.Y, minY, maxY) - p.Y;
        return cx * cx + cy * cy < r * r;
    }

    // The contact normal pointing from the box to the ball.
    private static Vector2 Normal(in CourseBox b, Vector2 p, float time)
    {
        float dx = CourseModel.OffsetAt(b, time);
        var closest = new Vector2(Clamp(p.X, b.minX + dx, b.maxX + dx), Clamp(p.Y, b.bottom, b.top));
        var d = p - closest;
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector2.UnitY;
    }

    private static bool Contains(int[] set, int count, int value)
    {
        for (int i = 0; i < count; i++) if (set[i] == value) return true;
        return false;
    }
}
