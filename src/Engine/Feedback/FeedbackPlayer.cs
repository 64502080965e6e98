using Korvath.Engine.Audio;
using Korvath.Engine.Tweening;

namespace Korvath.Engine.Feedback;

/// <summary>
/// Plays a list of feedback items together (haptics, sounds, moves, scale bumps). Callers switch whole
/// kinds on or off before playing (haptics and sound follow the player's settings) and may revert the
/// player, which flips the direction of every later play: a slide-in panel plays reverted to come in and
/// reverted again to go back out.
/// </summary>
public sealed class FeedbackPlayer : Behaviour
{
    public List<FeedbackItem> feedbacks = [];

    /// <summary>Item delays and animations run on real time when set.</summary>
    public bool unscaledTime;

    [NotCloned] private bool _reverted;

    /// <summary>True while the player plays backwards.</summary>
    public bool IsReverted => _reverted;

    /// <summary>True while any of this player's delays or animations run.</summary>
    public bool IsPlaying => Tween.IsTweening(TweenId.From(this));

    /// <summary>The first item of type <typeparamref name="T"/>, or null.</summary>
    public T? GetFeedback<T>() where T : FeedbackItem
    {
        for (int i = 0; i < feedbacks.Count; i++)
            if (feedbacks[i] is T t)
                return t;
        return null;
    }

    /// <summary>Makes every item of <paramref name="kind"/> active or inactive for later plays.</summary>
    public void SetKindEnabled(FeedbackKind kind, bool enabled)
    {
        for (int i = 0; i < feedbacks.Count; i++)
            if (feedbacks[i] is { } item && item.Kind == kind)
                item.active = enabled;
    }

    /// <summary>Flips the direction of every later play.</summary>
    public void Revert() => _reverted = !_reverted;

    /// <summary>Plays every active item (each after its delay); a play still running is stopped first.</summary>
    public void PlayFeedbacks()
    {
        ThrowIfDestroyed();
        if (!isActiveAndEnabled)
            return;
        Initialize();
        StopFeedbacks();
        bool reverted = _reverted;
        for (int i = 0; i < feedbacks.Count; i++)
        {
            var item = feedbacks[i];
            if (item is null || !item.active)
                continue;
            if (item.delay > 0f)
                Own(Tween.DelayedCall(item.delay, () => PlayItem(item, reverted), unscaledTime));
            else
                PlayItem(item, reverted);
        }
    }

    /// <summary>Stops pending delays and running animations where they are.</summary>
    public void StopFeedbacks() => Tween.Kill(TweenId.From(this));

    /// <summary>
    /// Records the starting poses of items that have none yet. Runs on wake and before each play, so
    /// items added later (players built in code) record theirs at their first play at the latest.
    /// </summary>
    public void Initialize()
    {
        for (int i = 0; i < feedbacks.Count; i++)
        {
            var item = feedbacks[i];
            if (item is null || item._initialized)
                continue;
            item._initialized = true;
            item.Initialize(this);
        }
    }

    private void PlayItem(FeedbackItem item, bool reverted)
    {
        if (_destroyed || !item.active)
            return;
        try
        {
            item.Play(this, reverted);
        }
        catch (Exception e)
        {
            Log.Exception($"Feedback: a {item.Kind} item of '{NameCore}' failed.", e, this);
        }
    }

    /// <summary>Tags a tween as this player's (so stop and clock apply to it).</summary>
    internal void Own(Tween tween) => tween.SetId(TweenId.From(this)).SetLink(gameObject).SetUpdate(unscaledTime);

    internal AudioSource OwnAudioSource()
    {
        var s = GetComponent<AudioSource>();
        if (s == null)
        {
            s = gameObject.AddComponent<AudioSource>();
            s.playOnAwake = false;
        }
        return s;
    }

    protected internal override void Awake() => Initialize();

    protected internal override void OnDisable() => StopFeedbacks();
}
