using System.Numerics;
using System.Runtime.CompilerServices;
using Bounce.Game.Flow;
using Bounce.Game.Player;

namespace Bounce.App.Bot;

/// <summary>What the planner made of the flight in progress.</summary>
public struct TapPlan
{
    /// <summary>Tapping now is better than anything waiting can still give.</summary>
    public bool tapNow;
    public float valueNow, valueWaiting;
    /// <summary>The flight without a tap, and with one registered now.</summary>
    public FlightOutcome noTap, tap;
}

/// <summary>The tap chosen for a whole flight, made once when the flight is first seen.</summary>
public struct FlightPlan
{
    /// <summary>The step (from the plan's start) before which the tap must be registered, or -1: no tap this flight.</summary>
    public int tapStep;
    /// <summary>Steps of the flight without a tap, until its landing.</summary>
    public int steps;
    /// <summary>The furthest x any flight of the plan reached: course changes beyond it do not matter.</summary>
    public float reach;
    public FlightOutcome noTap;
}

/// <summary>
/// Chooses between tapping now and waiting. Every choice is flown to its landing; a landing the ball
/// survives is worth more the further it lies from the ends of its platform, and more again when
/// the bounce after it can reach another safe landing (with or without a dive of its own), so a
/// dive is made in time before a gap only the longer bounce clears.
/// </summary>
public sealed class TapPlanner
{
    /// <summary>Steps one flight is followed for; a jump pad's flight is well inside.</summary>
    public const int MaxFlightSteps = 260;
    /// <summary>Taps in the next steps are tried one by one, later ones this far apart.</summary>
    private const int FineSteps = 8, CoarseStride = 2, NextFlightStride = 2;
    /// <summary>The next flight's value counts this much of the landing's own.</summary>
    private const float NextWeight = 0.9f;
    /// <summary>A landing this far inside its platform is as good as any.</summary>
    private const float FullMargin = 0.6f;
    private const float Safe = 100f, MarginValue = 10f, EdgeBounceValue = 60f, TimedOutValue = 30f, UnplacedMobValue = 85f;
    private const float SideValue = -900f, DeathValue = -1000f;
    /// <summary>Worth of a unit of ground gained, up to a long flight's length.</summary>
    private const float ProgressValue = 1f, MaxProgress = 20f;
    private const float NarrowMargin = 0.1f, NarrowPenalty = 40f;
    /// <summary>A flight gaining less than this is a stall: a hop on the spot that only delays.</summary>
    private const float StallDistance = 1f, StallPenalty = 10f;
    /// <summary>A next flight this good is good enough: the search for it stops there.</summary>
    private const float GoodNext = Safe + MarginValue * 0.5f + ProgressValue * 4f;
    /// <summary>Landings this close share the next flight's value.</summary>
    private const float CacheReach = 0.04f;
    /// <summary>Values closer than this are a tie.</summary>
    private const float Preference = 0.05f;
    /// <summary>Steps of equally good taps left over when a tie is tapped.</summary>
    private const int SlackSteps = 3;

    private const int CacheSize = 256;
    private readonly FlightSimulator _sim = new();
    // Next-flight values already worked out by this plan, by landing.
    private readonly float[] _cacheX = new float[CacheSize], _cacheValue = new float[CacheSize];
    private readonly int[] _cacheBox = new int[CacheSize];
    private readonly PlayerController.State[] _cacheState = new PlayerController.State[CacheSize];
    private int _cacheCount;
    // The value of a tap registered before each step of the flight, for the whole-flight plan.
    private readonly float[] _tapValue = new float[MaxFlightSteps + 1];
    private readonly int[] _tapAt = new int[MaxFlightSteps + 1];
    // The flight without a tap, step by step, and where a tapped flight may take it up.
    private readonly BallState[] _states = new BallState[MaxFlightSteps + 1];
    private readonly bool[] _resumable = new bool[MaxFlightSteps + 1];
    // The same for the flight after a landing, while its taps are tried.
    private readonly BallState[] _nextStates = new BallState[MaxFlightSteps + 1];
    private readonly bool[] _nextResumable = new bool[MaxFlightSteps + 1];
    private int _tapCount;
    private float _reach;

    /// <summary>The ball's centre before each step of the last plan's flight without a tap.</summary>
    public Vector2[] Path { get; } = new Vector2[MaxFlightSteps + 1];

    /// <summary>Flights simulated by the last plan (for tuning).</summary>
    public int FlightsFlown { get; private set; }

