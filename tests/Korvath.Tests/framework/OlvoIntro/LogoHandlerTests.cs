/*
 * Drives the intro by calling the animation event methods by hand and watches how LogoHandler
 * reacts. The two sides meet in the static LogoAnimationEvents.events slot, which the handler
 * fills during its first frame, so a step must come before the first event.
 */
using Korvath.Engine;
using Korvath.Engine.Animation;
using OlvoStudio.OlvoIntro;

namespace Korvath.Tests.framework.OlvoIntro;

public sealed class LogoHandlerTests
{
    [Fact]
    public void Intro_starts_the_logo_half_way_and_reports_its_end()
    {
        using var host = EngineHost.Create();
        var logo = new GameObject("logo");
        Animator logoAnimator = logo.AddComponent<Animator>();
        var slide = new GameObject("slide");
        Animator slideAnimator = slide.AddComponent<Animator>();
        LogoAnimationEvents slideEvents = slide.AddComponent<LogoAnimationEvents>();
        LogoHandler handler = new GameObject("handler").AddComponent<LogoHandler>();
        handler.logoAnimator = logoAnimator;
        int finished = 0;
        handler.onIntroFinish!.AddListener(() => finished++);

        host.Step();
        Assert.Same(handler, LogoAnimationEvents.events);
        // The handler switches the logo animator off at start, so that the slide can turn it on
        // later.
        Assert.False(logoAnimator.enabled);

        // Tongue and lips events must leave the logo off; the half way event is what starts it.
        slideEvents.OnTongueFinished(null);
        slideEvents.OnLipsFinished(null);
        Assert.False(logoAnimator.enabled);
        slideEvents.OnSlideHalfWay(null);
        Assert.True(logoAnimator.enabled);

        slideEvents.OnLogoFinished(null);
        Assert.False(slideAnimator.enabled);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Events_without_a_listener_are_dropped()
    {
        using var host = EngineHost.Create();
        // The slot is static and may still hold a handler from another test, so it is cleared to
        // make the no-listener case certain.
        LogoAnimationEvents.events = null;
        var events = new GameObject("slide").AddComponent<LogoAnimationEvents>();
        events.OnLogoFinished(null);
        Assert.Null(LogoAnimationEvents.events);
    }
}
