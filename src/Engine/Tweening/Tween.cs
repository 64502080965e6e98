namespace Korvath.Engine.Tweening;

/// <summary>
/// Handle of a running tween (also of a sequence or delayed call). Tweens are pooled: the handle carries
/// the version it was made for, so every call on the handle of a killed tween is a no-op and a default
/// handle is simply inactive. The static members create tweens and act on groups of them.
/// </summary>
public readonly partial struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>The live core, or null when the handle is stale or empty.</summary>
    internal TweenCore? Core => _core is { Alive: true } c && c.Version == _version ? c : null;

    /// <summary>Live and owned by nobody else (not a child of a sequence).</summary>
    private TweenCore? Root => Core is { Parent: null } c ? c : null;

    /// <summary>True until the tween is killed (a finished tween with auto-kill off stays active).</summary>
    public bool IsActive() => Core is not null;

    /// <summary>True while it runs: active, not paused and not finished.</summary>
    public bool IsPlaying() => Core is { Paused: false, Finished: false };

    public bool IsComplete() => Core is { Finished: true };

    /// <summary>Seconds played, without the delay (all loops, or the current loop only).</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (Core is not { } c)
            return 0f;
        double played = Math.Max(0, c.Position - c.Delay);
        if (!includeLoops && c.Duration > 0f)
            played = c.Finished ? c.Duration : played % c.Duration;
        return (float)played;
    }

    /// <summary>Length of one loop, or of all loops (infinite for endless loops).</summary>
    public float Duration(bool includeLoops = true)
    {
        if (Core is not { } c)
            return 0f;
        if (!includeLoops)
            return c.Duration;
        return c.Loops < 0 ? float.PositiveInfinity : c.Duration * c.Loops;
    }

    public int CompletedLoops() => Core?.CompletedLoops ?? 0;

    // ---- Settings (chainable) --------------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        if (Core is { } c)
        {
            c.Ease = ease;
            c.Curve = null;
        }
        return this;
    }

    /// <summary>An ease with its overshoot (Back eases; 1.70158 by default).</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        if (Core is { } c)
        {
            c.Ease = ease;
            c.Overshoot = overshoot;
            c.Curve = null;
        }
        return this;
    }

    /// <summary>An elastic ease with its period in loop fractions (0.3 by default).</summary>
    public Tween SetEase(Ease ease, float overshoot, float period)
    {
        if (Core is { } c)
        {
            c.Ease = ease;
            c.Overshoot = overshoot;
            c.Period = period;
            c.Curve = null;
        }
        return this;
    }

    /// <summary>A curve from progress (0-1) to eased progress, replacing the named ease.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        if (Core is { } c)
            c.Curve = curve;
        return this;
    }

    /// <summary>Waits this many seconds of the tween's own clock before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Core is { Started: false } c)
            c.Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Number of loops (-1 = endless); a yoyo round trip is two loops.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Core is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
            // Inside a sequence an endless child would hide everything after it.
            if (c.Parent is not null && c.Loops < 0)
                c.Loops = 1;
        }
        return this;
    }

    /// <summary>Runs on real time (true) or game time (false, the default).</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Core is { } c)
            c.Unscaled = unscaled;
        return this;
    }

    public Tween SetId(TweenId id)
    {
        if (Core is { } c)
            c.Id = id;
        return this;
    }

    /// <summary>Any object as id: boxed integers and strings are normalised, others compare by reference.</summary>
    public Tween SetId(object id) => SetId(TweenId.From(id));

    /// <summary>The tween dies (silently) when <paramref name="gameObject"/> is destroyed.</summary>
    public Tween SetLink(GameObject gameObject)
    {
        if (Core is { } c)
            c.Link = gameObject;
        return this;
    }

    /// <summary>The object <see cref="KillTarget"/> and <see cref="CompleteTarget"/> find this tween by.</summary>
    public Tween SetTarget(object target)
    {
        if (Core is { } c)
            c.Target = target;
        return this;
    }

    /// <summary>With false, a finished tween stays active (at its end) until killed.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Core is { } c)
            c.AutoKill = autoKill;
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Core is { StartResolved: false } c)
            c.Relative = relative;
        return this;
    }

    /// <summary>Plays from the given end value back to the current one; the from value is applied at once.</summary>
    public Tween From()
    {
        if (Core is { Started: false, StartResolved: false } c)
            c.ApplyFrom();
        return this;
    }

    // ---- Callbacks -------------------------------------------------------------------------------

    /// <summary>Once, when the tween starts (after its delay).</summary>
    public Tween OnStart(Action action)
    {
        if (Core is { } c)
            c.OnStart = action;
        return this;
    }

    /// <summary>After every render of the value.</summary>
    public Tween OnUpdate(Action action)
    {
        if (Core is { } c)
            c.OnUpdate = action;
        return this;
    }

    /// <summary>When the last loop ends or on <see cref="Complete"/>; never on a kill.</summary>
    public Tween OnComplete(Action action)
    {
        if (Core is { } c)
            c.OnComplete = action;
        return this;
    }

    /// <summary>When the tween dies: killed, completed, or finished.</summary>
    public Tween OnKill(Action action)
    {
        if (Core is { } c)
            c.OnKill = action;
        return this;
    }

    /// <summary>At the end of every loop.</summary>
    public Tween OnStepComplete(Action action)
    {
        if (Core is { } c)
            c.OnStepComplete = action;
        return this;
    }

    // ---- Control ---------------------------------------------------------------------------------

    /// <summary>Stops the tween where it is (OnKill, never OnComplete); with complete, jumps to the end first.</summary>
    public void Kill(bool complete = false)
    {
        if (Root is not { } c)
            return;
        if (complete)
            TweenRunner.Complete(c);
        TweenRunner.Kill(c, callbacks: true);
    }

    /// <summary>Jumps to the end: OnComplete, then OnKill. Endless loops ignore it.</summary>
    public void Complete()
    {
        if (Root is { } c)
            TweenRunner.Complete(c);
    }

    public Tween Pause()
    {
        if (Root is { } c)
            c.Paused = true;
        return this;
    }

    public Tween Play()
    {
        if (Root is { } c)
            c.Paused = false;
        return this;
    }

    /// <summary>Back to the start value (delay included), paused. OnStart does not fire again.</summary>
    public Tween Rewind()
    {
        if (Root is { } c)
            TweenRunner.Rewind(c, pause: true);
        return this;
    }

    /// <summary>Back to the start and playing again; works on a finished tween kept by auto-kill off.</summary>
    public Tween Restart()
    {
        if (Root is { } c)
            TweenRunner.Rewind(c, pause: false);
        return this;
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
