using System.Numerics;
using Bounce.App.Bot;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Game.Flow;
using Bounce.Game.Generation;
using Bounce.Game.Player;
using Bounce.Game.World;

namespace Bounce.App.Tests.Bot;

/// <summary>
/// The built-in locations laid out as the spawn controller places them (one collider a run, the
/// energy field above its platform), crossed by the perfect autopilot from each of their pads at
/// each speed the ball can have.
/// </summary>
public sealed class LocationCrossingTests
{

    /// <summary>The template of <paramref name="location"/> from column 0 at height 0, with its payloads that change a flight.</summary>
    private static void Lay(BotRig rig, Location location)
    {
        var template = LevelPreset.locationsSpawnQueues[location switch { Location.JumpCanyon => 0, Location.EnergyFieldCanyon => 1, _ => 2 }];
        // What lies before and after: ground to come from and to go on to.
        rig.AddPlatform(-6, 0f, 6);
        var kinds = new List<PlatformType>();
        int runStart = 0;
        for (int x = 0; x <= template.Length; x++)
        {
            bool solid = x < template.Length && template[x].platformID != QueueElement.AirID && template[x].platformID >= 0;
            if (solid)
            {
                if (kinds.Count == 0) runStart = x;
                kinds.Add((PlatformType)template[x].platformID);
                if (template[x].specialSpawnItem is PowerUpSpawnSettings { powerUpType: PowerUpType.EnergyField } field)
                    AddField(new Vector2(x + field.additionalPosition.X, template[x].platformHeight + field.additionalPosition.Y));
            }
            else if (kinds.Count > 0)
            {
                rig.AddRun(runStart, 0f, kinds.ToArray());
                kinds.Clear();
            }
        }
        rig.AddPlatform(template.Length, 0f, 12);
    }