    /// <summary>
    /// Plans the flight of <paramref name="now"/>. A tap pressed now is registered before step
    /// <paramref name="firstTapStep"/>; later frames can register one every <paramref name="stepsPerFrame"/> steps.
    /// </summary>
    public TapPlan Plan(CourseModel course, in BallRules rules, in BallState now, int firstTapStep, int stepsPerFrame)
    {
        _cacheCount = 0;
        FlightsFlown = 0;
        var plan = new TapPlan();

        plan.noTap = Fly(course, rules, now, -1, 0f);
        float noTap = Total(course, rules, plan.noTap, now.position.X);
        int lastTap = plan.noTap.steps - 1; // a tap after the landing belongs to the next flight

        plan.tap = Fly(course, rules, now, firstTapStep, 0f);
        float valueNow = plan.tap.diveStep >= 0 ? Total(course, rules, plan.tap, now.position.X) : float.NegativeInfinity;

        // Later taps, in order; how long the ones as good as now last tells whether waiting is safe.
        float bestLater = float.NegativeInfinity;
        int asGoodAfter = 0;
        bool run = true;
        int stride = Math.Max(1, stepsPerFrame);
        for (int k = firstTapStep + stride; k <= lastTap; k += k - firstTapStep < FineSteps ? stride : Math.Max(stride, CoarseStride))
        {
            var o = Fly(course, rules, now, k, 0f);
            float v = o.diveStep >= 0 ? Total(course, rules, o, now.position.X) : float.NegativeInfinity;
            bestLater = MathF.Max(bestLater, v);
            run &= v >= valueNow - Preference;
            if (run) asGoodAfter = k - firstTapStep;
        }

        plan.valueNow = valueNow;
        plan.valueWaiting = MathF.Max(noTap, bestLater);
        // Not tapping is as good: keep it open. A later tap is better: wait for it. Equally good
        // taps go on for a while: wait, but not to the last of them, where a small error of the
        // prediction would already miss.
        plan.tapNow = valueNow > noTap + Preference
            && valueNow >= bestLater - Preference
            && (valueNow > bestLater + Preference || asGoodAfter < SlackSteps);
        return plan;
    }

    /// <summary>
    /// Plans the whole flight of <paramref name="now"/> at once: every tap step is flown, and the tap
    /// is placed where asking <see cref="Plan"/> frame after frame along the predicted flight would
    /// first say to tap. A tap pressed now is registered before step <paramref name="firstTapStep"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public FlightPlan PlanFlight(CourseModel course, in BallRules rules, in BallState now, int firstTapStep, int stepsPerFrame)
    {
        _cacheCount = 0;
        FlightsFlown = 0;
        _reach = now.position.X;
        _sim.path = Path;
        _sim.states = _states;
        _sim.resumable = _resumable;
        Array.Clear(_resumable);
        var noTapFlight = Fly(course, rules, now, -1, 0f);
        _sim.path = null;
        _sim.states = null;
        _sim.resumable = null;
        float noTap = Total(course, rules, noTapFlight, now.position.X);
        int lastTap = noTapFlight.steps - 1;
        var plan = new FlightPlan { tapStep = -1, steps = noTapFlight.steps, noTap = noTapFlight };

        int stride = Math.Max(1, stepsPerFrame);
        int first = Math.Max(0, firstTapStep);
        // Taps in the next steps one by one, later ones further apart, as Plan tries them.
        _tapCount = 0;
        for (int k = first; k <= lastTap; k += k - first < FineSteps ? stride : Math.Max(stride, CoarseStride))
        {
            // Until the tap the flight is the one without: take it up where the tap comes.
            var o = k > 0 && k < noTapFlight.steps && _resumable[k] ? Resume(course, rules, _states, k, 0f) : Fly(course, rules, now, k, 0f);
            _tapAt[_tapCount] = k;
            _tapValue[_tapCount++] = o.diveStep >= 0 ? Total(course, rules, o, now.position.X) : float.NegativeInfinity;
        }
        // The rule of Plan at each later frame: better than not tapping, as good as any later tap,
        // and not with a long run of equally good taps still ahead.
        for (int i = 0; i < _tapCount; i++)
        {
            float valueNow = _tapValue[i];
            if (valueNow <= noTap + Preference) continue;
            float bestLater = float.NegativeInfinity;
            int asGoodAfter = 0;
            bool run = true;
            for (int j = i + 1; j < _tapCount; j++)
            {
                float v = _tapValue[j];
                bestLater = MathF.Max(bestLater, v);
                run &= v >= valueNow - Preference;
                if (run) asGoodAfter = _tapAt[j] - _tapAt[i];
            }
            if (valueNow >= bestLater - Preference && (valueNow > bestLater + Preference || asGoodAfter < SlackSteps))
            {
                plan.tapStep = _tapAt[i];
                break;
            }
        }
        plan.reach = _reach;
        return plan;
    }

