using Korvath.Engine.Tweening;

namespace Korvath.Engine.Feedback;

/// <summary>
/// Scales <see cref="target"/> from <see cref="from"/> to <see cref="to"/> times the scale it had when the
/// player woke (reverted: from <see cref="to"/> to <see cref="from"/>). With <see cref="returnToStart"/> the
/// second half of the duration brings it back, making a bump.
/// </summary>
[Serializable]
public sealed class ScaleFeedback : FeedbackItem
{
    public Transform? target;
    public Vector3 from = Vector3.One;
    public Vector3 to = new(1.2f);
    public float duration = 0.2f;
    public Ease ease = Ease.OutQuad;
    public bool returnToStart = true;

    [NotCloned] private Vector3 _initialScale = Vector3.One;

    public override FeedbackKind Kind => FeedbackKind.Scale;

    internal override void Initialize(FeedbackPlayer owner)
    {
        if (target != null)
            _initialScale = target.localScale;
    }

    internal override void Play(FeedbackPlayer owner, bool reverted)
    {
        if (target == null)
            return;
        var a = _initialScale * (reverted ? to : from);
        var b = _initialScale * (reverted ? from : to);
        target.localScale = a;
        if (returnToStart)
            owner.Own(target.TweenScale(b, duration / 2f).SetEase(ease).SetLoops(2, LoopType.Yoyo));
        else
            owner.Own(target.TweenScale(b, duration).SetEase(ease));
    }
}
