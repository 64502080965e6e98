using Korvath.Engine.Tweening;

namespace Korvath.Engine.Feedback;

/// <summary>
/// Moves <see cref="target"/>'s local position from its initial position to <see cref="destinationPosition"/>
/// (the other way round while the player is reverted). The initial position is the one the target had when
/// the player woke, unless <see cref="useCurrentAsInitial"/> is off and <see cref="initialPosition"/> is set.
/// </summary>
[Serializable]
public sealed class PositionFeedback : FeedbackItem
{
    public Transform? target;
    public bool useCurrentAsInitial = true;
    public Vector3 initialPosition;
    public Vector3 destinationPosition;
    public float duration = 0.2f;
    public Ease ease = Ease.OutQuad;

    public override FeedbackKind Kind => FeedbackKind.Position;

    internal override void Initialize(FeedbackPlayer owner)
    {
        if (useCurrentAsInitial && target != null)
            initialPosition = target.localPosition;
    }

    internal override void Play(FeedbackPlayer owner, bool reverted)
    {
        if (target == null)
            return;
        var from = reverted ? destinationPosition : initialPosition;
        var to = reverted ? initialPosition : destinationPosition;
        target.localPosition = from;
        owner.Own(target.TweenLocalMove(to, duration).SetEase(ease));
    }
}
