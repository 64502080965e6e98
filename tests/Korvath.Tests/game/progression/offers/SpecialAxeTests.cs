/*
 * Follows the special axe offer through its life: it appears in the world, the player stands on
 * it, the popup grants it, it runs out, and its daily count outlives a restart. The tests load the
 * level through OffersRun and act on the parts held by the manager's axe container. MakeShowAble
 * makes the first axe appear, and StandOnAxe then moves the player there and waits for the popup.
 * Runs on the same data folder share their saves, which the restart test relies on.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedAxe;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Tests.framework.boot;
using Korvath.Tests.game.services.ads;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.progression.offers;

public sealed class SpecialAxeTests
{
    /// <summary>
    /// Reads the persisted choice, so the checks see which weapon is recorded as equipped and not
    /// just which model shows.
    /// </summary>
    private static WeaponTypes Melee => PersistManager.Instance!.LastEquippedMeleeWeapon;

    /// <summary>
    /// Needs the axe to be up already and fails at once if it is not. Waiting for ButtonsEnabled as
    /// well as isOpened means that the returned popup is ready for a tap.
    /// </summary>
    private static RewardedAxePopUp StandOnAxe(OffersRun run)
    {
        RewardedSpecialAxe axe = run.Offers.rewardAxeContainer.rewardedSpecialAxe!;
        Assert.True(axe.isOpened);
        run.Teleport(axe.transform.position);
        RewardedAxePopUp popup = run.Offers.rewardAxeContainer.rewardedAxePopUp!;
        Assert.True(run.Host.RunUntil(() => popup.isOpened && popup.ButtonsEnabled, 120));
        return popup;
    }

    [Fact]
    public void The_first_axe_comes_after_the_first_upgrade_shop_close_with_a_camera_shot_is_free_and_lasts_15_seconds()
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path, everRespawned: true);
        RewardAxeContainer container = run.Offers.rewardAxeContainer;
        RewardedAxeController controller = container.rewardedAxeController!;
        // Being a returning player is not enough: 20 seconds pass without an axe, and it comes
        // after MakeShowAble.
        run.Host.StepSeconds(20f);
        Assert.False(container.rewardedSpecialAxe!.isOpened);

        // The upgrade shop has closed for the first time.
        controller.MakeShowAble();
        run.Host.StepFrames(3);
        Assert.True(container.rewardedSpecialAxe.isOpened);
        Assert.True(Preferences.HasKey(RewardedAxeController.EverShowedKey));
        // The nearest slot to the player at the start.
        Assert.Equal(controller.rewardedTransformSlots[0].position, container.rewardedSpecialAxe.transform.position);
        // After three frames the camera look may be running or still queued, so either one counts.
        Assert.True(CameraManager.Instance!.IsCameraLooking || CameraManager.Instance.QueuedLooks > 0);

        RewardedAxePopUp popup = StandOnAxe(run);
        // The first axe is free, so there is no ticket button, and the rewarded button grants it
        // although this run has no ad adapter. The absent not-ready toast further down confirms
        // it. The duration text is 15 / 60 = 0.25 minutes.
        Assert.False(popup.ticketButton!.gameObject.activeSelf);
        Assert.Equal("0.25 min", popup.durationText!.text);
        popup.OnRewardedButtonClicked();
        run.Host.StepFrames(2);
        Assert.True(container.isActive);
        Assert.Equal(WeaponTypes.SpecialAxe, Melee);
        Assert.Equal(1, controller.GetTookTime());
        Assert.True(Preferences.GetInt(PlayerPrefKeys.FirstAxeTaken) == 1);
        Assert.True(container.rewardedAxeButton!.IsOpened);
        Assert.False(container.rewardedSpecialAxe.isOpened);
        Assert.True(run.Player.weaponChanger!.TryGetEntry(WeaponTypes.SpecialAxe, out var held) && held.Weapon!.gameObject.activeSelf);
        Assert.False(Toasts.Showing(AdsManager.NotReadyText));

        // While it is in the hand no world axe shows.
        run.Host.StepSeconds(14f);
        Assert.Equal(WeaponTypes.SpecialAxe, Melee);
        Assert.False(container.rewardedSpecialAxe.isOpened);
        // 14 and 1.5 seconds add up to 15.5, so the axe is checked shortly before and shortly
        // after its 15 seconds end.
        run.Host.StepSeconds(1.5f);
        Assert.Equal(WeaponTypes.Wrap, Melee);
        Assert.False(container.isActive);
        Assert.False(held.Weapon.gameObject.activeSelf);

        // Shown again a hidden phase later; now the axe costs an ad or a ticket, and without either nothing is granted.
        Assert.True(run.Host.RunUntil(() => container.rewardedSpecialAxe.isOpened, 12 * 60));
        popup = StandOnAxe(run);
        Assert.True(popup.ticketButton!.gameObject.activeSelf);
        // Both ways of paying are tried before the check, so a grant by either one would make the
        // container active and fail the test.
        popup.OnRewardedButtonClicked();
        popup.OnTicketButtonClicked();
        run.Host.StepFrames(3);
        Assert.False(container.isActive);
        Assert.True(Toasts.Showing(AdsManager.NotReadyText));
        Assert.Equal(WeaponTypes.Wrap, Melee);

        // The popup keeps the axe up past its shown time; leaving closes it and the axe sinks.
        run.Host.StepSeconds(6f);
        Assert.True(container.rewardedSpecialAxe.isOpened);
        run.Teleport(run.Player.transform.position + new Vector3(6f, 0f, 0f));
        run.Host.StepSeconds(1.5f);
        Assert.False(popup.isOpened);
        Assert.False(container.rewardedSpecialAxe.isOpened);
    }

    [Fact]
    public void The_daily_cap_persists_across_a_restart_and_refreshes_a_day_later()
    {
        using var folder = new DataFolder();
        // The braces dispose the first run before the next one opens the same folder, so the
        // second run starts from what was saved.
        using (var run = new OffersRun(folder.Path, everRespawned: true))
        {
            RewardAxeContainer container = run.Offers.rewardAxeContainer;
            container.rewardedAxeController!.MakeShowAble();
            run.Host.StepFrames(3);
            StandOnAxe(run).OnRewardedButtonClicked();
            run.Host.StepFrames(2);
            Assert.Equal(WeaponTypes.SpecialAxe, Melee);
            // The game ends with the special axe in the hand.
        }

        using (var run = new OffersRun(folder.Path, everRespawned: true))
        {
            RewardAxeContainer container = run.Offers.rewardAxeContainer;
            // The count survives the restart but the weapon does not: the special axe was in the
            // hand when the run ended, and the new run starts with Wrap.
            Assert.Equal(1, container.rewardedAxeController!.GetTookTime());
            Assert.Equal(WeaponTypes.Wrap, Melee);
            // One take is already recorded, so a cap of 1 is reached. The respawn that follows
            // would otherwise bring the axe.
            OffersRun.Remote.specialAxeRemoteSettings.maximumTakeCountPerDay = 1;
            run.Player.HandleTeleport();
            run.Host.StepSeconds(3f);
            Assert.False(container.rewardedSpecialAxe!.isOpened);
            Assert.False(container.rewardedAxeController.IsLogicEnabled);
        }

        // A day and a half passes both a midnight and a full 24 hours, so the count is due for a
        // refresh under either way of measuring a day.
        Clock.Set(Clock.UtcNow.AddDays(1.5));
        try
        {
            using var run = new OffersRun(folder.Path, everRespawned: true);
            RewardAxeContainer container = run.Offers.rewardAxeContainer;
            Assert.Equal(0, container.rewardedAxeController!.GetTookTime());
            // The cap is the same as in the run before. What differs is the count, now 0, so the
            // same respawn brings the axe.
            OffersRun.Remote.specialAxeRemoteSettings.maximumTakeCountPerDay = 1;
            run.Player.HandleTeleport();
            run.Host.StepFrames(3);
            Assert.True(container.rewardedSpecialAxe!.isOpened);
        }
        finally
        {
            // The clock is set through a static call and outlives the host, so it is restored even
            // when a check fails. The run is disposed at the end of the try block, before this
            // line. The cast names the overload that takes a function.
            Clock.Set((Func<DateTime>?)null);
        }
    }

    [Fact]
    public void Entering_a_stage_gives_the_old_weapon_back_hides_the_axe_and_a_respawn_brings_it_one_frame_later()
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path, everRespawned: true);
        RewardAxeContainer container = run.Offers.rewardAxeContainer;
        container.rewardedAxeController!.MakeShowAble();
        run.Host.StepFrames(3);
        StandOnAxe(run).OnRewardedButtonClicked();
        run.Host.StepFrames(2);
        Assert.Equal(WeaponTypes.SpecialAxe, Melee);

        // The stage entry ends the reward within two frames, long before its 15 seconds are over.
        run.Offers.OnStageDoorPassed();
        run.Host.StepFrames(2);
        Assert.Equal(WeaponTypes.Wrap, Melee);
        Assert.False(container.isActive);
        Assert.False(container.rewardedAxeButton!.IsOpened);
        // Twenty seconds are long enough to show that the axe is locked out and not just between
        // two appearances. The respawn below ends that state.
        run.Host.StepSeconds(20f);
        Assert.False(container.rewardedSpecialAxe!.isOpened);
        Assert.True(container.rewardedAxeController.IsLogicLocked);

        run.Player.HandleTeleport();
        run.Host.StepFrames(3);
        Assert.True(container.rewardedSpecialAxe.isOpened);
    }

    [Fact]
    public void The_slot_nearest_the_player_is_used_and_the_first_of_a_tie()
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path);
        RewardedAxeController controller = run.Offers.rewardAxeContainer.rewardedAxeController!;
        Vector3 player = run.Player.transform.position;
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        a.position = player + new Vector3(3f, 0f, 0f);
        b.position = player + new Vector3(-3f, 0f, 0f);
        c.position = player + new Vector3(10f, 0f, 0f);
        // The farthest slot comes first, so taking the first entry would fail. Slots a and b are
        // both 3 m away and a stands before b, so a wins the tie.
        controller.rewardedTransformSlots = [c, a, b];
        Assert.Equal(a.position, controller.NearestSlot());
        controller.rewardedTransformSlots = [];
        // An empty list yields the zero vector instead of an exception.
        Assert.Equal(Vector3.Zero, controller.NearestSlot());
    }
}
