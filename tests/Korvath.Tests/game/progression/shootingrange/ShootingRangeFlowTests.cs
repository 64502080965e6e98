/*
 * Follows a whole visit to the shooting range, from stepping onto its zone to leaving with the
 * earnings. The start button swaps the gun and runs the countdown, then the timed level ends in a
 * success panel when the goal is met or a fail panel when time runs out. Earnings of cleared
 * levels add up in TotalEarned, and leaving pays them out as pickups. Many checks come in pairs
 * just before and just after an expected moment, so changed delays in the game show up here.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Engine.Persistence;

namespace Korvath.Tests.game.progression.shootingrange;

/// <summary>The range's flow in the first level: entering, the start screen, the countdown, the level, the panels and leaving.</summary>
public sealed class ShootingRangeFlowTests
{
    [Fact]
    public void Standing_in_the_range_zone_switches_to_the_range_camera_and_shows_the_start_screen_after_the_blend()
    {
        using var run = new RangeRun();
        Assert.False(run.Range.IsOpen);
        Assert.NotNull(run.Level.Cameras.fpsCamera);
        // Enter is not used, because it would wait past the moment between the range opening and
        // its start screen, which is what this test looks at.
        run.Player.Teleport(run.Zone.transform.position);
        Assert.True(run.Until(() => run.Range.IsOpen, 5f));
        Assert.Same(run.Level.Cameras.fpsCamera, run.Level.Cameras.mainCameraBrain!.ActiveCamera);
        Assert.False(run.Hud.buttonPart!.activeSelf);
        run.Seconds(1.2f);
        // The start screen is still hidden after 1.2 s and shown after 1.5 s, so the end of the
        // camera blend must fall between the two.
        Assert.False(run.Hud.buttonPart.activeSelf);
        run.Seconds(0.3f);
        Assert.True(run.Hud.buttonPart.activeSelf);
        Assert.True(run.Hud.isOpened);
        Assert.Equal("LEVEL 1", run.Hud.levelText!.text);
        Assert.Equal("2", run.Hud.nextLevelText!.text);
        // The player cannot walk while the range is open; leaving has to turn movement on again.
        Assert.False(run.Player.characterMovement!.enabled);
    }

    [Fact]
    public void The_start_button_brings_the_range_pistol_and_a_3_2_1_0_countdown_then_the_timed_level()
    {
        using var run = new RangeRun();
        run.UseLevels(RangeRun.NewLevel(20, 3, RangeRun.Slot(0, DummyActionType.StaticWait, 3)));
        run.Enter();
        WeaponTypes before = WeaponChanger.LastRanged;
        // If the player already held the range's pistol, the later check for it would pass without
        // any swap.
        Assert.NotEqual(WeaponTypes.PolygonPistol, before);
        Assert.Equal("00:20", run.Hud.countDown!.text!.text);

        // The click goes through the button's own onClick, so its wiring to the range is tested
        // too, which StartLevel skips.
        run.Hud.buttonPart!.GetComponentInChildren<Korvath.Engine.UI.Button>()!.onClick.Invoke();
        Assert.Equal(WeaponTypes.PolygonPistol, WeaponChanger.LastRanged);
        Assert.False(run.Hud.buttonPart.activeSelf);
        IntroCountDown intro = run.Hud.introCountDown!;
        Assert.True(intro.IsOpened);

        // The badge slides in for 1 s, then 3, 2, 1 and 0 show a second each.
        var shown = new List<string>();
        bool finished = false;
        intro.Subscribe(() => finished = true);
        // The loop stops at 360 frames, or 6 s, if the countdown never finishes; it should need
        // about 5 s.
        for (int frame = 0; frame < 60 * 6 && !finished; frame++)
        {
            run.Host.StepFrames(1);
            // A number is recorded only when it differs from the last one, so the 60 or so frames
            // showing 3 add a single entry. Nothing is recorded while the countdown is closed.
            if (intro.IsOpened && (shown.Count == 0 || shown[^1] != intro.Shown))
                shown.Add(intro.Shown);
        }
        Assert.True(finished);
        Assert.Equal(["3", "2", "1", "0"], shown);
        Assert.True(run.Range.IsPlaying);
        // The level already runs, but the shooter follows 0.5 s later, so it is still off here and
        // on after 0.55 s.
        Assert.False(run.Shooter.isActive);
        run.Seconds(0.55f);
        Assert.True(run.Shooter.isActive);
        Assert.True(run.Hud.crossHair.IsOpened);

        // The level timer runs: after 2 s it reads 18 seconds or so.
        run.Seconds(2f);
        // About 2.55 s of the 20 s have gone, which leaves some 17.45 s; the range allows for
        // rounding and stray frames.
        Assert.InRange(run.Hud.countDown.remainedDurationSeconds, 17f, 18.6f);
    }

    [Fact]
    public void A_cleared_level_counts_its_earnings_into_the_total_and_a_failed_one_earns_nothing()
    {
        using var run = new RangeRun();
        // The first level is cleared by two kills. The second needs five within 3 s, so a single
        // kill leaves it to fail.
        run.UseLevels(
            RangeRun.NewLevel(20, 2, RangeRun.Slot(0, DummyActionType.StaticWait, 5, kill: 10, hs: 5, respawn: 0.2f, coolDown: 0f),
                RangeRun.Slot(2, DummyActionType.StaticWait, 5, kill: 20, hs: 7)),
            RangeRun.NewLevel(3, 5, RangeRun.Slot(0, DummyActionType.StaticWait, 5, kill: 10, hs: 5)));
        run.StartLevel();
        DummyBrain first = run.Dummy(0), second = run.Dummy(2);
        Assert.True(run.Until(() => first.CanBeHit && second.CanBeHit, 2f));
        RangeRun.Shoot(first, head: true);
        Assert.Equal(1, run.Range.KillCount);
        Assert.Equal(1, run.Range.HsCount);
        Assert.Equal(1, run.Ui.HeadShotTextsShown);
        Assert.Equal("1/2", run.Hud.killCount!.text);
        RangeRun.Shoot(second, head: false);
        // The second kill reaches the goal and ends the level within the call itself, with no
        // frame stepped.
        Assert.False(run.Range.IsPlaying);

        StepPanelController success = run.Ui.successPanelController!;
        run.Seconds(0.9f);
        // The panel opens about 1 s after the level ends: closed at 0.9 s, open at 1.1 s.
        Assert.False(success.isOpened);
        run.Seconds(0.2f);
        Assert.True(success.isOpened);
        Assert.Equal("2 Destroyed puppets", success.kills!.text);
        Assert.Equal("1 Headshots", success.headShots!.text);
        // The total starts at 0 and counts up on the panel, so the final amounts are read 3 s
        // later.
        Assert.Equal("<sprite name=Coin>0", success.totalEarns!.text);
        run.Seconds(3f);
        // The kills pay 10 + 20 = 30. Only the first was a head shot, which adds its 5, while the
        // second slot's 7 stay unpaid, so the total is 35.
        Assert.Equal("<sprite name=Coin>30", success.fromKills!.text);
        Assert.Equal("<sprite name=Coin>5", success.fromHeadShots!.text);
        Assert.Equal("<sprite name=Coin>0", success.fromPreviousEarnings!.text);
        Assert.Equal("<sprite name=Coin>35", success.totalEarns.text);
        Assert.Equal(35, run.Range.TotalEarned);
        // Clearing a level moves the index on, from 0 to 1.
        Assert.Equal(1, run.Range.CurrentLevelIndex);

        // The next level: one kill, then the 3 s timer runs out; the kill is not paid.
        run.Ui.OnGoNextStepButtonClicked();
        // The next level starts straight from the panel, with no second press of the start button,
        // but the wait still covers a full countdown.
        Assert.True(run.Until(() => run.Range.IsPlaying, 8f));
        Assert.Equal("LEVEL 2", run.Hud.levelText!.text);
        // Both levels use slot 0, so this is the same dummy object as before, standing up again.
        Assert.True(run.Until(() => first.CanBeHit, 2f));
        RangeRun.Shoot(first, head: false);
        StepPanelController fail = run.Ui.failPanelController!;
        Assert.True(run.Until(() => fail.isOpened, 5f));
        run.Seconds(3f);
        // A failed level reports no kills although one was made, and the total keeps the 35 from
        // before.
        Assert.Equal("0 Destroyed puppets", fail.kills!.text);
        Assert.Equal("0 Headshots", fail.headShots!.text);
        Assert.Equal("<sprite name=Coin>35", fail.fromPreviousEarnings!.text);
        Assert.Equal("<sprite name=Coin>35", fail.totalEarns!.text);
        // Failing leaves the index alone, so trying again plays level 2 once more.
        Assert.Equal(1, run.Range.CurrentLevelIndex);

        // Trying again replays the same level.
        run.Ui.OnTryAgainButtonClicked();
        Assert.True(run.Until(() => run.Range.IsPlaying, 8f));
        Assert.Equal("LEVEL 2", run.Hud.levelText.text);
    }

    /// <summary>
    /// The payout is held between 0 and 30: 12 stays 12, 100 becomes 30 and -5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(12, 12)]
    [InlineData(30, 30)]
    [InlineData(100, 30)]
    [InlineData(-5, 0)]
    public void The_payout_pops_at_most_30_pieces(int payout, int pieces) =>
        Assert.Equal(pieces, ShootingRangeManager.PayoutPieces(payout));

    [Fact]
    public void Leaving_pops_the_visits_earnings_as_pickups_gives_the_old_gun_back_and_frees_the_player()
    {
        using var run = new RangeRun();
        // One kill clears the level and pays 12. That is below the limit of 30, so every coin
        // should become a piece of its own.
        run.UseLevels(RangeRun.NewLevel(20, 1, RangeRun.Slot(0, DummyActionType.StaticWait, 5, kill: 12, hs: 0)));
        run.Player.weaponChanger!.ChangeWeapon(WeaponTypes.Shotgun);
        run.StartLevel();
        Assert.True(run.Until(() => run.Dummy(0).CanBeHit, 2f));
        RangeRun.Shoot(run.Dummy(0), head: false);
        Assert.True(run.Until(() => run.Ui.successPanelController!.isOpened, 3f));
        // The total is complete as soon as the panel opens; only the numbers shown on it count up.
        Assert.Equal(12, run.Range.TotalEarned);

        // Pieces that already lie in the level are counted first, so that only the difference is
        // put down to the payout.
        int before = ActivePieces();
        run.Ui.OnLeaveRangeButtonClicked();
        Assert.False(run.Range.IsOpen);
        Assert.Equal(WeaponTypes.Shotgun, WeaponChanger.LastRanged);
        // Away from the landing spots, so no piece is picked up before it is counted.
        run.Player.Teleport(run.Zone.transform.position + new System.Numerics.Vector3(12f, 0f, 0f));
        run.Seconds(1.2f);
        // After 1.2 s neither the pieces nor the player's movement is back. Movement returns by
        // 1.5 s, and all 12 pieces are out by 2.3 s.
        Assert.Equal(before, ActivePieces());
        Assert.False(run.Player.characterMovement!.enabled);
        run.Seconds(0.3f);
        Assert.True(run.Player.characterMovement.enabled);
        run.Seconds(0.8f);
        Assert.Equal(before + 12, ActivePieces());
        // The paid total is cleared, so a later visit cannot pay it again.
        Assert.Equal(0, run.Range.TotalEarned);
        Assert.NotSame(run.Level.Cameras.fpsCamera, run.Level.Cameras.mainCameraBrain!.ActiveCamera);
    }

    [Fact]
    public void Leaving_from_the_start_screen_keeps_the_gun_the_player_had()
    {
        using var run = new RangeRun();
        run.Player.weaponChanger!.ChangeWeapon(WeaponTypes.Shotgun);
        run.Enter();
        // The start button was never tapped, so the gun was not swapped and leaving must not
        // change it.
        run.Range.OnInGameExitButtonTapped();
        Assert.False(run.Range.IsOpen);
        Assert.Equal(WeaponTypes.Shotgun, WeaponChanger.LastRanged);
    }

    [Fact]
    public void The_hints_show_in_the_first_level_only_and_the_flag_is_stored_at_once()
    {
        using var run = new RangeRun();
        // The hints depend on this stored key, so the test is only valid if it is missing at the
        // start.
        Assert.False(Preferences.HasKey(ShootingRangeOnBoarding.PrefKey));
        run.UseLevels(RangeRun.NewLevel(2, 5, RangeRun.Slot(0, DummyActionType.StaticWait, 5)));
        ShootingRangeOnBoarding hints = run.Range.shootingRangeOnBoarding!;
        run.StartLevel();
        Assert.True(hints.parent!.activeSelf);
        Assert.True(hints.dragToMove!.activeSelf);
        // The flag is set by hand and the hints switch at once. No frame is stepped in between,
        // since the game's own aim check could overwrite the flag.
        run.Range.IsAimOnDummy = true;
        Assert.True(hints.releaseToShoot!.activeSelf);
        Assert.False(hints.dragToMove.activeSelf);
        run.Range.IsAimOnDummy = false;
        Assert.True(hints.dragToMove.activeSelf);

        Assert.True(run.Until(() => run.Ui.failPanelController!.isOpened, 5f));
        Assert.False(hints.parent.activeSelf);
        // The first level was lost, yet the flag is stored: reaching its end is enough, and the
        // retry shows no hints.
        Assert.Equal(1, Preferences.GetInt(ShootingRangeOnBoarding.PrefKey));
        run.Ui.OnTryAgainButtonClicked();
        Assert.True(run.Until(() => run.Range.IsPlaying, 8f));
        Assert.False(hints.parent.activeSelf);
    }

    /// <summary>
    /// Unlike other searches in these tests, this one does not ask for inactive objects. Callers
    /// compare two counts and do not rely on the number itself.
    /// </summary>
    private static int ActivePieces() => EngineObject.FindObjectsByType<WorldCurrency>().Length;
}
