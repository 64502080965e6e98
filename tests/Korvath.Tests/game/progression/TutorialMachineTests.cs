/*
 * Exercises the tutorial's step logic without the game's level, on an engine host that holds only
 * a handler, an arrow and the tutorial component. The nested Machine builds these with a chosen
 * step order and waits until loading is over, so the first step is active when a test begins.
 * Tests call the finish reports directly, such as a picked wrap or a closed door, and step time
 * between them, as the next step starts only after a delay. They then compare the step index, the
 * completion flag and the list of started steps.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using _Game.Scripts.Scripts_Korvath.UI;
using Korvath.Engine;

namespace Korvath.Tests.game.progression;

/// <summary>The step machine on its own: completion only by the last step's own hook, snap and drop-zone finishes, the debounced save.</summary>
public sealed class TutorialMachineTests
{
    private sealed class Machine : IDisposable
    {
        public readonly EngineHost Host = EngineHost.Create();
        public readonly KorvathTutorial Tutorial;
        public readonly List<TutorialSteps> Started = [];

        public Machine(params TutorialSteps[] order)
        {
            var handlerObject = new GameObject("Handler");
            var handler = handlerObject.AddComponent<TutorialHandler>();
            handler.uiArrowOnboarding = new GameObject("Arrow").AddComponent<UIArrowOnboarding>();
            var go = new GameObject("Tutorial");
            // The object stays inactive until the order, the handler and the listener are in
            // place, so the tutorial starts with all of them and the first step's start is
            // recorded.
            go.SetActive(false);
            Tutorial = go.AddComponent<KorvathTutorial>();
            Tutorial.tutorialSteps = [.. order];
            Tutorial.tutorialHandler = handler;
            Tutorial.onStepStarted += s => Started.Add(s);
            go.SetActive(true);
            Host.StepSeconds(KorvathTutorial.LoadWaitSeconds + 0.1f);
        }

        /// <summary>
        /// Three seconds let the delay between two steps run out, so the next step is active before
        /// another report is sent.
        /// </summary>
        public void Settle() => Host.StepSeconds(3f);

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData("own")]
    [InlineData("earlier step")]
    [InlineData("later upgrade")]
    [InlineData("snap")]
    [InlineData("door")]
    public void While_the_last_step_is_active_any_finish_report_completes_the_tutorial(string report)
    {
        using var m = new Machine(TutorialSteps.PickWrap, TutorialSteps.MakeFirstUpgrades, TutorialSteps.PickPistol);
        m.Tutorial.OnWrapPicked();
        m.Settle();
        // Earlier, a stray report moves nothing.
        m.Tutorial.OnDoorClosed();
        m.Tutorial.OnWrapPicked();
        Assert.Equal(1, m.Tutorial.ActiveTutorialCount);
        Assert.False(m.Tutorial.IsTutorialCompleted);
        m.Tutorial.OnFirstUpgradesDone();
        m.Settle();
        Assert.Equal(2, m.Tutorial.ActiveTutorialCount);
        Assert.False(m.Tutorial.IsTutorialCompleted);

        // At the last index a report completes the tutorial even if it belongs to another step;
        // the snap is the exception and leaves it open.
        switch (report)
        {
            case "own": m.Tutorial.OnPistolPicked(); break;
            case "earlier step": m.Tutorial.OnWrapPicked(); break;
            case "later upgrade": m.Tutorial.OnFirstUpgradesDone(); break;
            case "snap": m.Tutorial.OnSnapZoneInteracted(); break;
            default: m.Tutorial.OnDoorClosed(); break;
        }
        Assert.Equal(report != "snap", m.Tutorial.IsTutorialCompleted);
        if (report == "snap")
        {
            // A snap finishes only a snap step; the pistol pickup is not one.
            m.Tutorial.OnPistolPicked();
            Assert.True(m.Tutorial.IsTutorialCompleted);
        }
        // Completion leaves the index on the last step, 2 in an order of three, and does not move
        // it to 3.
        Assert.Equal(2, m.Tutorial.ActiveTutorialCount);
        Assert.False(m.Tutorial.MainArrow!.isActive);
        Assert.Equal([TutorialSteps.PickWrap, TutorialSteps.MakeFirstUpgrades, TutorialSteps.PickPistol], m.Started);
    }

    [Fact]
    public void A_snap_zone_finishes_only_a_snap_step_and_a_late_report_of_the_last_step_does_not_run_past_the_order()
    {
        using var m = new Machine(TutorialSteps.PickWrap, TutorialSteps.MakeFirstUpgrades, TutorialSteps.PickPistol);
        // The wrap step is not a snap step, so this leaves its target live.
        m.Tutorial.OnSnapZoneInteracted();
        Assert.True(m.Tutorial.HasTutorial);
        m.Tutorial.OnWrapPicked();
        m.Settle();
        // Here the snap ends the live target and hides the arrow, yet the index stays at 1: it
        // closes the step without advancing the order.
        m.Tutorial.OnSnapZoneInteracted();
        Assert.False(m.Tutorial.HasTutorial);
        Assert.False(m.Tutorial.MainArrow!.isActive);

        // With no target live, the last step's report cannot move the index past the order's end.
        m.Tutorial.OnPistolPicked();
        Assert.Equal(1, m.Tutorial.ActiveTutorialCount);
        Assert.False(m.Tutorial.IsTutorialCompleted);
    }

    [Fact]
    public void A_step_not_in_the_order_is_ignored_and_the_delay_table_spaces_the_next_step()
    {
        using var m = new Machine(TutorialSteps.UnlockCampFire, TutorialSteps.UnlockStage1Door);
        Assert.Equal([TutorialSteps.UnlockCampFire], m.Started);
        // The wrap step is missing from this order, so its report must leave the index at 0.
        m.Tutorial.OnWrapPicked();
        Assert.Equal(0, m.Tutorial.ActiveTutorialCount);

        m.Tutorial.OnCampFireOpened();
        // The door step has to start between 2.2 s and 2.5 s after the campfire report, so both
        // sides of the delay are checked.
        m.Host.StepSeconds(2.2f);
        Assert.DoesNotContain(TutorialSteps.UnlockStage1Door, m.Started);
        m.Host.StepSeconds(0.3f);
        Assert.Contains(TutorialSteps.UnlockStage1Door, m.Started);
    }

    [Fact]
    public void Two_index_changes_within_half_a_second_give_one_save()
    {
        using var m = new Machine(TutorialSteps.PickWrap, TutorialSteps.ChopFirstTrees, TutorialSteps.PickPistol);
        // Lets a save left over from startup finish first, so that the count taken next is stable.
        m.Host.StepSeconds(1f);
        int saves = m.Tutorial.SaveCount;
        m.Tutorial.ActiveTutorialCount = 1;
        m.Tutorial.ActiveTutorialCount = 2;
        // At 0.3 s nothing has been written yet; at 0.7 s, past the half second, both changes have
        // gone into a single save.
        m.Host.StepSeconds(0.3f);
        Assert.Equal(saves, m.Tutorial.SaveCount);
        m.Host.StepSeconds(0.4f);
        Assert.Equal(saves + 1, m.Tutorial.SaveCount);
    }
}
