/*
 * Checks how a particle system emits, ages, draws its random numbers and reuses its storage. Make
 * builds a system on an inactive object, applies the test's settings and only then activates it;
 * Run advances it by calling Simulate in small fixed steps, with no frame loop involved. The tests
 * then read the particle count, the play state or single particles. GameRandom is shared by all
 * systems, so it is seeded before each test, and again inside the tests that compare two runs.
 */
using System.Numerics;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly Runtime _rt = new() { RethrowExceptions = true };

    /// <summary>
    /// Fixed draws make lifetimes and directions repeat from run to run.
    /// </summary>
    public ParticleSystemTests() => GameRandom.InitState(1234);

    public void Dispose() => _rt.Dispose();

    private static ParticleSystem Make(Action<ParticleSystem> setup, bool playOnAwake = false)
    {
        var go = new GameObject("Effect");
        // Inactive while it is set up, so that playing on awake starts with the final settings and
        // not with the defaults.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = playOnAwake;
        // Long enough that no particle dies in a test that only counts emission. The setup runs
        // after this and may shorten it.
        ps.main.startLifetime = 10f;
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    private static void Run(ParticleSystem ps, float seconds, float dt = 0.01f)
    {
        // Rounded, because a quotient such as 0.6 / 0.01 can fall just below 60 in floating point
        // and a plain cast would lose a step.
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) ps.Simulate(dt);
    }

    /// <summary>
    /// 25 per second for half a second gives 12.5, and the unfinished half particle is not emitted,
    /// so 12.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(25f, 0.5f, 12)]
    [InlineData(0f, 2f, 0)]
    public void Rate_over_time_emits_rate_times_seconds(float rate, float seconds, int expected)
    {
        var ps = Make(p => { p.emission.rateOverTime = rate; p.main.duration = 5f; });
        ps.Play();
        Run(ps, seconds);
        // Allows one fewer, as the summed steps can end just short of the last whole particle.
        Assert.InRange(ps.particleCount, expected - 1, expected);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_at_their_time()
    {
        var ps = Make(p =>
        {
            p.emission.rateOverTime = 0f;
            // Handed over out of time order, so the system cannot count on the list being sorted.
            p.emission.SetBursts(new ParticleBurst(0.5f, 7), new ParticleBurst(0f, 3));
            p.main.duration = 1f;
            p.main.loop = true;
        });
        ps.Play();
        Run(ps, 0.2f);
        Assert.Equal(3, ps.particleCount);
        Run(ps, 0.4f);
        // At 0.6 s both bursts have fired: 3 + 7 = 10.
        Assert.Equal(10, ps.particleCount);
        Run(ps, 0.5f); // into the second cycle: its 0 s burst
        // At 1.1 s the second cycle has added its first 3. Its burst of 7 is not due until 1.5 s.
        Assert.Equal(13, ps.particleCount);
    }

    [Fact]
    public void A_one_shot_stops_emitting_after_its_duration_and_stops_playing_when_empty()
    {
        var ps = Make(p =>
        {
            p.main.loop = false;
            p.main.duration = 0.5f;
            p.main.startLifetime = 0.3f;
            p.emission.rateOverTime = 100f;
        });
        ps.Play();
        Run(ps, 0.6f);
        Assert.False(ps.isEmitting);
        // Emission ended at 0.5 s, but particles born near the end live until about 0.8 s, and the
        // system counts as playing until they are gone.
        Assert.True(ps.isPlaying);
        Run(ps, 0.4f);
        Assert.Equal(0, ps.particleCount);
        // At 1 s the last particle has died, and that ends the playing without a call to Stop.
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Playing_again_while_stopped_particles_fade_restarts_emission()
    {
        var ps = Make(p => { p.emission.rateOverTime = 10f; p.main.startLifetime = 5f; });
        ps.Play();
        Run(ps, 1f);
        ps.Stop();
        Run(ps, 0.5f);
        // With a lifetime of 5 s nothing dies within this test, so these particles are still there
        // at the end.
        int fading = ps.particleCount;
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);

        ps.Play();
        Run(ps, 1f);
        Assert.True(ps.isEmitting);
        // Play must keep the fading particles and add one second's worth, 9 or 10. Clearing them
        // first would leave the count too low.
        Assert.InRange(ps.particleCount, fading + 9, fading + 10);
    }

    [Fact]
    public void Emission_never_exceeds_max_particles()
    {
        var ps = Make(p => { p.main.maxParticles = 5; p.emission.rateOverTime = 0f; });
        ps.Emit(20);
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_follow()
    {
        // No speed and no shape, so a particle starts at the emitter and any change in its
        // position comes from moving the emitter.
        var world = Make(p => { p.main.simulationSpace = ParticleSystemSimulationSpace.World; p.main.startSpeed = 0f; p.shape.enabled = false; });
        var local = Make(p => { p.main.simulationSpace = ParticleSystemSimulationSpace.Local; p.main.startSpeed = 0f; p.shape.enabled = false; });
        world.Emit(1);
        local.Emit(1);
        world.transform.position = new Vector3(5, 0, 0);
        local.transform.position = new Vector3(5, 0, 0);
        Run(world, 0.1f);
        Run(local, 0.1f);
        Assert.Equal(0f, world.GetWorldPosition(0).X, 4);
        Assert.Equal(5f, local.GetWorldPosition(0).X, 4);
    }

    [Fact]
    public void Colour_over_lifetime_multiplies_the_start_colour_and_size_follows_its_curve()
    {
        var ps = Make(p =>
        {
            p.main.startLifetime = 1f;
            p.main.startColor = new Color(1f, 0.5f, 1f, 1f);
            p.main.startSize = 2f;
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = Gradient.FromTo(new Color(1, 1, 1, 1), new Color(0, 1, 1, 0));
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = Bounce.Engine.Animation.AnimationCurve.Linear(0f, 1f, 1f, 0f);
        });
        ps.Emit(1);
        Run(ps, 0.5f);
        var p = ps.particles[0];
        // Halfway through its life the gradient gives red 0.5, green 1 and alpha 0.5. Times the
        // start colour (1, 0.5, 1, 1), all three come to 0.5, green only because the start colour
        // counts. Size is 2 * 0.5 = 1.
        Assert.Equal(0.5f, p.color.r, 2);
        Assert.Equal(0.5f, p.color.g, 2);
        Assert.Equal(0.5f, p.color.a, 2);
        Assert.Equal(1f, p.size, 2);
    }

    [Fact]
    public void A_destroyed_systems_array_serves_a_later_one_of_its_size_and_never_a_living_one()
    {
        // A scene reload makes its effects again; their arrays come from the last scene's.
        static ref Particle First(ParticleSystem ps) => ref System.Runtime.InteropServices.MemoryMarshal.GetReference(ps.particles);
        ParticleSystem Sized(int max) => Make(p => p.main.maxParticles = max);
        var old = Sized(7);
        old.Emit(7);
        var living = Sized(7);
        living.Emit(1);
        // Both systems are alive, so they must have separate arrays even though the sizes match.
        Assert.False(System.Runtime.CompilerServices.Unsafe.AreSame(ref First(old), ref First(living)));

        // Taken before the destruction, after which the old system can no longer be relied on to
        // show its array.
        ref var oldFirst = ref First(old);
        old.gameObject.DestroyImmediate();
        Assert.Equal(0, old.particleCount);
        var next = Sized(7);
        // Fewer than the 7 the array held before, so leftovers would show in the count.
        next.Emit(2);
        Assert.True(System.Runtime.CompilerServices.Unsafe.AreSame(ref oldFirst, ref First(next)));
        Assert.Equal(2, next.particleCount);
        // A newborn has its whole life ahead. An old value left in the reused slot would break the
        // equality.
        Assert.Equal(next.particles[1].startLifetime, next.particles[1].remainingLifetime);
        Assert.Equal(1, living.particleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector3 Once()
        {
            GameRandom.InitState(99);
            // Both the sphere and the speed range draw random numbers, so direction and speed each
            // depend on the seed.
            var ps = Make(p => { p.shape.shapeType = ParticleSystemShapeType.Sphere; p.main.startSpeed = new FloatRange(1f, 3f); });
            ps.Emit(3);
            Run(ps, 0.1f);
            return ps.particles[2].position;
        }
        Assert.Equal(Once(), Once());
    }

    [Fact]
    public void Unseen_particles_live_die_and_draw_random_numbers_as_seen_ones_do()
    {
        // Headless runs skip the motion of particles; how many live, and what the seeded generator
        // hands out after them, must not change, or the course of a seeded run would.
        (int count, float next) Once(bool viewed)
        {
            GameRandom.InitState(5);
            // Set before the system is made, so the whole run is seen or unseen.
            Runtime.Current.Rendering.isViewed = viewed;
            var ps = Make(p =>
            {
                // About 20 * 0.4 = 8 particles would be alive on average, so the cap of 6 comes
                // into play. When a particle dies then decides when the next one is born and draws
                // its numbers.
                p.main.maxParticles = 6;
                p.main.startLifetime = new FloatRange(0.2f, 0.6f);
                p.emission.rateOverTime = 20f;
                p.main.loop = true;
            }, playOnAwake: true);
            Run(ps, 1.5f);
            int count = ps.particleCount;
            ps.gameObject.SetActive(false);
            // The next value from the generator differs if the two runs drew a different number of
            // times, even when their counts agree.
            return (count, GameRandom.value);
        }
        Assert.Equal(Once(viewed: true), Once(viewed: false));
    }

    [Fact]
    public void Play_on_enable_replays_a_pooled_effect_from_a_clean_state()
    {
        var ps = Make(p => { p.emission.rateOverTime = 0f; p.emission.SetBursts(new ParticleBurst(0f, 4)); p.main.loop = false; p.main.duration = 1f; }, playOnAwake: true);
        Run(ps, 0.05f);
        Assert.Equal(4, ps.particleCount);
        ps.gameObject.SetActive(false);
        // Deactivating clears the particles, so the replay starts from none and ends at 4, not 8.
        Assert.Equal(0, ps.particleCount);
        ps.gameObject.SetActive(true);
        Run(ps, 0.05f);
        Assert.Equal(4, ps.particleCount);
    }

    [Fact]
    public void Copies_do_not_share_modules_with_their_template()
    {
        var template = GameObject.CreateTemplate("Hit");
        var ps = template.AddComponent<ParticleSystem>();
        ps.colorOverLifetime.enabled = true;
        var copy = GameObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        copy.main.startColor = Color.Red;
        // Changes the keys inside the gradient. A copy that shared the gradient object with its
        // template would turn the template red too.
        copy.colorOverLifetime.color.SetKeys(new[] { new GradientColorKey(Color.Red, 0f) }, null);
        Assert.Equal(Color.White, ps.main.startColor);
        Assert.Equal(Color.White, ps.colorOverLifetime.color.Evaluate(0f));
        // Separate modules must still start with the template's settings.
        Assert.True(copy.colorOverLifetime.enabled);
    }

    [Fact]
    public void Playing_allocates_nothing_in_steady_state()
    {
        var ps = Make(p => { p.main.startLifetime = 0.5f; p.emission.rateOverTime = 200f; p.colorOverLifetime.enabled = true; p.shape.shapeType = ParticleSystemShapeType.Cone; });
        ps.Play();
        // Fills the system first: at 200 per second and 0.5 s of life it levels off near 100
        // particles, and one-time allocations fall outside the measurement.
        Run(ps, 1f);
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(ps, 1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