    private static void AddField(Vector2 at)
    {
        var go = new GameObject("EnergyField");
        go.tag = GameTags.EnergyField;
        go.transform.position = new Vector3(at.X, at.Y, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(0.8f, 4f);
    }

    /// <summary>Landings over the whole of each location's pad (columns 7 and 8; both pads of the jump canyon), at each speed factor the combo tiers give, after a bounce and after a dive.</summary>
    public static TheoryData<Location, float, float, bool> Landings()
    {
        var data = new TheoryData<Location, float, float, bool>();
        foreach (var location in new[] { Location.JumpCanyon, Location.EnergyFieldCanyon })
            foreach (float x in new[] { 6.6f, 6.9f, 7.2f, 7.5f, 7.8f, 8.1f, 8.4f })
                foreach (float speed in new[] { 1f, 1.07f, 1.2f, 1.5f })
                    foreach (bool dive in new[] { false, true })
                        data.Add(location, x, speed, dive);
        return data;
    }

    [Theory]
    [MemberData(nameof(Landings))]
    public void The_autopilot_crosses_the_location_from_any_landing_on_its_pad(Location location, float x, float speed, bool dive)
    {
        // Falling from the top of a bounce, or diving, so that the first landing is at x.
        float vx = 3f * speed * (dive ? 1.25f : 1f), vy = dive ? -12f * speed : 0f, y = 2.6f;
        float t = (vy + MathF.Sqrt(vy * vy + 2f * 9.81f * (y - 0.25f))) / 9.81f;
        var start = new Vector2(x - vx * t, y);
        using var rig = new BotRig(r => Lay(r, location), new Vector3(start, 0f));
        rig.StartInFlight(start, new Vector2(vx, vy));
        rig.player.spawnSpeedCoef = speed;
        if (dive)
        {
            rig.player.state = PlayerController.State.Accelerating;
            rig.player.inertiaCoef = 1.25f;
        }
        var bot = new Autopilot();
        float end = LevelPreset.locationsSpawnQueues[location == Location.JumpCanyon ? 0 : 1].Length + 2f;
        for (int i = 0; i < 900 && rig.game.isGameActive && rig.player.transform.position.X < end; i++) rig.Frames(1, bot);

        var p = rig.player.transform.position;
        Assert.True(rig.game.isGameActive && p.X >= end, $"{location} from x {x} at speed {speed}{(dive ? " after a dive" : "")}: at ({p.X:0.00}, {p.Y:0.00}), {(rig.game.isGameActive ? "still on" : "lost")}");
    }

    /// <summary>
    /// Without a tap, the slowest crossing (speed factor 1, no dive before the pad) still lands on the
    /// far side: from anywhere on either jump pad, and from the energy field's push wherever its pad is landed on.
    /// </summary>
    [Theory]
    [InlineData(Location.JumpCanyon, 6.6f)]
    [InlineData(Location.JumpCanyon, 7.2f)]
    [InlineData(Location.JumpCanyon, 7.8f)]
    [InlineData(Location.JumpCanyon, 8.4f)]
    [InlineData(Location.EnergyFieldCanyon, 6.6f)]
    [InlineData(Location.EnergyFieldCanyon, 7.2f)]
    [InlineData(Location.EnergyFieldCanyon, 7.8f)]
    [InlineData(Location.EnergyFieldCanyon, 8.4f)]
    public void The_slowest_crossing_without_a_tap_lands_on_the_far_side(Location location, float x)
    {
        var template = LevelPreset.locationsSpawnQueues[location == Location.JumpCanyon ? 0 : 1];
        int farSide = template.Length - 1;
        while (template[farSide - 1].platformID != QueueElement.AirID) farSide--;
        float t = MathF.Sqrt(2f * (2.6f - 0.25f) / 9.81f);
        var start = new Vector2(x - 3f * t, 2.6f);
        using var rig = new BotRig(r => Lay(r, location), new Vector3(start, 0f));
        rig.StartInFlight(start, new Vector2(3f, 0f));
        int bounces = rig.player.bouncesAmount;
        float landing = float.NaN;
        for (int i = 0; i < 600 && rig.game.isGameActive && float.IsNaN(landing); i++)
        {
            rig.Frames(1);
            var p = rig.player.transform.position;
            if (rig.player.bouncesAmount > bounces && p.X > 9f) landing = p.X;
            bounces = rig.player.bouncesAmount;
        }
        Assert.True(landing >= farSide - 0.5f, $"{location} from x {x}: {(float.IsNaN(landing) ? "fell" : $"landed at {landing:0.00}")}, the far side begins at {farSide - 0.5f}");
    }

    /// <summary>
    /// A booster whose flight would end over a gap is ended by a tap, in time for a dive to land on the
    /// ground before it: the ball is still on when the booster's own flight would have fallen.
    /// </summary>
    [Fact]
    public void A_booster_that_would_end_over_a_gap_is_ended_in_time()
    {
        // Ground, a gap the booster's flight ends over (about 76 units on), and ground beyond it.
        using var rig = new BotRig(r =>
        {
            r.AddPlatform(-2, 0f, 75);
            r.AddPlatform(100, 0f, 10);
        }, new Vector3(0f, 1.5f, 0f));
        rig.StartInFlight(new Vector2(0f, 1.5f), new Vector2(3f, 0f));
        rig.player.isBoosterActive = true;
        rig.player.InitializeBooster();
        var bot = new Autopilot();
        float brokeAt = float.NaN;
        for (int i = 0; i < 300 && rig.game.isGameActive; i++)
        {
            rig.Frames(1, bot);
            if (float.IsNaN(brokeAt) && !rig.player.isBoosterActive) brokeAt = rig.player.transform.position.X;
        }

        Assert.True(bot.Taps > 0, "the booster was left to run out");
        Assert.InRange(brokeAt, 0f, 70f);
        Assert.True(rig.game.isGameActive, $"lost at x {rig.player.transform.position.X:0.00}");
    }

    /// <summary>
    /// A booster ended over short platforms, as before a portal: at the booster's speed the dive moves
    /// some 0.4 units a step and may meet a platform a step before the flight foresees, so a dive aimed
    /// near the left end caught its corner, hung against its side and fell.
    /// </summary>
    [Theory]
    [InlineData(38)]
    [InlineData(39)]
    [InlineData(44)]
    [InlineData(45)]
    [InlineData(50)]
    [InlineData(51)]
    [InlineData(56)]
    [InlineData(57)]
    public void A_booster_ended_over_short_platforms_lands_on_one(int first)
    {
        using var rig = new BotRig(r =>
        {
            r.AddPlatform(-2, 0f, 6);
            for (int x = first; x < 76; x += 5) r.AddPlatform(x, 0.3f, 3);
            r.AddPlatform(100, 0f, 10);
        }, new Vector3(0f, 1.5f, 0f));
        rig.StartInFlight(new Vector2(0f, 1.5f), new Vector2(3f, 0f));
        rig.player.isBoosterActive = true;
        rig.player.InitializeBooster();
        var bot = new Autopilot();
        for (int i = 0; i < 400 && rig.game.isGameActive; i++) rig.Frames(1, bot);

        Assert.True(bot.Taps > 0, "the booster was left to run out");
        Assert.True(rig.game.isGameActive, $"lost at x {rig.player.transform.position.X:0.00}");
    }
}
