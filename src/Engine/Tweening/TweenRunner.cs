namespace Korvath.Engine.Tweening;

/// <summary>
/// Owns every tween: the pool, the list of running root tweens and sequences, and the per-frame update.
/// Killed tweens are only marked here; they go back to the pool at the end of the next update, so a tween
/// killed from inside any callback (its own included) is never reused while a caller still holds it.
/// </summary>
internal static class TweenRunner
{
    private static readonly List<TweenCore> Active = new(256);
    private static readonly List<TweenCore> Dead = new(64);
    private static readonly Stack<TweenCore> Pool = new(256);

    // PERF: cores that served as sequences keep their child lists' capacity; handing them back to sequences
    // first means a warm sequence does not grow a fresh list each time a plain tween's core comes up.
    private static readonly Stack<TweenCore> SequencePool = new(32);
    private static uint _seed = 0x9E3779B9u;

    /// <summary>Running root tweens and sequences (killed ones excluded).</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Active.Count; i++)
                if (Active[i].Alive && Active[i].Parent is null)
                    n++;
            return n;
        }
    }

    public static uint NextSeed()
    {
        _seed = _seed * 1664525u + 1013904223u;
        return _seed;
    }

    public static TweenCore Acquire(TweenProperty property)
    {
        // Plain tweens never take a sequence's core, so a warm sequence always finds one with its list grown.
        TweenCore core = property == TweenProperty.Sequence && SequencePool.Count > 0 ? SequencePool.Pop()
            : Pool.Count > 0 ? Pool.Pop()
            : new TweenCore();
        core.InPool = false;
        core.Alive = true;
        core.Property = property;
        core.CreatedFrame = Time.frameCount;
        core.Up = Vector3.UnitY;
        if (property is TweenProperty.Sequence or TweenProperty.Callback)
            core.Ease = Ease.Linear;
        Active.Add(core);
        return core;
    }

    /// <summary>Pools new cores until <paramref name="tweens"/> plain ones and <paramref name="sequences"/> sequence ones exist.</summary>
    public static void Reserve(int tweens, int sequences)
    {
        int total = Math.Max(0, tweens) + Math.Max(0, sequences);
        int running = Active.Count;
        for (int i = Pool.Count + running; i < tweens; i++)
            Pool.Push(new TweenCore { InPool = true });
        for (int i = SequencePool.Count; i < sequences; i++)
        {
            var core = new TweenCore { InPool = true };
            core.Children.Capacity = SequenceChildCapacity;
            SequencePool.Push(core);
        }
        Active.EnsureCapacity(total);
        Dead.EnsureCapacity(total);
        Pool.EnsureCapacity(total);
        SequencePool.EnsureCapacity(Math.Max(0, sequences));
    }

    /// <summary>Children a reserved sequence core has room for.</summary>
    private const int SequenceChildCapacity = 8;

    /// <summary>Advances every root tween by its clock's delta. Step 10 of the frame.</summary>
    public static void Update(float scaledDelta, float unscaledDelta)
    {
        int frame = Time.frameCount;
        // Tweens created by callbacks during this loop are appended and visited in the same pass.
        for (int i = 0; i < Active.Count; i++)
        {
            var t = Active[i];
            if (!t.Alive || t.Parent is not null || t.Paused || t.Finished)
                continue;
            if (t.TargetGone())
            {
                Kill(t, callbacks: false);
                continue;
            }
            // The creation frame does not count, so a tween's clock measures time since it was made.
            float dt = t.CreatedFrame == frame ? 0f : (t.Unscaled ? unscaledDelta : scaledDelta);
            if (dt <= 0f && t.Started)
                continue;
            t.Updating = true;
            try
            {
                t.Goto(t.Position + dt);
            }
            catch (Exception e)
            {
                Log.Exception("Tweening: a tween failed and was killed.", e);
                Kill(t, callbacks: false);
            }
            finally
            {
                t.Updating = false;
            }
            if (t.PendingComplete && t.Alive)
            {
                t.PendingComplete = false;
                Complete(t);
            }
        }
        Sweep();
    }

    private static void Sweep()
    {
        int write = 0;
        for (int read = 0; read < Active.Count; read++)
        {
            var t = Active[read];
            if (t.Alive && t.Parent is null)
                Active[write++] = t;
        }
        if (write < Active.Count)
            Active.RemoveRange(write, Active.Count - write);
        for (int i = 0; i < Dead.Count; i++)
            Release(Dead[i]);
        Dead.Clear();
    }

    private static void Release(TweenCore core)
    {
        if (core.InPool)
            return;
        var children = core.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Tween is { } child)
                Release(child);
        core.ResetForPool();
        core.InPool = true;
        (core.Children.Capacity > 0 ? SequencePool : Pool).Push(core);
    }

    /// <summary>Kills a root tween; with callbacks, OnKill fires (children's too). Never OnComplete.</summary>
    public static void Kill(TweenCore core, bool callbacks)
    {
        if (!core.Alive || core.Parent is not null)
            return;
        MarkDead(core, callbacks);
        Dead.Add(core);
    }

    private static void MarkDead(TweenCore core, bool callbacks)
    {
        core.Alive = false;
        core.Version++;
        if (callbacks && core.OnKill is { } onKill)
        {
            try
            {
                onKill();
            }
            catch (Exception e)
            {
                Log.Exception("Tweening: an OnKill callback threw.", e);
            }
        }
        var children = core.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Tween is { Alive: true } child)
                MarkDead(child, callbacks && !child.SilentDead);
    }

    /// <summary>Jumps a root tween to its end (OnComplete, then OnKill). Endless loops are left running.</summary>
    public static void Complete(TweenCore core)
    {
        if (!core.Alive || core.Parent is not null || core.Loops < 0)
            return;
        if (core.Updating)
        {
            core.PendingComplete = true;
            return;
        }
        if (core.Finished)
        {
            Kill(core, callbacks: true);
            return;
        }
        core.Updating = true;
        try
        {
            core.Goto(core.Length);
        }
        finally
        {
            core.Updating = false;
        }
        if (core.Alive && core.AutoKill)
            Kill(core, callbacks: true);
    }

    public static void Rewind(TweenCore core, bool pause)
    {
        if (!core.Alive || core.Parent is not null)
            return;
        if (core.Started && !core.Updating)
        {
            core.Updating = true;
            try
            {
                core.Goto(0);
            }
            finally
            {
                core.Updating = false;
            }
        }
        core.Position = 0;
        core.CompletedLoops = 0;
        core.Finished = false;
        core.SeqTime = -1f;
        core.Paused = pause;
    }

    public static int KillWhere(TweenId id, object? target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < Active.Count; i++)
        {
            var t = Active[i];
            if (!t.Alive || t.Parent is not null)
                continue;
            bool match = target is not null ? ReferenceEquals(t.Target, target) : t.Id == id;
            if (!match)
                continue;
            n++;
            if (complete)
                Complete(t);
            Kill(t, callbacks: true);
        }
        return n;
    }

    public static int CompleteWhere(TweenId id, object? target)
    {
        int n = 0;
        for (int i = 0; i < Active.Count; i++)
        {
            var t = Active[i];
            if (!t.Alive || t.Parent is not null || t.Loops < 0)
                continue;
            bool match = target is not null ? ReferenceEquals(t.Target, target) : t.Id == id;
            if (!match)
                continue;
            n++;
            Complete(t);
        }
        return n;
    }

    public static int KillAll(bool complete)
    {
        int n = 0;
        for (int i = 0; i < Active.Count; i++)
        {
            var t = Active[i];
            if (!t.Alive || t.Parent is not null)
                continue;
            n++;
            if (complete)
                Complete(t);
            Kill(t, callbacks: true);
        }
        return n;
    }

    public static bool IsTweening(TweenId id, object? target)
    {
        for (int i = 0; i < Active.Count; i++)
        {
            var t = Active[i];
            if (!t.Alive || t.Parent is not null || t.Finished)
                continue;
            if (target is not null ? ReferenceEquals(t.Target, target) || t.Id == id : t.Id == id)
                return true;
        }
        return false;
    }

    /// <summary>Host shutdown: every tween dies without callbacks and old handles go stale.</summary>
    public static void Reset()
    {
        for (int i = 0; i < Active.Count; i++)
            if (Active[i].Alive && Active[i].Parent is null)
                MarkDead(Active[i], callbacks: false);
        Active.Clear();
        Dead.Clear();
        Pool.Clear();
        SequencePool.Clear();
        _seed = 0x9E3779B9u;
    }
}
