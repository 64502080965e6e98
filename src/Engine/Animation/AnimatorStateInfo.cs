namespace Korvath.Engine.Animation;

/// <summary>Snapshot of a playing state, as returned by <see cref="Animator.GetCurrentAnimatorStateInfo"/>.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, float normalizedTime, float length, float speed, bool loop)
    {
        this.shortNameHash = shortNameHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>Hash of the state's name (<see cref="Animator.StringToHash"/>).</summary>
    public int shortNameHash { get; }

    /// <summary>Layer 0 only, so the full path is the short name.</summary>
    public int fullPathHash => shortNameHash;

    /// <summary>Passes played: the integer part counts loops, so it grows past 1 while looping.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds per pass.</summary>
    public float length { get; }

    public float speed { get; }

    public bool loop { get; }

    public bool IsName(string name) => Animator.StringToHash(name) == shortNameHash;
}

/// <summary>Which clock an animator advances on.</summary>
public enum AnimatorUpdateMode
{
    Normal = 0,
    UnscaledTime = 2,
}
