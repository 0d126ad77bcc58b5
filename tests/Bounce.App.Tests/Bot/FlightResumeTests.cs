/*
 * Flies a course once without a tap while recording the ball's state at each step, then replays
 * taps against that record. For each step marked resumable, the simulator flies the tapped flight
 * from the start and again from the recorded state, and the two results must be equal. A second
 * test checks that a flight already in its dive offers no step to resume from. Course builds the
 * small layouts and Rules the shared ball settings.
 */
using System.Numerics;
using Bounce.App.Bot;
using Bounce.Game.Flow;
using Bounce.Game.Player;

namespace Bounce.App.Tests.Bot;

/// <summary>
/// The planner flies a tapped flight from the step of its tap, taking up the untapped flight's
/// recorded state there: the outcome must be exactly that of flying it whole, or the autopilot's
/// choices would drift from what it predicted.
/// </summary>
public sealed class FlightResumeTests
{
    private static BallRules Rules => new()
    {
        gravity = new Vector2(0f, -9.81f), radius = 0.25f, step = 0.02f,
        hitForce = BotRig.HitForce, jumpForce = BotRig.JumpForce, tapForceY = BotRig.TapForce,
        coefX = BotRig.CoefX, coefY = BotRig.CoefY, speed = 1f, minJumpDelay = 0.1f, comboToSmash = 10,
    };

    /// <summary>
    /// Each layout starts with ground from -2.5 to 1.5, where the bounced flights begin. A name
    /// that matches no case, such as the empty one, leaves just that ground.
    /// </summary>
    private static CourseModel Course(string kind)
    {
        var course = new CourseModel();
        course.AddBox(-2.5f, 1.5f, 0f, PlatformType.Normal);
        switch (kind)
        {
            case "moving":
                // The box reaches 1 unit to each side of objectX, which starts midway between
                // rangeMin and rangeMax. As the box moves, the time given to Fly matters here.
                course.AddBox(new CourseBox
                {
                    minX = 3.5f, maxX = 5.5f, top = 0.5f, bottom = -1.5f, objectY = 0.5f, type = PlatformType.Normal,
                    objectX = 4.5f, speed = 1.5f, rangeMin = 3f, rangeMax = 6f,
                });
                course.AddBox(7.5f, 30.5f, 0f, PlatformType.Normal);
                break;
            case "mob":
                course.AddBox(1.5f, 12.5f, 0f, PlatformType.Normal);
                course.AddMob(new CourseMob { minX = 4.25f, maxX = 4.75f, minY = 0f, maxY = 0.5f, objectX = 4.5f, speed = 1f, rangeMin = 3f, rangeMax = 6f });
                break;
            case "spikes and jump":
                course.AddBox(2.5f, 3.5f, 0f, PlatformType.Spiked);
                course.AddBox(3.5f, 5.5f, 0.5f, PlatformType.Jump);
                course.AddBox(7.5f, 30.5f, 0f, PlatformType.Normal);
                break;
            case "field":
                // The trigger begins past the ground's end at 1.5, and the next ground starts only
                // at 8.5, so the ball meets the field over the gap.
                course.AddTrigger(new CourseTrigger { minX = 2f, maxX = 3f, minY = -1f, maxY = 3f });
                course.AddBox(8.5f, 30.5f, 0f, PlatformType.Normal);
                break;
            case "portal":
                // The exit at x 12 lies above the ground that starts at 10.5, so a ball that goes
                // through comes out over a platform.
                course.AddTrigger(new CourseTrigger { minX = 2f, maxX = 3f, minY = -1.5f, maxY = 3f, portal = true, exit = new Vector2(12f, 2f) });
                course.AddBox(10.5f, 30.5f, 0f, PlatformType.Normal);
                break;
        }
        return course;
    }

    // The course; where the flight starts: at its top, or just bounced off the platform it still touches.
    public static TheoryData<string, bool, float> Flights => new()
    {
        { "moving", false, 0f },
        { "moving", true, 0.7f },
        { "mob", false, 0.3f },
        { "mob", true, 0f },
        { "spikes and jump", false, 0f },
        { "spikes and jump", true, 0f },
        { "field", false, 0f },
        { "portal", false, 0f },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_tapped_flight_taken_up_at_its_tap_ends_as_the_whole_flight(string kind, bool justBounced, float time)
    {
        var course = Course(kind);
        var rules = Rules;
        // For a flight that has just bounced, y is the radius 0.25 plus 0.005, so the ball is
        // barely above the ground at 0, with no updates and no time since the contact. The other
        // start is the top of a bounce, with no vertical speed and no earlier contact.
        var start = new BallState
        {
            position = justBounced ? new Vector2(0f, 0.255f) : new Vector2(0f, 2.5f),
            velocity = justBounced ? new Vector2(2.5f, 6f) : new Vector2(3f, 0f),
            state = PlayerController.State.Normal, inertia = 1f, updatesAfterHit = justBounced ? 0 : 1, combo = 1,
            sinceContact = justBounced ? 0f : float.PositiveInfinity,
        };
        // One element more than the step limit, so that both step 0 and step MaxFlightSteps have a
        // place.
        var recorder = new FlightSimulator
        {
            states = new BallState[TapPlanner.MaxFlightSteps + 1],
            resumable = new bool[TapPlanner.MaxFlightSteps + 1],
        };
        var untapped = recorder.Fly(course, rules, start, -1, time, TapPlanner.MaxFlightSteps);

        // A simulator of its own, because the loop still reads the states held by the recorder.
        var sim = new FlightSimulator();
        int resumed = 0;
        // Step 0 is left out, since taking the flight up there would be flying it whole.
        for (int k = 1; k < untapped.steps; k++)
        {
            if (!recorder.resumable[k]) continue;
            resumed++;
            var whole = sim.Fly(course, rules, start, k, time, TapPlanner.MaxFlightSteps);
            // The last argument is the step the state belongs to. The time stays that of the
            // flight's start, not of the tap, so both calls are given the same clock for moving
            // boxes and mobs.
            var taken = sim.Fly(course, rules, recorder.states[k], k, time, TapPlanner.MaxFlightSteps, k);
            // The results are compared with Equals and no tolerance, as both come from the same
            // arithmetic.
            Assert.True(whole.Equals(taken), $"{kind}, tap at {k}: {whole.end} at {whole.contact} against {taken.end} at {taken.contact}");
        }
        // Without this, a course where no step is resumable would pass with nothing compared.
        Assert.True(resumed > 0, kind);
    }

    [Fact]
    public void A_flight_that_has_dived_is_not_taken_up_again()
    {
        // The pending tap starts the dive at once, although Fly is given no tap step of its own.
        // That is why diveStep is 0 below.
        var start = new BallState
        {
            position = new Vector2(0f, 2.5f), velocity = new Vector2(3f, 0f), state = PlayerController.State.Normal,
            inertia = 1f, updatesAfterHit = 1, combo = 1, sinceContact = float.PositiveInfinity, tapPending = true,
        };
        var recorder = new FlightSimulator
        {
            states = new BallState[TapPlanner.MaxFlightSteps + 1],
            resumable = new bool[TapPlanner.MaxFlightSteps + 1],
        };
        var flight = recorder.Fly(Course(""), Rules, start, -1, 0f, TapPlanner.MaxFlightSteps);
        Assert.Equal(0, flight.diveStep);
        for (int k = 1; k < flight.steps; k++) Assert.False(recorder.resumable[k], $"step {k}");
    }
}
