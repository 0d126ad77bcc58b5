/*
 * Simulates one emitter's particles: Update scales the frame time and passes it to Simulate, which
 * emits first (StepEmission, SpawnOne) and then ages and moves (StepParticles). Live particles
 * fill slots 0 to _count - 1 of _particles; spawning appends, and stepping closes the gaps while
 * keeping the order. Play, Emit and ReserveParticles size that array through EnsureCapacity, and
 * until one of them has run nothing can spawn. After a plain Stop a playing system stays in play
 * until its last particle dies, and then OnFinished applies the stop action.
 */
using System.Numerics;

namespace Bounce.Engine.Rendering;

/// <summary>
/// Emits and moves billboard particles in a fixed array (no allocation while playing). In world
/// simulation space particles stay where they were emitted when the emitter moves. Random values
/// come from <see cref="GameRandom"/>, so a seeded run repeats.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time;          // seconds into the current cycle
    private float _emitCarry;     // fractional particles owed by the rate
    private bool _playing, _emitting;
    private int _cycle;

    public ParticleMainModule main = new();
    public ParticleEmissionModule emission = new();
    public ParticleShapeModule shape = new();
    public ParticleColorOverLifetimeModule colorOverLifetime = new();
    public ParticleSizeOverLifetimeModule sizeOverLifetime = new();
    /// <summary>Material the backend draws each particle quad with (null: a plain soft dot).</summary>
    public Material? material;
    public int sortingOrder;

    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public bool isStopped => !_playing && _count == 0;
    public bool isPaused => _paused;
    private bool _paused;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>The live particles in simulation space (see <see cref="main"/>.simulationSpace).</summary>
    public ReadOnlySpan<Particle> particles => new(_particles, 0, _count);

    /// <summary>World position of live particle <paramref name="index"/>.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        // The index must be below particleCount; slots beyond it can still hold dead particles.
        var p = _particles[index].position;
        return main.simulationSpace == ParticleSystemSimulationSpace.World ? p : transform.TransformPoint(p);
    }

    protected internal override void OnEnable()
    {
        Runtime.Current.Rendering.Add(this);
        // Children are not started from here; each child system follows its own playOnAwake when
        // it is enabled.
        if (main.playOnAwake) Play(false);
    }

    protected internal override void OnDisable()
    {
        Runtime.Current.Rendering.Remove(this);
        // A pooled effect comes back clean.
        _playing = _emitting = _paused = false;
        // The array is kept for the next use. The clock, carry and burst cursor can stay as they
        // are, since Play resets them on a fresh start.
        _count = 0;
    }

    public void Play(bool withChildren = true)
    {
        EnsureCapacity();
        // Resuming keeps the clock, burst cursor and _emitting, so a system paused while fading
        // out goes on fading without emitting again.
        if (_paused) { _playing = true; _paused = false; }
        else if (!_playing || !_emitting)
        {
            // A fresh start, also when stopped particles are still fading out.
            _time = 0f; _cycle = 0; _emitCarry = 0f; _burstCursor = 0;
            _playing = true;
            _emitting = true;
        }
        // ForChildren already reaches all descendants, so each call passes false; true would visit
        // deeper systems repeatedly.
        if (withChildren) ForChildren(static (p) => p.Play(false));
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        _emitting = false;
        _paused = false;
        // Without clearing, _playing is left alone so that Simulate can age the rest and notice
        // the end. Clearing drops it at once, so OnFinished does not run.
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) { _count = 0; _playing = false; }
        if (withChildren)
        {
            // Two static lambdas instead of one that captures behavior, because a capture would
            // allocate on each call.
            if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) ForChildren(static p => p.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear));
            else ForChildren(static p => p.Stop(false));
        }
    }

    public void Pause(bool withChildren = true)
    {
        if (_playing) { _playing = false; _paused = true; }
        if (withChildren) ForChildren(static p => p.Pause(false));
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static p => p.Clear(false));
    }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        // Stops at the first refusal, when the array is full. Particles emitted while stopped
        // still age and move, through the second branch of Simulate.
        for (int i = 0; i < count; i++) if (!SpawnOne()) break;
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the frame does this).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        // Emission runs first, so new particles are aged by the full dt in the step that creates
        // them; one with a lifetime no longer than dt is gone before it is drawn.
        if (_playing) { StepEmission(dt); StepParticles(dt); }
        else if (!_paused && _count > 0) StepParticles(dt);
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
            OnFinished();
        }
    }

    protected internal override void Update()
    {
        float dt = (main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * main.simulationSpeed;
        Simulate(dt);
    }

    /// <summary>
    /// Index of the next burst to fire in this cycle.
    /// </summary>
    private int _burstCursor;

    private void StepEmission(float dt)
    {
        if (!_emitting) return;
        // The small positive floor keeps the loop below moving: with a zero duration each step
        // would be zero and a looping system would never leave it.
        float duration = main.duration > 0f ? main.duration : 0.0001f;
        float remaining = dt;
        // Walk the frame in pieces that end at a cycle boundary so bursts and rates land in the right cycle.
        while (remaining > 0f && _emitting)
        {
            // With duration 1, _time 0.9 and dt 0.3, the first piece is 0.1 and ends the cycle;
            // the second is 0.2, in the next cycle.
            float step = MathF.Min(remaining, duration - _time);
            float end = _time + step;
            if (emission.enabled)
            {
                // At a rate of 10 and steps of 0.016, each step owes 0.16: the seventh reaches
                // 1.12, spawns one particle and carries 0.12 on.
                _emitCarry += emission.rateOverTime.Sample() * step;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                // Results are ignored, so particles that find the array full are dropped and not
                // owed later.
                for (int i = 0; i < n; i++) SpawnOne();
                while (_burstCursor < emission.burstCount)
                {
                    var b = emission.GetBurst(_burstCursor);
                    // Bursts must come in ascending time, since the first later one ends the
                    // search. A burst timed past the duration never fires, because end stops at
                    // the cycle boundary.
                    if (b.time > end) break;
                    for (int i = 0; i < b.count; i++) SpawnOne();
                    _burstCursor++;
                }
            }
            _time = end;
            remaining -= step;
            // The tolerance absorbs float rounding, which can leave _time just short of the
            // duration.
            if (_time >= duration - 1e-6f)
            {
                // _emitCarry survives the wrap, so the rate stays even across cycles.
                if (main.loop) { _time = 0f; _cycle++; _burstCursor = 0; }
                else { _time = duration; _emitting = false; }
            }
        }
    }

    private void StepParticles(float dt)
    {
        if (!RenderRegistry.Viewed)
        {
            // Nothing draws them: only their lifetimes matter (they decide what the next emission may add).
            int kept = 0;
            // Survivors move down over the dead: if B of A, B, C expires, C goes to slot 1 and the
            // count becomes 2. The write index never passes the read index, so no unread particle
            // is overwritten.
            for (int r = 0; r < _count; r++)
            {
                ref var p = ref _particles[r];
                p.remainingLifetime -= dt;
                if (p.remainingLifetime <= 0f) continue;
                if (kept != r) _particles[kept] = p;
                kept++;
            }
            _count = kept;
            return;
        }
        // Applied in simulation space, so in local space the pull turns with the emitter.
        var gravity = new Vector3(0f, -9.81f * main.gravityModifier, 0f);
        bool col = colorOverLifetime.enabled, siz = sizeOverLifetime.enabled && sizeOverLifetime.size != null;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            ref var p = ref _particles[r];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) continue;
            // Velocity changes before position; swapping the two lines would alter the paths.
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            float age = p.normalizedAge;
            // Computed from the start colour, as size is from the start size, so the curves do not
            // compound from frame to frame.
            p.color = col ? p.startColor * colorOverLifetime.color.Evaluate(age) : p.startColor;
            p.size = siz ? p.startSize * sizeOverLifetime.size!.Evaluate(age) * sizeOverLifetime.sizeMultiplier : p.startSize;
            if (w != r) _particles[w] = p;
            w++;
        }
        _count = w;
    }

    private bool SpawnOne()
    {
        if (_count >= _particles.Length) return false;
        ShapeSample(out var pos, out var dir);
        var t = transform;
        bool world = main.simulationSpace == ParticleSystemSimulationSpace.World;
        // World-space particles are converted once, at birth, and later emitter movement does not
        // touch them.
        if (world) { pos = t.TransformPoint(pos); dir = t.TransformDirection(dir); }
        float life = MathF.Max(0.0001f, main.startLifetime.Sample());
        var start = main.startColor;
        float size = main.startSize.Sample();
        // The slot may hold a dead particle's values, so a field left unset below would keep them.
        ref var p = ref _particles[_count++];
        p.position = pos;
        p.velocity = dir * main.startSpeed.Sample();
        p.startColor = start;
        p.startLifetime = life;
        p.remainingLifetime = life;
        p.startSize = size;
        p.color = colorOverLifetime.enabled ? start * colorOverLifetime.color.Evaluate(0f) : start;
        p.size = sizeOverLifetime.enabled && sizeOverLifetime.size != null ? size * sizeOverLifetime.size.Evaluate(0f) * sizeOverLifetime.sizeMultiplier : size;
        p.rotation = 0f;
        return true;
    }

    /// <summary>A start point and unit direction in the emitter's local space.</summary>
    private void ShapeSample(out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        if (!s.enabled) { pos = Vector3.Zero; dir = Vector3.UnitZ; return; }
        // Thickness 0 gives the surface and 1 reaches the centre; radius 2 with thickness 0.25
        // gives 1.5 to 2. The random value is drawn even for shapes that ignore r, so moving this
        // line changes seeded runs.
        float r = s.radius * (1f - s.radiusThickness + s.radiusThickness * GameRandom.value);
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
                dir = RandomUnitVector();
                if (s.shapeType == ParticleSystemShapeType.Hemisphere && dir.Z < 0f) dir.Z = -dir.Z;
                pos = dir * r;
                break;
            case ParticleSystemShapeType.Circle:
                {
                    float a = GameRandom.Range(0f, MathF.PI * 2f);
                    dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    pos = dir * r;
                    break;
                }
            case ParticleSystemShapeType.Cone:
                {
                    float a = GameRandom.Range(0f, MathF.PI * 2f);
                    // The square root spreads points evenly over the disc: a quarter of them fall
                    // within half the radius.
                    float k = MathF.Sqrt(GameRandom.value);
                    var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    pos = radial * (s.radius * k);
                    // Sharing k sends central particles straight and tilts those at the rim by the
                    // full angle. At 45 degrees and k 0.5 the tilt is about 27 degrees. The clamp
                    // keeps the tangent finite.
                    float spread = MathF.Tan(Math.Clamp(s.angle, 0f, 89.9f) * Mathf.Deg2Rad) * k;
                    dir = Vector3.Normalize(new Vector3(radial.X * spread, radial.Y * spread, 1f));
                    break;
                }
            case ParticleSystemShapeType.Box:
                pos = new Vector3((GameRandom.value - 0.5f) * s.boxSize.X, (GameRandom.value - 0.5f) * s.boxSize.Y, (GameRandom.value - 0.5f) * s.boxSize.Z);
                dir = Vector3.UnitZ;
                break;
            default:
                pos = Vector3.Zero;
                dir = RandomUnitVector();
                break;
        }
        if (s.randomDirectionAmount > 0f)
        {
            var rnd = RandomUnitVector();
            var mixed = Vector3.Lerp(dir, rnd, Mathf.Clamp01(s.randomDirectionAmount));
            // Opposite directions can blend to almost zero, which cannot be normalized, so the
            // random one is used.
            dir = mixed.LengthSquared() > 1e-8f ? Vector3.Normalize(mixed) : rnd;
        }
        if (s.rotation != Vector3.Zero)
        {
            var q = Mathf.Euler(s.rotation);
            pos = Vector3.Transform(pos, q);
            dir = Vector3.Transform(dir, q);
        }
        // Added after the rotation, so the offset itself is not turned.
        pos += s.position;
    }

    private static Vector3 RandomUnitVector()
    {
        // A uniform z with a uniform angle covers the sphere evenly, without crowding at the
        // poles.
        float z = GameRandom.Range(-1f, 1f);
        float a = GameRandom.Range(0f, MathF.PI * 2f);
        float q = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(q * MathF.Cos(a), q * MathF.Sin(a), z);
    }

    /// <summary>
    /// Makes the particle buffer now (while a scene is built), so an effect first played in the
    /// middle of play does not allocate it then.
    /// </summary>
    public void ReserveParticles() => EnsureCapacity();

    private void EnsureCapacity()
    {
        int n = Math.Max(1, main.maxParticles);
        // The array length is the particle limit, so a changed maxParticles counts from the next
        // call here, and Rent has to return exactly n slots.
        if (_particles.Length == n) return;
        var next = ParticleBuffers.Rent(n);
        // Shrinking drops the highest slots, which hold the newest particles.
        _count = Math.Min(_count, n);
        Array.Copy(_particles, next, _count);
        // Returned only after the copy, since the buffer may then go to another system.
        ParticleBuffers.Return(_particles);
        _particles = next;
    }

    private void OnFinished()
    {
        switch (main.stopAction)
        {
            case ParticleSystemStopAction.Disable: gameObject.SetActive(false); break;
            case ParticleSystemStopAction.Destroy: gameObject.Destroy(); break;
        }
    }

    private void ForChildren(Action<ParticleSystem> call)
    {
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], call);
    }

    private static void Visit(Transform t, Action<ParticleSystem> call)
    {
        // Objects without a system are still walked through, so systems below them are reached.
        var ps = t.gameObject.GetComponent<ParticleSystem>();
        if (ps != null) call(ps);
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i], call);
    }

    protected internal override void OnDestroy()
    {
        ParticleBuffers.Return(_particles);
        // Lets go of the returned buffer, so this system cannot write into one that has been
        // rented again.
        _particles = Array.Empty<Particle>();
        _count = 0;
        _playing = _emitting = _paused = false;
    }

    protected internal override bool ResetsForNewBuild => true;

    protected internal override void ResetForNewBuild(Component template)
    {
        var t = (ParticleSystem)template;
        // Copies into the existing modules and keeps the particle array; the next Play or Emit
        // fits it to the new maxParticles.
        main.CopyFrom(t.main);
        emission.CopyFrom(t.emission);
        shape.CopyFrom(t.shape);
        colorOverLifetime.CopyFrom(t.colorOverLifetime);
        sizeOverLifetime.CopyFrom(t.sizeOverLifetime);
        material = t.material;
        sortingOrder = t.sortingOrder;
        _count = 0;
        _time = 0f; _cycle = 0; _emitCarry = 0f; _burstCursor = 0;
        _playing = _emitting = _paused = false;
    }

    protected internal override void OnCloned(Component original)
    {
        // Modules are per system: a recoloured copy must not recolour its template.
        var o = (ParticleSystem)original;
        main = o.main.Clone();
        emission = o.emission.Clone();
        shape = o.shape.Clone();
        colorOverLifetime = o.colorOverLifetime.Clone();
        sizeOverLifetime = o.sizeOverLifetime.Clone();
        // Sharing the original's array would have two systems writing the same slots.
        _particles = Array.Empty<Particle>();
        _count = 0;
        _playing = _emitting = _paused = false;
    }
}
