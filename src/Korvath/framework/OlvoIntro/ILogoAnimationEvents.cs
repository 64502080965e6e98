/*
 * Lets LogoAnimationEvents forward the logo clips' events to whichever listener is registered,
 * such as LogoHandler.
 */
namespace OlvoStudio.OlvoIntro;

/// <summary>Receives the intro logo's animation events.</summary>
public interface ILogoAnimationEvents
{
    void AnimationEventsLogoFinished(LogoAnimationEvent animationEvent);

    void AnimationEventsTongueFinished(LogoAnimationEvent animationEvent);

    void AnimationEventsLipsFinished(LogoAnimationEvent animationEvent);

    /// <summary>
    /// LogoHandler re-enables here the logo animator that its Start switched off.
    /// </summary>
    void AnimationEventsSlideHalfWay(LogoAnimationEvent animationEvent);
}