    /// <summary>
    /// What a tap registered before <paramref name="tapStep"/> is worth: its landing and the best flight
    /// after it. Above <see cref="SafeOnward"/> both are survived.
    /// </summary>
    public float TapValue(CourseModel course, in BallRules rules, in BallState now, int tapStep, out FlightOutcome outcome)
    {
        _cacheCount = 0;
        FlightsFlown = 0;
        _reach = now.position.X;
        outcome = Fly(course, rules, now, tapStep, 0f);
        return outcome.diveStep >= 0 ? Total(course, rules, outcome, now.position.X) : float.NegativeInfinity;
    }

    /// <summary>A value above this survives a landing and the flight after it.</summary>
    public const float SafeOnward = Safe;

    private FlightOutcome Resume(CourseModel course, in BallRules rules, BallState[] states, int tapAt, float time)
    {
        FlightsFlown++;
        var o = _sim.Fly(course, rules, states[tapAt], tapAt, time, MaxFlightSteps, tapAt);
        if (o.contact.X > _reach) _reach = o.contact.X;
        return o;
    }

    private FlightOutcome Fly(CourseModel course, in BallRules rules, in BallState from, int tapAt, float time)
    {
        FlightsFlown++;
        var o = _sim.Fly(course, rules, from, tapAt, time, MaxFlightSteps);
        if (o.contact.X > _reach) _reach = o.contact.X;
        return o;
    }

    /// <summary>A landing's own value plus the best of the flight after it.</summary>
    private float Total(CourseModel course, in BallRules rules, in FlightOutcome o, float fromX)
    {
        float own = Value(course, o, fromX);
        if (!o.Survives) return own + NextWeight * DeathValue;
        return own + NextWeight * BestNext(course, rules, o);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float BestNext(CourseModel course, in BallRules rules, in FlightOutcome landing)
    {
        for (int i = 0; i < _cacheCount; i++)
            if (_cacheBox[i] == landing.box && _cacheState[i] == landing.after.state && MathF.Abs(_cacheX[i] - landing.contact.X) < CacheReach)
                return _cacheValue[i];

        float time = landing.endTime;
        _sim.states = _nextStates;
        _sim.resumable = _nextResumable;
        var next = Fly(course, rules, landing.after, -1, time);
        _sim.states = null;
        _sim.resumable = null;
        float fromX = landing.contact.X;
        float best = Value(course, next, fromX);
        int lastTap = next.steps - 1;
        // The bounce's own first step takes no tap; one is registered from the step after.
        for (int k = 1; k <= lastTap && best < GoodNext; k += NextFlightStride)
        {
            // Until the tap the flight is the one without: take it up where the tap comes.
            var o = _nextResumable[k] ? Resume(course, rules, _nextStates, k, time) : Fly(course, rules, landing.after, k, time);
            if (o.diveStep < 0) continue;
            best = MathF.Max(best, Value(course, o, fromX));
        }

        // Beyond a sound landing with some ground gained, the flight after does not rank this one.
        best = MathF.Min(best, GoodNext);
        if (_cacheCount < _cacheX.Length)
        {
            _cacheBox[_cacheCount] = landing.box;
            _cacheState[_cacheCount] = landing.after.state;
            _cacheX[_cacheCount] = landing.contact.X;
            _cacheValue[_cacheCount] = best;
            _cacheCount++;
        }
        return best;
    }

    /// <summary>How good one flight's end is on its own, for a flight that started at <paramref name="fromX"/>.</summary>
    public static float Value(CourseModel course, in FlightOutcome o, float fromX)
    {
        // Hopping along a platform looks safe but leads nowhere: ground gained counts too.
        float gained = o.contact.X - fromX;
        float progress = ProgressValue * Math.Clamp(gained, -2f, MaxProgress);
        if (gained < StallDistance) progress -= StallPenalty;
        switch (o.end)
        {
            case FlightEnd.Landed:
                // A queued mob column: its mob is not placed yet, so where it will walk is unknown.
                if (o.type == PlatformType.Mob && o.box >= 0 && course.Box(o.box).queued) return UnplacedMobValue + progress;
                float value = Safe + MarginValue * MathF.Min(o.margin, FullMargin) / FullMargin + progress;
                // So close to the end of the platform that a small error of the prediction loses it.
                if (o.margin < NarrowMargin) value -= NarrowPenalty * (NarrowMargin - o.margin) / NarrowMargin;
                return value;
            case FlightEnd.EdgeBounce: return EdgeBounceValue + progress;
            case FlightEnd.TimedOut: return TimedOutValue;
            case FlightEnd.Side: return SideValue;
            default: return DeathValue + 0.01f * o.steps; // later is better: more to learn on the way
        }
    }
}
