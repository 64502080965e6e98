/*
 * Checks the player's animator and aim handler around a visit to the shooting range, and the
 * resting state of the range's dummies. The first test records the pose before entering, while
 * inside and after leaving, with and without the dual-weapon offer. The second only inspects the
 * dummies as the level set them up.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using Korvath.Engine;
using Korvath.Tests.game.progression.shootingrange;

namespace Korvath.Tests.game.combat.characters;

/// <summary>What the player's pose and aim do when it steps into the first level's shooting range and back out.</summary>
public sealed class RangePoseTests
{
    /// <summary>
    /// The run without the offer is the control: leaving the range must restore the earlier pose,
    /// not simply switch the dual one on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_range_drops_the_dual_pose_and_lets_the_body_tilt_and_leaving_takes_both_back(bool dualOffer)
    {
        using var run = new RangeRun();
        if (dualOffer)
            RewardedManager.Instance!.rewardDualWeaponContainer.ClaimRewarded();
        // The claimed offer reaches the animator through the frame updates, so the flag is read
        // only after stepping.
        run.Host.StepFrames(2);
        var aim = (PlayerIKHandler)run.Player.characterIKHandler!;
        Korvath.Engine.Animation.Animator animator = run.Player.characterAnimatorController!.animator!;
        Assert.Equal(dualOffer, animator.GetBool("IsDual"));

        run.Enter();
        Assert.False(animator.GetBool("IsDual"), "the dual pose stayed on in the range");
        Assert.False(aim.IsBodyLevel, "the body was held level at the range");

        run.Range.OnInGameExitButtonTapped();
        run.Host.StepFrames(2);
        Assert.False(run.Range.IsOpen);
        Assert.Equal(dualOffer, animator.GetBool("IsDual"));
        Assert.True(aim.IsBodyLevel, "the body still tilts after leaving the range");
    }

    [Fact]
    public void Every_range_dummy_carries_its_pose_driver_at_rest_with_no_animator_running()
    {
        using var run = new RangeRun();
        Assert.NotEmpty(run.Slots.dummySlots);
        for (int i = 0; i < run.Slots.dummySlots.Length; i++)
        {
            DummyCharacter dummy = run.Slots.dummySlots[i].dummyCharacter!;
            var pose = Assert.IsType<DummyAnimatorController>(dummy.characterAnimatorController);
            Assert.Same(dummy, pose.GetComponentInParent<DummyCharacter>());
            // Either form counts as not running: no animator at all, or one that is disabled.
            Assert.True(pose.animator is null || !pose.animator.enabled);
            Assert.Equal(System.Numerics.Vector3.Zero, pose.transform.localPosition);
        }
    }
}
