/*
 * Builds a timeline out of tweens, gaps and callbacks by forwarding to the pooled core behind the
 * wrapped tween handle. The placing methods go through Open, which checks both handles, and then
 * call Insert on the core at its current length, its last insert time or a given time. Settings
 * and playback go straight to the wrapped Tween, and Wrap hands the same handle back for chaining.
 * A tween has to be placed before it starts, because a started or already owned one is ignored.
 */
namespace Korvath.Engine.Tweening;

/// <summary>
/// Handle of a sequence: tweens and callbacks placed on one timeline that the sequence drives with its own
/// clock, loops and ease (Linear by default). Children cannot be controlled on their own once placed.
/// Converts implicitly to <see cref="Tween"/>, so sequences nest and share the tween statics.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    /// <summary>
    /// Holds the version check: once the core is killed, Core yields null and the calls below do
    /// nothing. A default Sequence behaves the same way.
    /// </summary>
    private readonly Tween _tween;

    internal Sequence(TweenCore core) => _tween = new Tween(core);

    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    /// <summary>
    /// Returns the live core, or null for a stale handle. childCore stays null unless the child is
    /// live, unowned, not yet started and not this sequence itself; the callers then place nothing.
    /// </summary>
    private TweenCore? Open(Tween child, out TweenCore? childCore)
    {
        childCore = null;
        var core = _tween.Core;
        if (core is null)
            return null;
        if (child.Core is { Parent: null, Started: false } c && !ReferenceEquals(c, core))
            childCore = c;
        return core;
    }

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        if (Open(tween, out var child) is { } core && child is not null)
            core.Insert(core.Duration, child, null);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the time of the last one appended or inserted.</summary>
    public Sequence Join(Tween tween)
    {
        // LastInsertAt already contains the previous child's delay: after a tween with a 0.5 s
        // delay appended at 2, this one is placed at 2.5.
        if (Open(tween, out var child) is { } core && child is not null)
            core.Insert(core.LastInsertAt, child, null);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="atSeconds"/> on the sequence's timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Open(tween, out var child) is { } core && child is not null)
            core.Insert(atSeconds, child, null);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _tween.Core?.AppendInterval(seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        _tween.Core?.PrependInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        // A callback has no length, so the end stays where it is, but LastInsertAt moves there and
        // a following Join starts together with the callback.
        if (_tween.Core is { } core)
            core.Insert(core.Duration, null, callback);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        // A negative time becomes 0, and a time past the end lengthens the sequence to reach it.
        _tween.Core?.Insert(atSeconds, null, callback);
        return this;
    }

    public bool IsActive() => _tween.IsActive();

    public bool IsPlaying() => _tween.IsPlaying();

    public float Elapsed(bool includeLoops = true) => _tween.Elapsed(includeLoops);

    public float Duration(bool includeLoops = true) => _tween.Duration(includeLoops);

    public Sequence SetEase(Ease ease) => Wrap(_tween.SetEase(ease));

    public Sequence SetEase(Ease ease, float overshoot) => Wrap(_tween.SetEase(ease, overshoot));

    public Sequence SetEase(Func<float, float> curve) => Wrap(_tween.SetEase(curve));

    public Sequence SetDelay(float seconds) => Wrap(_tween.SetDelay(seconds));

    /// <summary>
    /// Incremental replays a sequence just as Restart does, since the loop number is not passed on
    /// to the children.
    /// </summary>
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) => Wrap(_tween.SetLoops(loops, loopType));

    public Sequence SetUpdate(bool unscaled) => Wrap(_tween.SetUpdate(unscaled));

    public Sequence SetId(TweenId id) => Wrap(_tween.SetId(id));

    public Sequence SetId(object id) => Wrap(_tween.SetId(id));

    public Sequence SetLink(GameObject gameObject) => Wrap(_tween.SetLink(gameObject));

    public Sequence SetTarget(object target) => Wrap(_tween.SetTarget(target));

    public Sequence SetAutoKill(bool autoKill) => Wrap(_tween.SetAutoKill(autoKill));

    public Sequence OnStart(Action action) => Wrap(_tween.OnStart(action));

    public Sequence OnUpdate(Action action) => Wrap(_tween.OnUpdate(action));

    public Sequence OnComplete(Action action) => Wrap(_tween.OnComplete(action));

    public Sequence OnKill(Action action) => Wrap(_tween.OnKill(action));

    public Sequence OnStepComplete(Action action) => Wrap(_tween.OnStepComplete(action));

    /// <summary>
    /// Acts on a root sequence only; once nested in another sequence, this call does nothing.
    /// </summary>
    public void Kill(bool complete = false) => _tween.Kill(complete);

    public void Complete() => _tween.Complete();

    public Sequence Pause() => Wrap(_tween.Pause());

    public Sequence Play() => Wrap(_tween.Play());

    public Sequence Rewind() => Wrap(_tween.Rewind());

    public Sequence Restart() => Wrap(_tween.Restart());

    /// <summary>
    /// The argument is evaluated first, so the setting has been applied by the time this runs; its
    /// result is dropped to keep the Sequence type in the chain.
    /// </summary>
    private Sequence Wrap(Tween _) => this;

    public bool Equals(Sequence other) => _tween.Equals(other._tween);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => _tween.GetHashCode();

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
