using System.Globalization;
using System.Numerics;
using Bounce.App.Bot;
using Bounce.Engine;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.Ui;

namespace Bounce.App.Tests.Bot;

public sealed class DecisionTests
{
    /// <summary>
    /// Uses the forces and coefficients of BotRig, so the modelled ball and the ball in the scene
    /// tests follow the same numbers.
    /// </summary>
    private static BallRules Rules => new()
    {
        gravity = new Vector2(0f, -9.81f), radius = 0.25f, step = 0.02f,
        hitForce = BotRig.HitForce, jumpForce = BotRig.JumpForce, tapForceY = BotRig.TapForce,
        coefX = BotRig.CoefX, coefY = BotRig.CoefY, speed = 1f, minJumpDelay = 0.1f, comboToSmash = 10,
    };

    /// <summary>
    /// A ball with no vertical speed and an infinite time since its last contact, so the minimum
    /// jump delay cannot hold back a tap.
    /// </summary>
    private static BallState AtApex(float x, float y, float vx) => new()
    {
        position = new Vector2(x, y), velocity = new Vector2(vx, 0f), state = PlayerController.State.Normal,
        inertia = 1f, updatesAfterHit = 1, combo = 1, sinceContact = float.PositiveInfinity,
    };

    /// <summary>
    /// "a..b T top" is a run over columns a to b (N normal, S spiked, J jump), one box per spiked
    /// column; "mob x" a still mob standing on the course top at x.
    /// </summary>
    private static CourseModel Course(string layout)
    {
        // Columns are centred on whole numbers, so a run reaches half a unit beyond its end
        // columns: "-2..1 N 0" becomes one box from -2.5 to 1.5 with its top at 0. Numbers are
        // parsed with the invariant culture so that the machine's locale does not matter.
        var course = new CourseModel();
        foreach (var part in layout.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var f = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f[0] == "mob")
            {
                float x = float.Parse(f[1], CultureInfo.InvariantCulture);
                // The mob's height is fixed at 0 to 0.5, so it only stands on a run whose top is
                // 0. "mob 2" covers x from 1.75 to 2.25.
                course.AddMob(new CourseMob { minX = x - 0.25f, maxX = x + 0.25f, minY = 0f, maxY = 0.5f, objectX = x });
                continue;
            }
            var range = f[0].Split("..");
            int a = int.Parse(range[0], CultureInfo.InvariantCulture), b = int.Parse(range[1], CultureInfo.InvariantCulture);
            // Any letter other than S or J, not just N, gives a normal platform.
            var type = f[1] switch { "S" => PlatformType.Spiked, "J" => PlatformType.Jump, _ => PlatformType.Normal };
            float top = float.Parse(f[2], CultureInfo.InvariantCulture);
            // "2..3 S 0" gives two boxes, 1.5 to 2.5 and 2.5 to 3.5, where another type would give
            // one box from 1.5 to 3.5.
            if (type == PlatformType.Spiked)
                for (int c = a; c <= b; c++) course.AddBox(c - 0.5f, c + 0.5f, top, type);
            else course.AddBox(a - 0.5f, b + 0.5f, top, type);
        }
        return course;
    }

    // The ball at the top of a flight moving right at 3; the course; where the flight must land
    // (the dive's landing when it dives); whether it dives.
    public static TheoryData<string, float, string, float, float, bool> Flights => new()
    {
        { "the flight falls into a gap that the dive and its long bounce clear", 2.5f, "-2..1 N 0; 7..30 N 0", -2.5f, 1.8f, true },
        { "the flight lands safely and so does the bounce after it", 2.5f, "-2..30 N 0", 1.5f, 2.5f, false },
        { "the flight ends on spikes, a dive lands before them", 2.5f, "-2..1 N 0; 2..3 S 0; 7..30 N 0", -2.5f, 1.8f, true },
        { "the flight ends on a mob, a dive lands before it", 2.5f, "-2..3 N 0; mob 2; 7..30 N 0", -2.5f, 1.6f, true },
        { "the platform lies between a dive now and the flight's end", 4f, "2..2 N 0; 8..30 N 0", 1.25f, 2.8f, true },
    };

    /// <summary>The planner asked frame after frame (one step each) along the flight, as the autopilot does.</summary>
    [Theory]
    [MemberData(nameof(Flights))]
    public void Along_a_flight_it_dives_in_time_for_a_safe_landing(string situation, float height, string layout, float minX, float maxX, bool dives)
    {
        // In the first case the ball's centre drops from 2.5 to 0.25, its radius, in about 0.68 s.
        // At speed 3 that takes it to x of about 2.03, beyond the run's edge at 1.5, so without a
        // dive it falls into the gap.
        var course = Course(layout);
        var rules = Rules;
        var sim = new FlightSimulator();
        var planner = new TapPlanner();
        var start = AtApex(0f, height, 3f);
        // A tap step of -1 means no tap; 400 steps of 0.02 s allow 8 seconds of flight.
        var whole = sim.Fly(course, rules, start, -1, 0f, 400);
        FlightOutcome? dive = null;
        for (int frame = 0; frame < whole.steps - 1 && dive == null; frame++)
        {
            // The state at a given frame is found by flying again from the start for that many
            // steps; frame 0 is the start itself.
            var at = frame == 0 ? start : sim.Fly(course, rules, start, -1, 0f, frame).after;
            // The first frame that asks for a tap ends the search, and the dive is then flown from
            // that state with the tap at step 1.
            if (planner.Plan(course, rules, at, 1, 1).tapNow) dive = sim.Fly(course, rules, at, 1, 0f, 400);
        }
        var landing = dive ?? whole;
        Assert.True(dives == (dive != null), situation);
        Assert.True(landing.end == FlightEnd.Landed && landing.contact.X >= minX && landing.contact.X <= maxX,
            $"{situation}: {landing.end} at {landing.contact}");
    }

    /// <summary>The same flights planned once, at their start, as the autopilot now does.</summary>
    [Theory]
    [MemberData(nameof(Flights))]
    public void Planned_once_at_its_start_a_flight_dives_in_time_for_a_safe_landing(string situation, float height, string layout, float minX, float maxX, bool dives)
    {
        var course = Course(layout);
        var sim = new FlightSimulator();
        var planner = new TapPlanner();
        var start = AtApex(0f, height, 3f);
        var plan = planner.PlanFlight(course, Rules, start, 1, 1);
        // Here tapStep counts from the start of the flight, so the simulation begins at the start
        // and not at the moment of the tap.
        var landing = plan.tapStep >= 0 ? sim.Fly(course, Rules, start, plan.tapStep, 0f, 400) : sim.Fly(course, Rules, start, -1, 0f, 400);
        Assert.True(dives == (plan.tapStep >= 0), situation);
        Assert.True(landing.end == FlightEnd.Landed && landing.contact.X >= minX && landing.contact.X <= maxX,
            $"{situation}: {landing.end} at {landing.contact}");
        // The predicted path starts where the ball is and follows the flight without a tap.
        Assert.Equal(start.position, planner.Path[0]);
        // Stopped after 5 steps the ball is still in the air, so contact holds its position at
        // that moment. The comparison is exact: the path index is the step number, and both must
        // come to the same floats.
        Assert.Equal(sim.Fly(course, Rules, start, -1, 0f, 5).contact, planner.Path[5]);
    }

    /// <summary>
    /// A shield smashes the spikes it lands on only while it lasts: a plan made with a shield about to
    /// run out must not lean on it (it did, and dived onto spikes a moment after the shield was gone).
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(2f, false)]
    [InlineData(0.3f, true)]
    public void A_shield_carries_the_ball_over_spikes_only_while_it_lasts(float shieldLeft, bool runsOut)
    {
        var course = Course("-2..1 N 0; 2..4 S 0; 7..30 N 0");
        var rules = Rules;
        rules.shielded = true;
        rules.shieldLeft = shieldLeft;
        var start = AtApex(0f, 2.5f, 3f);

        var flight = new FlightSimulator().Fly(course, rules, start, -1, 0f, 400);
        Assert.Equal(runsOut ? FlightEnd.Spikes : FlightEnd.Landed, flight.end);
        Assert.InRange(flight.contact.X, 1.5f, 4.5f);

        // Planned with the shield running out, the flight dives to land short of the spikes.
        var plan = new TapPlanner().PlanFlight(course, rules, start, 1, 1);
        Assert.Equal(runsOut, plan.tapStep >= 0);
    }

    [Fact]
    public void A_dive_dropped_by_the_state_is_never_planned()
    {
        // The same course and start as the first flight above, where a ball in the Normal state
        // does dive, so only the state can explain the refusal.
        var now = AtApex(0f, 2.5f, 3f);
        now.state = PlayerController.State.Accelerating;
        var plan = new TapPlanner().Plan(Course("-2..1 N 0; 7..30 N 0"), Rules, now, 1, 1);
        Assert.False(plan.tapNow);
        Assert.Equal(-1, plan.tap.diveStep);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_autopilot_the_real_ball_clears_the_gap_it_falls_into_alone(bool autopilot)
    {
        using var rig = new BotRig(r =>
        {
            // These platforms span -2.5 to 1.5 and 6.5 to 30.5, the same gap as in the first
            // modelled flight.
            r.AddPlatform(-2, 0f, 4);
            r.AddPlatform(7, 0f, 24);
        }, new Vector3(0f, 2.5f, 0f));
        // The flight starts at its top, moving on.
        rig.StartInFlight(new Vector2(0f, 2.5f), new Vector2(3f, 0f));
        var bot = autopilot ? new Autopilot() : null;

        rig.Frames(200, bot);

        if (autopilot)
        {
            Assert.True(rig.game.isGameActive, $"lost at {rig.player.transform.position}");
            Assert.True(rig.player.transform.position.X > 7f, $"at {rig.player.transform.position}");
            Assert.True(bot!.Dives >= 1);
        }
        else
        {
            // The control case: with nobody tapping, the same launch must be lost by falling,
            // which shows that the autopilot is what saves it.
            Assert.False(rig.game.isGameActive);
            Assert.Equal(DeathReason.Falling, rig.game.lastDeathReson);
        }
    }

    [Fact]
    public void Planning_a_frame_and_recording_it_allocate_nothing_once_warm()
    {
        using var rig = new BotRig(r =>
        {
            for (int x = -2; x < 60; x += 6) r.AddPlatform(x, 0f, 4);
        });
        // The short delays get the bot through the menus early, leaving most of the 200 warm-up
        // frames for flying.
        var bot = new Autopilot { StartDelayFrames = 2, RetryFrames = 5 };
        var recorder = new RunRecorder();
        // The privacy agreement and play come first; then a couple of seconds of flight warm the planner.
        rig.Frames(200, bot, recorder);
        Assert.True(rig.game.isGameActive);

        long allocated = 0;
        // The loop repeats the order of BotRig.Frames by hand so that the counter can be read
        // around the bot and the recorder alone; what Tick and EndFrame allocate is left out. The
        // counter is per thread, so tests running in parallel do not disturb it.
        for (int i = 0; i < 60; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bot.BeforeFrame(rig.rt);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            rig.rt.Tick(BotRig.Frame);
            before = GC.GetAllocatedBytesForCurrentThread();
            recorder.AfterFrame(rig.rt);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            rig.rt.Input.EndFrame();
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void It_clicks_through_privacy_and_play_and_after_a_lost_run_clicks_replay()
    {
        using var rig = new BotRig(r => r.AddPlatform(-1, 0f, 3));
        var bot = new Autopilot { StartDelayFrames = 5, RestartDelayFrames = 10, RetryFrames = 5 };
        int loads = 0;
        // The rig has already loaded its scene in its constructor, so this counts only later
        // loads.
        rig.rt.Scenes.sceneLoaded += _ => loads++;

        rig.Frames(60, bot);
        Assert.False(rig.menus.privacyRoot!.activeSelf);
        Assert.True(rig.game.isGameActive);
        Assert.Equal(1, bot.Menus.Starts);

        // Lost: the ball is dropped below the course. Too short a run for the revive offer.
        rig.Body.position = new Vector2(0f, -3f);
        rig.Frames(3, bot);
        Assert.False(rig.game.isGameActive);
        Assert.True(rig.menus.resultsGroup!.activeInHierarchy);
        // 30 frames leave room for the restart delay of 10 and the click, which must cause exactly
        // one load.
        rig.Frames(30, bot);
        Assert.Equal(1, loads);
        Assert.Equal(1, bot.Restarts);
        // A replay goes straight into the next run.
        rig.Frames(5, bot);
        Assert.True(GameController.instance!.isGameActive);
    }

    [Fact]
    public void A_run_past_its_time_is_left_through_the_pause_panel_and_the_next_one_started_from_the_main_page()
    {
        // The long row of platforms keeps the course from running out before the time limit does.
        using var rig = new BotRig(r => { for (int x = -2; x < 400; x += 6) r.AddPlatform(x, 0f, 4); });
        var bot = new Autopilot { StartDelayFrames = 5, RetryFrames = 5, MaxRunSeconds = 1f };
        int loads = 0;
        rig.rt.Scenes.sceneLoaded += _ => loads++;
        rig.Frames(60, bot);
        Assert.True(rig.game.isGameActive);
        // The menus took part of the first 60 frames, so the run was still under its limit of one
        // second; 80 more take it past that.
        rig.Frames(80, bot);
        Assert.Equal(1, loads);
        // Pause state and time scale are static and would survive the scene load, so leaving
        // through the pause panel has to restore both.
        Assert.False(PauseManager.PauseState);
        Assert.Equal(1f, Bounce.Engine.Time.timeScale);
        rig.Frames(60, bot);
        Assert.Equal(2, bot.Menus.Starts);
    }
}
