namespace Korvath.Engine.Animation;

/// <summary>
/// A state of an animator controller: a clip stand-in of <see cref="duration"/> seconds that loops or holds,
/// played at <see cref="speed"/> (times an optional float parameter), with events at normalised times.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateEvent> _events = [];

    internal AnimatorState(string name, float duration, bool loop)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.duration = duration;
        this.loop = loop;
    }

    public string name { get; }

    public int nameHash { get; }

    /// <summary>Length of one pass in seconds (at speed 1). Zero or less counts as one frame.</summary>
    public float duration { get; set; }

    public bool loop { get; set; }

    public float speed { get; set; } = 1f;

    /// <summary>Optional float parameter multiplying <see cref="speed"/> (null: none).</summary>
    public string? speedParameter
    {
        get => _speedParameter;
        set
        {
            _speedParameter = value;
            speedParameterHash = string.IsNullOrEmpty(value) ? 0 : Animator.StringToHash(value);
        }
    }

    internal int speedParameterHash { get; private set; }

    private string? _speedParameter;

    /// <summary>Events in ascending time order.</summary>
    public IReadOnlyList<AnimatorStateEvent> events => _events;

    /// <summary>Adds an event at <paramref name="normalizedTime"/> (0..1 of a pass) calling <paramref name="functionName"/>.</summary>
    public AnimatorState AddEvent(float normalizedTime, string functionName) =>
        AddEvent(new AnimatorStateEvent(normalizedTime, functionName));

    public AnimatorState AddEvent(AnimatorStateEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > e.time)
            i--;
        _events.Insert(i, e);
        return this;
    }

    /// <summary>Seconds per pass as the animator plays it.</summary>
    internal float SafeDuration => duration > 1e-4f ? duration : 1e-4f;
}
