using Korvath.Engine;
using Korvath.Engine.Animation;

namespace OlvoStudio.OlvoIntro;

/// <summary>
/// Runs the maker's intro: keeps the logo animator off until the slide-in is half way, switches the
/// finished animator off and reports the end of the intro through <see cref="onIntroFinish"/>.
/// </summary>
public sealed class LogoHandler : Behaviour, ILogoAnimationEvents
{
    public EngineEvent? onIntroFinish = new();
    public Animator? logoAnimator;

    protected override void Start()
    {
        LogoAnimationEvents.events = this;
        if (logoAnimator)
            logoAnimator!.enabled = false;
    }

    protected override void OnDestroy()
    {
        // A listener from an unloaded scene must not keep receiving the next intro's events.
        if (ReferenceEquals(LogoAnimationEvents.events, this))
            LogoAnimationEvents.events = null;
    }

    public void AnimationEventsLogoFinished(LogoAnimationEvent animationEvent)
    {
        if (animationEvent.objectReferenceParameter is Animator animator && animator)
            animator.enabled = false;
        onIntroFinish?.Invoke();
    }

    public void AnimationEventsTongueFinished(LogoAnimationEvent animationEvent)
    {
    }

    public void AnimationEventsLipsFinished(LogoAnimationEvent animationEvent)
    {
    }

    public void AnimationEventsSlideHalfWay(LogoAnimationEvent animationEvent)
    {
        if (logoAnimator)
            logoAnimator!.enabled = true;
    }
}
