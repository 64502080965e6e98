namespace Korvath.Engine.Tweening;

public readonly partial struct Tween
{
    /// <summary>Tweens a float from the getter's value (read when the tween starts) to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var c = Create(TweenProperty.CustomFloat, duration);
        c.GetFloat = getter;
        c.SetFloat = setter;
        c.End = new Vector4(endValue, 0f, 0f, 0f);
        return new Tween(c);
    }

    /// <summary>Tweens an int; each written value is the interpolated float rounded to the nearest (half to even).</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration)
    {
        var c = Create(TweenProperty.CustomInt, duration);
        c.GetInt = getter;
        c.SetInt = setter;
        c.End = new Vector4(endValue, 0f, 0f, 0f);
        return new Tween(c);
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        var c = Create(TweenProperty.CustomVector2, duration);
        c.GetVector2 = getter;
        c.SetVector2 = setter;
        c.End = new Vector4(endValue.X, endValue.Y, 0f, 0f);
        return new Tween(c);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var c = Create(TweenProperty.CustomVector3, duration);
        c.GetVector3 = getter;
        c.SetVector3 = setter;
        c.End = TweenCore.AsVector4(endValue);
        return new Tween(c);
    }

    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration)
    {
        var c = Create(TweenProperty.CustomVector4, duration);
        c.GetVector4 = getter;
        c.SetVector4 = setter;
        c.End = endValue;
        return new Tween(c);
    }

    /// <summary>Tweens a colour channel-wise (alpha included).</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Create(TweenProperty.CustomColor, duration);
        c.GetColor = getter;
        c.SetColor = setter;
        c.End = endValue;
        return new Tween(c);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, of real time unless told otherwise.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaled = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = Create(TweenProperty.Callback, delay);
        c.Callback = callback;
        c.Unscaled = unscaled;
        return new Tween(c);
    }

    /// <summary>An empty sequence, started on the next tween update.</summary>
    public static Sequence Sequence() => new(TweenRunner.Acquire(TweenProperty.Sequence));

    /// <summary>Kills every tween, sequence and delayed call with this id; returns how many.</summary>
    public static int Kill(TweenId id, bool complete = false) => id.IsNone ? 0 : TweenRunner.KillWhere(id, null, complete);

    /// <summary>Kills by any object id (boxed integers and strings normalised, others by reference).</summary>
    public static int Kill(object id, bool complete = false) => Kill(TweenId.From(id), complete);

    /// <summary>Kills every tween whose target is <paramref name="target"/> (a transform's own tweens, say).</summary>
    public static int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.KillWhere(default, target, complete);
    }

    /// <summary>Completes every finite tween whose target is <paramref name="target"/>.</summary>
    public static int CompleteTarget(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.CompleteWhere(default, target);
    }

    /// <summary>Completes every finite tween with this id.</summary>
    public static int Complete(TweenId id) => id.IsNone ? 0 : TweenRunner.CompleteWhere(id, null);

    public static int KillAll(bool complete = false) => TweenRunner.KillAll(complete);

    /// <summary>True while a tween with this id runs.</summary>
    public static bool IsTweening(TweenId id) => !id.IsNone && TweenRunner.IsTweening(id, null);

    /// <summary>True while a tween with this target, or with this object as id, runs.</summary>
    public static bool IsTweening(object idOrTarget)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        var id = TweenId.From(idOrTarget);
        return idOrTarget is string or int or long ? IsTweening(id) : TweenRunner.IsTweening(id, idOrTarget);
    }

    /// <summary>
    /// Sizes the pool up front: makes spare tweens and sequences until that many are pooled or running, and
    /// grows the running list to hold them all, so a busy moment that stays within these counts takes its
    /// tweens from the pool instead of allocating them. The pool still grows on demand past them.
    /// </summary>
    public static void SetCapacity(int tweens, int sequences) => TweenRunner.Reserve(tweens, sequences);

    /// <summary>Running root tweens and sequences.</summary>
    public static int ActiveCount => TweenRunner.ActiveCount;

    internal static TweenCore Create(TweenProperty property, float duration)
    {
        var c = TweenRunner.Acquire(property);
        c.Duration = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
        return c;
    }

    internal static TweenCore CreateOn(TweenProperty property, Transform target, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.ThrowIfDestroyed();
        var c = Create(property, duration);
        c.Target = target;
        c.Transform = target;
        return c;
    }
}
