using Korvath.Engine;
using Korvath.Engine.Animation;

namespace OlvoStudio.OlvoIntro;

/// <summary>
/// Sits on the animated logo and receives its clips' events by name, forwarding each, with this object's
/// animator attached, to the one registered listener.
/// </summary>
public sealed class LogoAnimationEvents : Behaviour
{
    /// <summary>The registered listener; null when none.</summary>
    public static ILogoAnimationEvents? events;

    [StaticReset]
    private static void ResetStatics()
    {
        events = null;
    }

    public void OnLogoFinished(AnimationEvent? animationEvent) => events?.AnimationEventsLogoFinished(Wrap(animationEvent));

    public void OnTongueFinished(AnimationEvent? animationEvent) => events?.AnimationEventsTongueFinished(Wrap(animationEvent));

    public void OnLipsFinished(AnimationEvent? animationEvent) => events?.AnimationEventsLipsFinished(Wrap(animationEvent));

    public void OnSlideHalfWay(AnimationEvent? animationEvent) => events?.AnimationEventsSlideHalfWay(Wrap(animationEvent));

    private LogoAnimationEvent Wrap(AnimationEvent? animationEvent) => new(animationEvent, GetComponent<Animator>());
}
