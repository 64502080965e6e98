namespace Korvath.Engine.Feedback;

/// <summary>
/// One effect of a <see cref="FeedbackPlayer"/>. Items are plain serialisable records so prefab clones get
/// their own copies (with targets inside the prefab remapped to the clone).
/// </summary>
[Serializable]
public abstract class FeedbackItem
{
    /// <summary>Inactive items are skipped when the player plays.</summary>
    public bool active = true;

    /// <summary>Seconds after <see cref="FeedbackPlayer.PlayFeedbacks"/> before this item plays (player's clock).</summary>
    public float delay;

    [NotCloned] internal bool _initialized;

    public abstract FeedbackKind Kind { get; }

    /// <summary>Records what the item animates from (called once, when the player wakes or first plays).</summary>
    internal virtual void Initialize(FeedbackPlayer owner)
    {
    }

    /// <summary>Plays the item forwards, or backwards when the player is reverted.</summary>
    internal abstract void Play(FeedbackPlayer owner, bool reverted);
}
