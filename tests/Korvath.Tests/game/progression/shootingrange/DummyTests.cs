/*
 * Runs short custom levels on the shooting range and checks when its dummies can be hit, how they
 * move and when an arrow points at them. Each test builds a RangeRun, swaps in its own levels,
 * starts the level and then steps the game frame by frame. CanBeHit serves as the sign that a
 * dummy stands, and StandUps counts how often it turns true. The levels have to be set before
 * StartLevel, because the slots' delays, loops and directions come from them.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace Korvath.Tests.game.progression.shootingrange;

/// <summary>The range's target dummies: standing up, their actions, going down and coming back, and the off-screen arrows.</summary>
public sealed class DummyTests
{
    // Counts the dummy's stand-ups (hittable again) while stepping.
    private static int StandUps(RangeRun run, DummyBrain dummy, float seconds, Action<int>? onFrame = null)
    {
        bool was = dummy.CanBeHit;
        // A dummy that is already up when counting begins counts as one stand-up, so the result
        // covers the current stand as well as later ones.
        int ups = was ? 1 : 0;
        // Time is turned into frames at 60 a second, as in RangeRun.Until, so 20 s become 1200
        // frames and a fraction of a frame is cut off.
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            run.Host.StepFrames(1);
            onFrame?.Invoke(i);
            // Only the change from down to up counts. The state is read once per frame, so a stand
            // lasting many frames still adds one.
            if (dummy.CanBeHit && !was)
                ups++;
            was = dummy.CanBeHit;
        }
        return ups;
    }

    [Fact]
    public void A_dummy_stands_up_after_its_spawn_delay_and_a_kill_puts_it_down_until_its_respawn()
    {
        using var run = new RangeRun();
        run.UseLevels(RangeRun.NewLevel(60, 50, RangeRun.Slot(0, DummyActionType.StaticWait, 3, spawnDelay: 1f, respawn: 1f, coolDown: 0.5f)));
        run.StartLevel();
        DummyBrain dummy = run.Dummy(0);
        // The shooter turns active 0.5 s after the level starts, so 0.5 s of the spawn delay remain.
        run.Seconds(0.3f);
        // Of the remaining 0.5 s only 0.3 s have passed, so the dummy must still be down.
        Assert.False(dummy.CanBeHit);
        Assert.True(run.Until(() => dummy.CanBeHit, 1f));
        Assert.Equal(0f, dummy.model!.localEulerAngles.X, 1);

        RangeRun.Shoot(dummy, head: false);
        Assert.False(dummy.CanBeHit);
        Assert.Equal(1, dummy.DeathCount);
        run.Seconds(0.3f);
        // 270 degrees is the same as -90: the dummy lies tipped over, where a standing one reads
        // 0.
        Assert.Equal(270f, dummy.model.localEulerAngles.X, 1);
        // Down for the respawn time, then the tip-up waits the cool-down and its own 0.25 s before it takes hits.
        run.Seconds(0.9f + 0.5f + 0.25f);
        // By now 0.3 + 1.65 = 1.95 s have passed since the kill, so the dummy has to become
        // hittable between 1.95 s and about 2.55 s after it.
        Assert.False(dummy.CanBeHit);
        Assert.True(run.Until(() => dummy.CanBeHit, 0.6f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_dummy_whose_action_ends_stands_up_at_most_its_loop_count_plus_one_times(int loops)
    {
        using var run = new RangeRun();
        // Nobody shoots here: the action lasts 0.3 s and its end puts the dummy down. The short
        // delays let all cycles finish well within the 20 s watched.
        run.UseLevels(RangeRun.NewLevel(60, 50, RangeRun.Slot(1, DummyActionType.Move, loops, spawnDelay: 0.1f, respawn: 0.3f, duration: 0.3f)));
        run.StartLevel();
        DummyBrain dummy = run.Dummy(1);
        int ups = StandUps(run, dummy, 20f);
        // The loop count gives the repeats after the first stand, so 0 loops mean one stand-up and
        // 2 loops mean three.
        Assert.Equal(loops + 1, ups);
        Assert.False(dummy.CanBeHit);
        // Going down at the end of an action raises DeathCount just as a kill does, so it matches
        // the number of stand-ups.
        Assert.Equal(loops + 1, dummy.DeathCount);
    }

    [Fact]
    public void A_moving_dummy_slides_to_its_slot_points_and_a_turning_one_leans_per_its_directions()
    {
        using var run = new RangeRun();
        run.UseLevels(RangeRun.NewLevel(60, 50,
            RangeRun.Slot(1, DummyActionType.Move, 2, spawnDelay: 0.1f, duration: 0.5f, directions: [DummyDirection.Left, DummyDirection.Right]),
            RangeRun.Slot(0, DummyActionType.Rotate, 1, spawnDelay: 0.1f, duration: 0.5f, directions: [DummyDirection.Right])));
        run.StartLevel();
        DummyBrain mover = run.Dummy(1), turner = run.Dummy(0);
        DummySlot slot = null!;
        foreach (DummySlot s in run.Slots.dummySlots)
            if (s.index == 1)
                slot = s;
        // Left and right on the range lie along world Z, with the left point at the lower value,
        // so the extremes of Z show how far the dummy slid.
        float left = slot.leftTransform!.position.Z, right = slot.rightTransform!.position.Z;
        float minZ = float.MaxValue, maxZ = float.MinValue, maxLean = 0f;
        Transform lean = turner.DummyCharacter!.characterMovement!.Model;
        // StandUps is used only to step 5 s with a callback per frame, and its count is dropped.
        // Both dummies live in the same host, so the turning one advances too.
        StandUps(run, mover, 5f, _ =>
        {
            float z = mover.transform.position.Z;
            minZ = Math.Min(minZ, z);
            maxZ = Math.Max(maxZ, z);
            float roll = lean.localEulerAngles.Z;
            // Angles above 180 are leans to the other side (350 is -10) and count as 0, so only a
            // lean in the positive direction can reach the expected 45.
            maxLean = Math.Max(maxLean, roll > 180f ? 0f : roll);
        });
        Assert.Equal(left, minZ, 1);
        Assert.Equal(right, maxZ, 1);
        Assert.Equal(45f, maxLean, 1);
    }

    [Fact]
    public void The_level_end_locks_the_dummies_down_even_with_a_respawn_pending()
    {
        using var run = new RangeRun();
        // The goal of 50 kills is out of reach, so the 2 s timer ends the level. The long respawn
        // keeps the dummy's return outstanding after the early kill.
        run.UseLevels(RangeRun.NewLevel(2, 50, RangeRun.Slot(0, DummyActionType.StaticWait, 5, spawnDelay: 0.1f, respawn: 1.5f)));
        run.StartLevel();
        DummyBrain dummy = run.Dummy(0);
        Assert.True(run.Until(() => dummy.CanBeHit, 1f));
        RangeRun.Shoot(dummy, head: false);
        Assert.True(run.Until(() => !run.Range.IsPlaying, 3f));
        // Zero needs both that the dummy is down when the count begins and that it stays down for
        // the next 3 s.
        Assert.Equal(0, StandUps(run, dummy, 3f));
    }

    [Fact]
    public void Off_screen_arrows_point_at_standing_dummies_out_of_view_only()
    {
        using var run = new RangeRun();
        // Slot 1 stands in the middle of the view; slot 5 is far to the left of it.
        run.UseLevels(RangeRun.NewLevel(60, 50,
            RangeRun.Slot(1, DummyActionType.StaticWait, 5, spawnDelay: 0.1f),
            RangeRun.Slot(5, DummyActionType.StaticWait, 5, spawnDelay: 0.1f)));
        run.StartLevel();
        DummyBrain middle = run.Dummy(1), side = run.Dummy(5);
        Assert.True(run.Until(() => middle.CanBeHit && side.CanBeHit, 2f));
        run.Host.StepFrames(2);
        ShootingRangeIndicatorController arrows = run.Ui.shootingRangeIndicatorController!;
        RectTransform middleArrow = arrows.PointerOf(middle)!, sideArrow = arrows.PointerOf(side)!;
        Assert.False(middleArrow.gameObject.activeSelf);
        Assert.True(sideArrow.gameObject.activeSelf);
        Vector3 at = sideArrow.transform.position;
        // One coordinate within half a pixel of a screen border is enough, because the arrow may
        // sit at any height on the left edge.
        Assert.True(at.X <= 0.5f || at.X >= Screen.width - 0.5f || at.Y <= 0.5f || at.Y >= Screen.height - 0.5f, "the arrow is not at the edge: " + at);
        Assert.True(at.X < Screen.width * 0.5f, "the arrow is not on the left: " + at);

        // A down dummy has no arrow; at the level end all are hidden.
        RangeRun.Shoot(side, head: false);
        run.Host.StepFrames(2);
        Assert.False(sideArrow.gameObject.activeSelf);
        run.Range.OnInGameExitButtonTapped();
        // After leaving, the lookup itself gives null, whereas during the level a hidden arrow was
        // still found and only its object was inactive.
        Assert.Null(arrows.PointerOf(middle));
    }
}
