namespace Korvath.Engine.Pooling;

/// <summary>
/// Per-element counter for pools with delayed returns ("despawn in 2 s"). Each get bumps the generation and
/// hands the caller a stamp; a delayed return presents its stamp and is ignored when the element has come
/// back and gone out again in the meantime (or was already returned). One instance per pooled element,
/// created with it.
/// </summary>
public sealed class PoolGeneration
{
    /// <summary>Bumped on every get; stamps from earlier gets no longer match.</summary>
    public int Current { get; private set; }

    /// <summary>True between a get and its return.</summary>
    public bool IsOut { get; private set; }

    /// <summary>Marks the element as handed out and returns the new generation's stamp.</summary>
    public int OnGet()
    {
        unchecked
        {
            Current++;
        }
        IsOut = true;
        return Current;
    }

    /// <summary>True when <paramref name="stamp"/> belongs to the element's current time out of the pool.</summary>
    public bool IsCurrent(int stamp) => IsOut && stamp == Current;

    /// <summary>
    /// Accepts a return for <paramref name="stamp"/>: true (and the element now counts as returned) when the
    /// stamp is current; false, changing nothing, for a stale or repeated return.
    /// </summary>
    public bool TryReturn(int stamp)
    {
        if (!IsCurrent(stamp))
            return false;
        IsOut = false;
        return true;
    }

    /// <summary>Marks the element returned regardless of stamp (an immediate return by the owner).</summary>
    public void OnReturn() => IsOut = false;
}
