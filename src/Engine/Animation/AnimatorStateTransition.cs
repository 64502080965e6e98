namespace Korvath.Engine.Animation;

/// <summary>
/// A transition from one state (or from any state when <see cref="source"/> is null) to
/// <see cref="destination"/>. It fires when all conditions hold and, with an exit time, once the source's
/// normalised time reaches it; the cross-fade then lasts <see cref="duration"/> seconds.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorStateTransition(AnimatorState? source, AnimatorState destination)
    {
        this.source = source;
        this.destination = destination;
    }

    /// <summary>Null for an any-state transition.</summary>
    public AnimatorState? source { get; }

    public AnimatorState destination { get; }

    public bool isAnyState => source is null;

    public IReadOnlyList<AnimatorCondition> conditions => _conditions;

    /// <summary>Normalised time of the source the transition waits for (null: none).</summary>
    public float? exitTime { get; set; }

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float duration { get; set; }

    /// <summary>Normalised time the destination starts at.</summary>
    public float offset { get; set; }

    /// <summary>Any-state transitions only: may restart the state that is already playing (off by default, so a
    /// held bool does not restart its state every frame).</summary>
    public bool canTransitionToSelf { get; set; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorStateTransition WithExitTime(float normalizedTime)
    {
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        duration = seconds;
        return this;
    }
}
