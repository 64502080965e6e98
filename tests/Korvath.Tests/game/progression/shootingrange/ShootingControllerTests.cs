/*
 * Plays the range's shooter through simulated touches and checks the firing, the crosshair and the
 * combo. Firing happens when a finger is lifted while the shooter is active; dragging moves the
 * crosshair, and whatever stands under it decides whether the range counts as aimed. Kills feed
 * the combo manager, whose grade appears on a badge. The last test measures that a running level
 * with one aimed dummy and one off-screen dummy allocates nothing per frame.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.UI;
using Korvath.Testing;

namespace Korvath.Tests.game.progression.shootingrange;

/// <summary>The range's shooter, crosshair and combo as the player uses them.</summary>
public sealed class ShootingControllerTests
{
    [Fact]
    public void Releasing_the_finger_fires_once_and_a_second_shot_within_0_2_seconds_spreads()
    {
        using var run = new RangeRun();
        run.UseLevels(RangeRun.NewLevel(60, 50, RangeRun.Slot(0, DummyActionType.StaticWait, 5)));
        run.StartLevel();

        // Held for 2 s: nothing until the release, then exactly one straight shot.
        run.Host.Input.PressTouch(new Vector2(270f, 300f));
        run.Seconds(2f);
        Assert.Equal(0, run.Shooter.ShotsFired);
        run.Host.Input.ReleaseTouch();
        run.Host.StepFrames(3);
        Assert.Equal(1, run.Shooter.ShotsFired);
        // LastSpread is the angle added to the latest shot. Exactly 0 means the shot went
        // straight, so no tolerance is used.
        Assert.Equal(0f, run.Shooter.LastSpread);

        // A quick second tap: it spreads within ±3 degrees.
        run.Tap(0.05f);
        // The second release follows the first by about 7 frames, or 0.12 s, which is inside the
        // 0.2 s window: 3 frames of waiting, 1 for the press, 3 for the hold.
        Assert.Equal(2, run.Shooter.ShotsFired);
        Assert.NotEqual(0f, run.Shooter.LastSpread);
        // The range includes 0, so the check before it is needed to show that the shot spread at
        // all.
        Assert.InRange(run.Shooter.LastSpread, -ShootingController.Deflection, ShootingController.Deflection);

        // After a pause the next shot is straight again.
        run.Seconds(0.3f);
        run.Tap(0.05f);
        Assert.Equal(3, run.Shooter.ShotsFired);
        Assert.Equal(0f, run.Shooter.LastSpread);
    }

    [Fact]
    public void A_touch_that_ended_before_the_shooter_was_active_fires_nothing()
    {
        using var run = new RangeRun();
        run.UseLevels(RangeRun.NewLevel(60, 50, RangeRun.Slot(0, DummyActionType.StaticWait, 5)));
        // StartLevel would wait until the shooter is active, which is too late for this case, so
        // its steps are made by hand and the tap falls into the countdown.
        run.Enter();
        run.Range.OnInGameStartButtonTapped();
        run.Tap(0.2f);
        Assert.True(run.Until(() => run.Shooter.isActive, 8f));
        // A remembered touch could also fire a little late, so half a second passes after
        // activation before the shots are counted.
        run.Seconds(0.5f);
        Assert.Equal(0, run.Shooter.ShotsFired);
    }

    [Fact]
    public void The_crosshair_follows_the_drag_inside_its_margins_and_turns_green_over_a_standing_dummy()
    {
        using var run = new RangeRun();
        run.UseLevels(RangeRun.NewLevel(60, 50, RangeRun.Slot(1, DummyActionType.StaticWait, 5, spawnDelay: 0.1f)));
        run.StartLevel();
        CrossHair cross = run.Hud.crossHair;
        RectTransform rect = cross.crossHairRect!;
        CrosshairMovementController mover = cross.crosshairMovementController!;
        var area = rect.transform.parent!.GetComponent<RectTransform>()!;
        // Screen pixels per canvas unit. At a scale of 0.5, a drag of 40 pixels would move the
        // crosshair by 80 units.
        float scale = Screen.width / area.rect.width;

        // A drag of 40 pixels moves it by 40 pixels' worth of canvas units.
        Vector2 start = rect.anchoredPosition;
        run.Host.Input.PressTouch(new Vector2(200f, 300f));
        run.Host.StepFrames(1);
        run.Host.Input.MoveTouch(new Vector2(240f, 300f));
        run.Host.StepFrames(1);
        // Only the finger's movement counts, from 200 to 240: the crosshair keeps its old position
        // plus that difference and does not jump to the finger.
        Assert.Equal(start.X + 40f / scale, rect.anchoredPosition.X, 1);

        // Far past every edge: held at the margins.
        run.Host.Input.MoveTouch(new Vector2(5000f, 5000f));
        run.Host.StepFrames(1);
        // Positions count from the centre of the area, so the limit is half its size less the
        // margin. With a width of 1000 and a margin of 100 the right limit is 400, and a left
        // margin of 100 gives -400.
        Assert.Equal(area.rect.width * 0.5f - mover.rightOffset, rect.anchoredPosition.X, 1);
        Assert.Equal(area.rect.height * 0.5f - mover.topOffset, rect.anchoredPosition.Y, 1);
        run.Host.Input.MoveTouch(new Vector2(-5000f, -5000f));
        run.Host.StepFrames(1);
        Assert.Equal(mover.leftOffset - area.rect.width * 0.5f, rect.anchoredPosition.X, 1);
        Assert.Equal(mover.bottomOffset - area.rect.height * 0.5f, rect.anchoredPosition.Y, 1);
        run.Host.Input.ReleaseTouch();
        run.Host.StepFrames(2);
        // The crosshair was left in the bottom left corner, away from the dummy, so it must not be
        // green before the aiming starts.
        Assert.False(cross.IsGreen);

        // Put over the dummy's chest: aimed and green; the dummy goes down and it is white again.
        DummyBrain dummy = run.Dummy(1);
        // A dummy that is down does not count as a target, so the aim is tested only once it
        // stands.
        Assert.True(run.Until(() => dummy.CanBeHit, 2f));
        run.AimAt(dummy.transform.position + new Vector3(0f, 1.1f, 0f));
        Assert.True(run.Range.IsAimOnDummy);
        Assert.True(cross.IsGreen);
        RangeRun.Shoot(dummy, head: false);
        // The aim is renewed as frames run, so the fallen dummy stops counting as aimed only after
        // stepping.
        run.Host.StepFrames(2);
        Assert.False(run.Range.IsAimOnDummy);
        Assert.False(cross.IsGreen);
    }

    [Fact]
    public void A_released_shot_at_the_crosshair_knocks_the_aimed_dummy_down_and_counts_a_combo_hit()
    {
        using var run = new RangeRun();
        run.UseLevels(RangeRun.NewLevel(60, 50, RangeRun.Slot(1, DummyActionType.StaticWait, 5, spawnDelay: 0.1f, kill: 10)));
        run.StartLevel();
        DummyBrain dummy = run.Dummy(1);
        Assert.True(run.Until(() => dummy.CanBeHit, 2f));
        Vector2 chest = run.AimAt(dummy.transform.position + new Vector3(0f, 1.1f, 0f));
        // The finger goes down and up on the same spot without a drag, so the crosshair stays on
        // the chest and the shot goes there.
        run.Tap(0.05f, chest);
        // The kill may come some frames after the release, so it is awaited for up to 1.5 s and
        // not expected at once.
        Assert.True(run.Until(() => run.Range.KillCount == 1, 1.5f), "the shot did not knock the dummy down");
        Assert.Equal(10, run.Range.EarnedFromKill);
        Assert.Equal(1, ShootingRangeComboManager.Current!.CurrentComboCount);
        run.Seconds(0.15f);
        // The hit mark is fully visible 0.15 s after the kill and gone 0.6 s later.
        Assert.Equal(1f, run.Hud.crossHair.damageFeedBackCanvasGroup!.alpha, 1);
        run.Seconds(0.6f);
        Assert.Equal(0f, run.Hud.crossHair.damageFeedBackCanvasGroup.alpha, 1);
    }

    /// <summary>
    /// The grades sit at 3, 5, 8 and 12 hits, and from 12 on every multiple of 3 is marvelous
    /// again. That 9 gives None shows that the rule does not hold before 12, while 4 and 13 show
    /// that a grade does not last into the next hit.
    /// </summary>
    [Theory]
    [InlineData(1, ComboType.None)]
    [InlineData(3, ComboType.Good)]
    [InlineData(4, ComboType.None)]
    [InlineData(5, ComboType.Perfect)]
    [InlineData(8, ComboType.Fantastic)]
    [InlineData(9, ComboType.None)]
    [InlineData(12, ComboType.Marvelous)]
    [InlineData(13, ComboType.None)]
    [InlineData(15, ComboType.Marvelous)]
    [InlineData(18, ComboType.Marvelous)]
    [InlineData(21, ComboType.Marvelous)]
    public void Combo_grades_show_at_their_counts_and_marvelous_at_every_later_multiple_of_3(int hits, ComboType grade)
    {
        using var run = new RangeRun();
        ShootingRangeComboManager combo = ShootingRangeComboManager.Current!;
        ShootingRangeComboUIController badge = combo.shootingRangeComboUIController!;
        combo.ResetCombo();
        for (int i = 0; i < hits; i++)
            combo.IncreaseCombo();
        Assert.Equal(grade, combo.LastGrade);
        // With no grade at the last hit, the badge may still hold an earlier one, so it is checked
        // only for graded counts.
        if (grade == ComboType.None)
            return;
        Assert.Equal(grade, badge.Shown);
        run.Seconds(0.4f);
        // The badge is fully shown 0.4 s after the hit and faded out by 2.4 s.
        Assert.Equal(1f, badge.image!.alpha, 2);
        run.Seconds(2f);
        Assert.Equal(0f, badge.image.alpha, 2);
    }

    [Fact]
    public void The_combo_resets_at_the_level_end()
    {
        using var run = new RangeRun();
        // One second and an unreachable goal let the timer end the level, and the combo is raised
        // by hand, so no kill is involved.
        run.UseLevels(RangeRun.NewLevel(1, 50, RangeRun.Slot(0, DummyActionType.StaticWait, 5)));
        run.StartLevel();
        ShootingRangeComboManager.Current!.IncreaseCombo();
        ShootingRangeComboManager.Current.IncreaseCombo();
        Assert.True(run.Until(() => !run.Range.IsPlaying, 3f));
        Assert.Equal(0, ShootingRangeComboManager.Current.CurrentComboCount);
    }

    [Fact]
    public void Aiming_and_the_arrows_allocate_nothing_per_frame_while_a_level_runs()
    {
        using var run = new RangeRun();
        // The level (120 s) and the actions (200 s) outlast the measurement of 120 frames, so no
        // dummy goes down and no level ends inside it. Slot 5 is out of view, which keeps an arrow
        // at work beside the aiming.
        run.UseLevels(RangeRun.NewLevel(120, 50,
            RangeRun.Slot(1, DummyActionType.StaticWait, 5, spawnDelay: 0.1f, duration: 200f),
            RangeRun.Slot(5, DummyActionType.StaticWait, 5, spawnDelay: 0.1f, duration: 200f)));
        run.StartLevel();
        DummyBrain dummy = run.Dummy(1);
        Assert.True(run.Until(() => dummy.CanBeHit && run.Dummy(5).CanBeHit, 2f));
        run.AimAt(dummy.transform.position + new Vector3(0f, 1.1f, 0f));
        // The level timer makes each second's text once and keeps it; a first count would show those texts here.
        run.Hud.countDown!.Pause();
        run.Seconds(1.5f);
        // The window opens after a full collection (AllocationWindow.Settle): what the runtime drops then and the
        // game makes again is counted; a collection inside it is the runtime's work and the window is measured again.
        AllocationWindow.Result aiming = AllocationWindow.Frames(run.Host, 120);
        // If the aim had slipped off the dummy, the zero below would say nothing about aiming.
        Assert.True(run.Range.IsAimOnDummy);
        Assert.True(aiming.Bytes == 0, "120 frames of aiming: " + aiming);
    }
}
