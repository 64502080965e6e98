/*
 * Covers the two offers tied to a stage: the second gun, offered on entry after enough deaths, and
 * the med kit, which rises when health is low. OnStageDoorPassed starts them and
 * Player.HandleTeleport, the respawn, ends them, so the tests place these calls around the state
 * they check. The remote flag and the death count are set before the stage entry that depends on
 * them. The med kit tests write health directly and lock regeneration so that the value holds.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedAxe;
using _Game.Scripts.Scripts_Korvath.RewardedSystem.RewardedDualWeapon;
using _Game.Scripts.Scripts_Korvath.RewardedSystem.RewardedMedKit;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Persistence;
using Korvath.Engine.Rendering;
using Korvath.Tests.framework.boot;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.progression.offers;

public sealed class StageOffersTests
{
    // Far from the cast, so nothing is in attack range.
    private static readonly Vector3 Quiet = new(-20f, 0f, -20f);

    /// <summary>
    /// With the flag off even 5 deaths show nothing. With it on, 1 death is too few and 2 are
    /// enough, which puts the limit at 2.
    /// </summary>
    [Theory]
    [InlineData(false, 5, false)]
    [InlineData(true, 1, false)]
    [InlineData(true, 2, true)]
    public void The_dual_weapon_shows_on_stage_entry_only_with_its_remote_flag_and_after_enough_deaths(bool enabled, int deaths, bool shows)
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path);
        OffersRun.Remote.dualWeaponRemoteSettings.isEnabledRwr = enabled;
        // The controller gets the number of deaths from a replaceable function, so the test can
        // choose it without killing the player.
        RewardedDualWeaponController.DeathCount = () => deaths;
        RewardDualWeaponContainer container = run.Offers.rewardDualWeaponContainer;

        run.Offers.OnStageDoorPassed();
        // The button comes with a delay: it is still closed at 0.3 seconds in all three cases, and
        // by 0.9 seconds it is open if it is going to show.
        run.Host.StepSeconds(0.3f);
        Assert.False(container.rewardedDualWeaponButton!.IsOpened);
        run.Host.StepSeconds(0.6f);
        Assert.Equal(shows, container.rewardedDualWeaponButton.IsOpened);
        Assert.Equal(shows, container.rewardedDualWeaponController!.IsLogicEnabled);
    }

    [Fact]
    public void The_dual_weapon_gives_a_second_gun_until_the_respawn_and_its_daily_count_persists()
    {
        using var folder = new DataFolder();
        using (var run = new OffersRun(folder.Path))
        {
            OffersRun.Remote.dualWeaponRemoteSettings.isEnabledRwr = true;
            RewardedDualWeaponController.DeathCount = () => 2;
            RewardDualWeaponContainer container = run.Offers.rewardDualWeaponContainer;
            RewardedDualWeaponButton button = container.rewardedDualWeaponButton!;
            run.Offers.OnStageDoorPassed();
            run.Host.StepSeconds(1.5f);
            // The text gives the takes left over the daily cap, so 99/99 becomes 98/99 after one
            // claim. GetTookTime counts the other way, from 0 to 1.
            Assert.Equal("99/99", button.tookText!.text);
            Assert.Equal(1f, button.fillImage!.fillAmount);
            // No countdown: the button stays.
            run.Host.StepSeconds(20f);
            Assert.True(button.IsOpened);

            button.OnButtonClicked();
            RewardedDualWeaponPopUp popup = container.rewardedDualWeaponPopUp!;
            run.Host.StepSeconds(0.5f);
            // This run has no ad adapter, so the bypass is what lets the rewarded button grant
            // anything. It must be set before the tap.
            AdsManager.Instance!.byPassRewarded = true;
            popup.OnRewardedButtonClicked();
            run.Host.StepSeconds(0.5f);
            Assert.True(container.isActive);
            Assert.True(run.Player.isDualShootingActive);
            // The twin is reached through the equipped gun's dualWeapon. It must also name the
            // player as its character, not merely be visible.
            var gun = Assert.IsAssignableFrom<RangedWeapon>(run.Player.currentEquippedWeapon);
            var twin = Assert.IsAssignableFrom<RangedWeapon>(gun.dualWeapon);
            Assert.True(twin.gameObject.activeInHierarchy, "the off-hand twin shows");
            Assert.Same(run.Player, twin.ArmoredCharacter);
            Assert.False(button.IsOpened);
            Assert.False(popup.isOpened);
            Assert.Equal("98/99", container.rewardedDualWeaponController!.GetTookTimeText());
            Assert.True(Preferences.HasKey(PlayerPrefKeys.isFirstDoubleGunUsed));

            // In a fight the twin fires between the gun's own shots, on the player's bullet layer, and its bullets hit.
            DummyEnemy[] dummies = EngineObject.FindObjectsByType<DummyEnemy>();
            // Asleep or awake: a camp enemy wakes once the player comes near.
            Enemy grunt = Array.Find(EngineObject.FindObjectsByType<Enemy>(true), e => e.isAlive && e is not Boss
                && Array.TrueForAll(dummies, d => Vector3.Distance(d.transform.position, e.transform.position) > 15f))!;
            // A respawn ends the dual weapon, so the player gets enough health to outlast the
            // fight.
            run.Player.characterHealthController!.SetHealth(1_000_000);
            // The chosen enemy has no dummy within 15 m, so 5 m away from it the player should
            // fight an enemy and not a practice target.
            run.Teleport(grunt.transform.position + new Vector3(0f, 0f, -5f));
            run.Player.SetForWar(true);
            Assert.True(run.Host.RunUntil(() => twin.ShotsFired >= 3, 60 * 15), "twin shots " + twin.ShotsFired + ", gun shots " + gun.ShotsFired);
            // The gun may be up to two shots ahead and the twin may never lead: with 3 twin shots,
            // the gun must have fired 3 to 5.
            Assert.InRange(gun.ShotsFired - twin.ShotsFired, 0, 2);
            run.Host.StepSeconds(1f);
            var target = (Component)run.Player.attackRangeController!.CurrentTarget!;
            // The target component need not sit on the object that holds the health, so the search
            // goes up through its parents.
            CharacterHealthController hit = target.GetComponentInParent<CharacterHealthController>()!;
            Assert.True(hit.health < hit.StartHealth, target.name + " " + hit.health + " of " + hit.StartHealth);

            run.Player.HandleTeleport();
            run.Host.StepFrames(2);
            Assert.False(container.isActive);
            Assert.False(run.Player.isDualShootingActive);
            Assert.False(twin.gameObject.activeInHierarchy, "the twin is put away at the respawn");
            // The count is noted before the player returns to the same place and fights again. If
            // it has not moved after 3 seconds, the twin has stopped firing and is not just
            // hidden.
            int shots = twin.ShotsFired;
            run.Teleport(grunt.transform.position + new Vector3(0f, 0f, -5f));
            run.Player.SetForWar(true);
            run.Host.StepSeconds(3f);
            Assert.Equal(shots, twin.ShotsFired);
        }

        using (var run = new OffersRun(folder.Path))
        {
            // A new host on the same folder still reports one take, so the count comes from the
            // saves.
            Assert.Equal(1, run.Offers.rewardDualWeaponContainer.rewardedDualWeaponController!.GetTookTime());
        }
    }

    [Fact]
    public void The_permanent_dual_weapon_stays_on_through_respawns_and_stage_entries()
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path);
        RewardDualWeaponContainer container = run.Offers.rewardDualWeaponContainer;
        // Calls the purchase handler directly, with no store involved. The respawn and the stage
        // entry that follow are the events that end or restart the rewarded version.
        container.rewardedDualWeaponController!.OnInfiniteDoubleGunPurchased();
        Assert.True(run.Player.isDualShootingActive);
        run.Player.HandleTeleport();
        run.Offers.OnStageDoorPassed();
        run.Host.StepSeconds(1f);
        Assert.True(run.Player.isDualShootingActive);
        Assert.True(container.isActive);
        Assert.False(container.rewardedDualWeaponButton!.IsOpened);
    }

    [Fact]
    public void A_respawn_while_the_dual_weapon_popup_is_open_closes_it_and_grants_nothing()
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path);
        OffersRun.Remote.dualWeaponRemoteSettings.isEnabledRwr = true;
        RewardedDualWeaponController.DeathCount = () => 3;
        RewardDualWeaponContainer container = run.Offers.rewardDualWeaponContainer;
        run.Offers.OnStageDoorPassed();
        run.Host.StepSeconds(1f);
        container.rewardedDualWeaponButton!.OnButtonClicked();
        run.Host.StepSeconds(0.5f);
        // The respawn comes while the offer is still undecided. The popup and the button must both
        // go, and the count stays 0, so an unanswered offer uses up none of the day's takes.
        run.Player.HandleTeleport();
        run.Host.StepSeconds(0.5f);
        Assert.False(container.rewardedDualWeaponPopUp!.isOpened);
        Assert.False(container.rewardedDualWeaponButton.IsOpened);
        Assert.False(run.Player.isDualShootingActive);
        Assert.Equal(0, container.rewardedDualWeaponController!.GetTookTime());
    }

    [Fact]
    public void The_med_kit_rises_4_to_7_metres_away_on_the_walkable_ground_at_40_percent_and_heals_fully()
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path);
        RewardMedKitContainer container = run.Offers.rewardMedKitContainer;
        RewardedMedKit kit = container.rewardedMedKit!;
        var health = (PlayerHealthController)run.Player.characterHealthController!;
        // The test sets exact health values, and regeneration would lift them past the limit
        // between two checks.
        health.regenLock = true;
        run.Teleport(Quiet);
        int full = health.StartHealth;
        Assert.True(full > 0);

        // In the base the kit never comes.
        health.health = full / 4;
        // At a quarter of full health the kit would be due inside a stage, so two seconds without
        // it show that the base is excluded.
        run.Host.StepSeconds(2f);
        Assert.False(kit.isOpened);

        run.Offers.OnStageDoorPassed();
        // Integer division rounds down, so the added 1 keeps the value above 41 percent. With a
        // full health of 150, 150 * 41 / 100 gives 61, and 62 is 41.3 percent.
        health.health = full * 41 / 100 + 1;
        run.Host.StepSeconds(1.5f);
        Assert.False(kit.isOpened);
        health.health = full * 40 / 100;
        // The limit itself counts as low, so the value must read as exactly 40. Rounding down
        // could give 39, and the test would then no longer probe the edge.
        Assert.Equal(40, health.HealthPercentage);
        // Health is checked at intervals, and 1.1 seconds are enough for the next check to see the
        // new value.
        run.Host.StepSeconds(1.1f);
        Assert.True(kit.isOpened);
        Vector3 at = kit.transform.position;
        // Measured flat, on X and Z, so a difference in ground height does not count. The bounds
        // leave 0.1 m of slack around 4 to 7 metres.
        float distance = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(Quiet.X, Quiet.Z));
        Assert.InRange(distance, 3.9f, 7.1f);
        // The small search radius of 0.2 m means that the kit itself stands on or right beside
        // walkable ground.
        Assert.True(NavMesh.SamplePosition(at, out _, 0.2f, NavMesh.AllAreas));

        // Healing above the threshold by other means hides it at the next check.
        health.health = full;
        run.Host.StepSeconds(1.1f);
        Assert.False(kit.isOpened);
        health.health = full / 4;
        run.Host.StepSeconds(1.1f);
        Assert.True(kit.isOpened);

        // Standing on it opens the popup; a ticket heals fully, and no kit comes again in this stage.
        run.Teleport(kit.transform.position);
        RewardedMedKitPopUp popup = container.rewardedMedKitPopUp!;
        Assert.True(run.Host.RunUntil(() => popup.isOpened && popup.ButtonsEnabled, 120));
        // The ticket button pays with a ticket, so one is earned before the tap.
        CurrencyManager.EarnCurrency(CurrencyTypes.Ticket, 1f);
        // The heal goes through the player's regeneration, which its lock would hold.
        health.regenLock = false;
        popup.OnTicketButtonClicked();
        // Full health at once; the heal's effect shows on the player half a second later.
        ParticleSystem effect = run.Player.playerFxPopper!.medKitEffect!;
        Assert.False(effect.isPlaying);
        // Together with the check right after the tap this brackets the delay: no effect at 0 or
        // 0.3 seconds, then it must start within the short wait that follows.
        run.Host.StepSeconds(0.3f);
        Assert.False(effect.isPlaying);
        Assert.True(run.Host.RunUntil(() => effect.isPlaying, 30), "the med kit's effect plays on the player");
        run.Host.StepSeconds(0.5f);
        Assert.Equal(full, health.health);
        Assert.False(kit.isOpened);
        Assert.False(popup.isOpened);
        Assert.False(container.rewardedMedKitController!.IsWatching);
        // A quarter of full health brought the kit up earlier in this stage. Now it stays away,
        // because the claim has stopped the watching.
        health.health = full / 4;
        run.Host.StepSeconds(3f);
        Assert.False(kit.isOpened);
    }

    [Fact]
    public void Leaving_the_med_kit_closes_its_popup_and_a_respawn_hides_the_kit()
    {
        using var folder = new DataFolder();
        using var run = new OffersRun(folder.Path);
        RewardMedKitContainer container = run.Offers.rewardMedKitContainer;
        var health = (PlayerHealthController)run.Player.characterHealthController!;
        health.regenLock = true;
        run.Teleport(Quiet);
        run.Offers.OnStageDoorPassed();
        // A fifth is 20 percent, well below the limit of 40, so the next check raises the kit.
        health.health = health.StartHealth / 5;
        run.Host.StepSeconds(1.1f);
        RewardedMedKit kit = container.rewardedMedKit!;
        Assert.True(kit.isOpened);
        run.Teleport(kit.transform.position);
        Assert.True(run.Host.RunUntil(() => container.rewardedMedKitPopUp!.isOpened, 120));
        // Three metres are far enough to count as leaving. This closes the popup without a claim,
        // so the kit is not used up and the respawn below is what has to hide it.
        run.Teleport(kit.transform.position + new Vector3(3f, 0f, 0f));
        run.Host.StepSeconds(0.5f);
        Assert.False(container.rewardedMedKitPopUp!.isOpened);

        run.Player.HandleTeleport();
        run.Host.StepFrames(2);
        Assert.False(kit.isOpened);
        // The respawn must stop the health watch as well as hide the kit, or low health in the
        // base could raise another one.
        Assert.False(container.rewardedMedKitController!.IsWatching);
    }
}
