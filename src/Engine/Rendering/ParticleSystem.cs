/*
 * Simulates one emitter's particles on the CPU. Play, Stop, Pause and Clear set flags and counts
 * on this system or, through ForEach, on its children too. Simulate then does the work of a step:
 * AdvanceEmission moves the cycle clock and calls Spawn for the rate and, through FireBursts, for
 * the bursts, after which live particles are aged and moved. They fill the first _count slots of
 * _particles, in an order that changes as dead ones are replaced. Activation adds the system to
 * RenderRegistry, deactivation removes it.
 */
namespace Korvath.Engine.Rendering;

/// <summary>
/// CPU particles: emitted by rate and bursts from a shape, moved by their velocity and gravity after LateUpdate
/// into a preallocated array the backend draws as billboards. Play-on-awake systems restart every time their
/// object becomes active; deactivation clears them.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);
    private static readonly List<ParticleSystem> Scratch = new(16);

    public MainModule main = new();
    public EmissionModule emission = new();
    public ShapeModule shape = new();

    [NotCloned] private Particle[]? _particles;
    [NotCloned] private int _count;
    [NotCloned] private bool _playing;
    [NotCloned] private bool _emitting;
    [NotCloned] private bool _paused;
    [NotCloned] private float _time;
    [NotCloned] private float _delay;
    /// <summary>
    /// Fraction of a particle owed from earlier steps. At 10 per second and steps of 0.016 s it
    /// grows by 0.16, so the seventh step reaches 1.12, spawns one and keeps 0.12.
    /// </summary>
    [NotCloned] private float _emitCarry;
    [NotCloned] internal int _registryIndex = -1;

    public bool isPlaying => _playing && !_paused;

    public bool isEmitting => _playing && _emitting && !_paused;

    public bool isPaused => _paused;

    /// <summary>Not playing and no particle left.</summary>
    public bool isStopped => !_playing && _count == 0;

    public bool isAlive => _playing || _count > 0;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>The live particles (for the backend), without copying.</summary>
    internal ReadOnlySpan<Particle> Particles => _particles is null ? [] : _particles.AsSpan(0, _count);

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(buffer.Length, _count);
        // _particles can still be null here, but only while _count is 0.
        if (n > 0)
            Array.Copy(_particles!, buffer, n);
        return n;
    }

    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static ps => ps.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
            ForEach(withChildren, static ps => ps.StopSelf(clear: true));
        else
            ForEach(withChildren, static ps => ps.StopSelf(clear: false));
    }

    /// <summary>
    /// A system with neither a running cycle nor live particles ends up unpaused, so Pause has no
    /// effect on it.
    /// </summary>
    public void Pause(bool withChildren = true) => ForEach(withChildren, static ps => ps._paused = ps._playing || ps._count > 0);

    public void Clear(bool withChildren = true) => ForEach(withChildren, static ps => ps._count = 0);

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        ThrowIfDestroyed();
        for (int i = 0; i < count; i++)
            Spawn();
    }

    /// <summary>
    /// Scratch is static and cleared on entry, so an action must not start another ForEach: that
    /// would empty the list being walked.
    /// </summary>
    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        ThrowIfDestroyed();
        if (!withChildren)
        {
            action(this);
            return;
        }
        // Scratch list: Play/Stop are not per-frame, but a pooled effect replays often.
        Scratch.Clear();
        gameObject.GetComponentsInChildren(true, Scratch);
        for (int i = 0; i < Scratch.Count; i++)
            action(Scratch[i]);
        Scratch.Clear();
    }

    private void PlaySelf()
    {
        // A system paused in mid-cycle resumes with its clock, delay and carry intact. One paused
        // with only leftover particles falls through and begins a new cycle, keeping those
        // particles.
        if (_paused)
        {
            _paused = false;
            if (_playing)
                return;
        }
        if (_playing && _emitting)
            return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        _delay = main.startDelay.Evaluate(Rng.value);
        EnsureBuffer();
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        _paused = false;
        if (clear)
            _count = 0;
    }

    /// <summary>
    /// Clears _playing and _paused first, because PlaySelf would otherwise resume or return early
    /// instead of starting at time 0.
    /// </summary>
    private void Restart()
    {
        _count = 0;
        _playing = false;
        _paused = false;
        PlaySelf();
    }

    /// <summary>
    /// Runs on play and before each spawn, so a changed maxParticles takes effect at the next of
    /// either. Shrinking from 1000 to 200 keeps slots 0 to 199 and drops the rest; a limit of zero
    /// or less still gives one slot.
    /// </summary>
    private void EnsureBuffer()
    {
        int capacity = Math.Max(1, main.maxParticles);
        if (_particles is null || _particles.Length != capacity)
        {
            var old = _particles;
            _particles = new Particle[capacity];
            _count = Math.Min(_count, capacity);
            if (old is not null && _count > 0)
                Array.Copy(old, _particles, _count);
        }
    }

    /// <summary>One simulation step (after LateUpdate).</summary>
    internal void Simulate()
    {
        if (_paused || (!_playing && _count == 0))
            return;
        float dt = (main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * main.simulationSpeed;
        if (dt <= 0f)
            return;
        if (_playing)
            AdvanceEmission(dt);
        if (_count == 0)
            return;
        // One value serves all particles: 0.5 picks the midpoint, so a range of 0 to 2 gives
        // normal gravity. The vector is added in simulation space, so in Local space it pulls
        // along the transform's own down axis.
        var g = Gravity * main.gravityModifier.Evaluate(0.5f) * dt;
        var ps = _particles!;
        // Walks backwards because a dead particle is overwritten by the last live one. That one
        // has a higher index and was already stepped, so it must not be stepped again at its new
        // slot.
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref ps[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                ps[i] = ps[--_count];
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
        }
    }

    private void AdvanceEmission(float dt)
    {
        // Only the time beyond the delay counts towards the cycle: with 0.05 s left and a step of
        // 0.08 s, emission advances by 0.03 s.
        if (_delay > 0f)
        {
            _delay -= dt;
            if (_delay > 0f)
                return;
            dt = -_delay;
            _delay = 0f;
        }
        float duration = Math.Max(0.01f, main.duration);
        float from = _time;
        float to = from + dt;
        if (_emitting && emission.enabled)
        {
            _emitCarry += emission.rateOverTime.Evaluate(Rng.value) * dt;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int i = 0; i < n; i++)
                Spawn();
        }
        // One pass per cycle touched by the step. With duration 5, _time 4.9 and dt 0.2, the first
        // pass covers 4.9 to 5 and the second 0 to 0.1, leaving _time at 0.1. The minimum duration
        // above keeps the number of passes finite.
        while (true)
        {
            float end = Math.Min(to, duration);
            if (_emitting && emission.enabled)
                FireBursts(from, end, to >= duration);
            if (to < duration)
            {
                _time = to;
                return;
            }
            if (!main.loop)
            {
                _time = duration;
                _emitting = false;
                _playing = false; // remaining particles live out their lifetimes
                return;
            }
            to -= duration;
            from = 0f;
            if (to < duration * 1e-4f)
            {
                _time = to;
                return;
            }
        }
    }

    /// <summary>
    /// The range includes from but not to, so a burst lying exactly between two steps fires once,
    /// in the later one. The last range of a cycle includes its end, since no later range would
    /// reach it. A repeat timed after the duration does not fire.
    /// </summary>
    private void FireBursts(float from, float to, bool includeEnd)
    {
        var bursts = emission.bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.cycleCount);
            for (int c = 0; c < cycles; c++)
            {
                // Time 1, three cycles and an interval of 0.5 give 1, 1.5 and 2.
                float t = burst.time + c * Math.Max(0.0001f, burst.repeatInterval);
                if (t >= from && (t < to || (includeEnd && t <= to)))
                {
                    // MathF.Round takes halves to the even number, so 2.5 spawns 2.
                    int n = (int)MathF.Round(burst.count.Evaluate(Rng.value));
                    for (int i = 0; i < n; i++)
                        Spawn();
                }
            }
        }
    }

    /// <summary>
    /// Adds one particle at the end of the live range. When the buffer is full the request is
    /// dropped; no older particle is replaced.
    /// </summary>
    private void Spawn()
    {
        EnsureBuffer();
        if (_count >= _particles!.Length)
            return;
        Vector3 pos, dir;
        var s = shape;
        if (!s.enabled)
        {
            pos = Vector3.Zero;
            dir = Vector3.UnitZ;
        }
        else
        {
            switch (s.shapeType)
            {
                case ParticleSystemShapeType.Sphere:
                    pos = Rng.insideUnitSphere * s.radius;
                    // Normalizing a vector of almost no length is unreliable, and NaN at zero, so
                    // a point at the centre gets a random direction.
                    dir = pos.LengthSquared() > 1e-8f ? Vector3.Normalize(pos) : Rng.onUnitSphere;
                    break;
                case ParticleSystemShapeType.Box:
                    pos = new Vector3(Rng.Range(-0.5f, 0.5f) * s.scale.X, Rng.Range(-0.5f, 0.5f) * s.scale.Y, Rng.Range(-0.5f, 0.5f) * s.scale.Z);
                    dir = Vector3.UnitZ;
                    break;
                default:
                    // Cone along local +z: a point on the base disc, spreading outwards by the cone angle.
                    var disc = Rng.insideUnitCircle;
                    pos = new Vector3(disc.X * s.radius, disc.Y * s.radius, 0f);
                    // A point on the disc's rim leaves at the full angle and the centre flies
                    // straight. For 25 degrees the sideways share at the rim is about 0.47 per
                    // unit forward. The clamp stops short of 90, where the tangent blows up.
                    float spread = MathF.Tan(Math.Clamp(s.angle, 0f, 89f) * Mathf.Deg2Rad);
                    dir = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                    break;
            }
            pos += s.position;
        }
        float speed = main.startSpeed.Evaluate(Rng.value);
        // World particles are converted once, at birth, so moving the object later leaves them
        // behind; Local ones stay relative to the transform.
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var t = transform;
            pos = t.TransformPoint(pos);
            dir = t.TransformDirection(dir);
        }
        float life = Math.Max(0.001f, main.startLifetime.Evaluate(Rng.value));
        _particles[_count++] = new Particle
        {
            position = pos,
            velocity = dir * speed,
            startLifetime = life,
            remainingLifetime = life,
            startSize = main.startSize.Evaluate(Rng.value),
            startColor = main.startColor.Evaluate(Rng.value),
        };
    }

    internal override void EngineActivate()
    {
        RenderRegistry.Add(this);
        if (main.playOnAwake)
            Restart();
    }

    internal override void EngineDeactivate()
    {
        RenderRegistry.Remove(this);
        StopSelf(clear: true);
    }

    /// <summary>
    /// Harmless after a deactivation: with the index at -1 the registry finds nothing to remove.
    /// </summary>
    internal override void EngineDestroy() => RenderRegistry.Remove(this);

    /// <summary>
    /// A clone holding its source's index would look registered already, and RenderRegistry.Add
    /// would skip it.
    /// </summary>
    internal override void EngineAfterClone(Component source) => _registryIndex = -1;
}
