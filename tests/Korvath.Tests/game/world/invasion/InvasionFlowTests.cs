/*
 * Plays whole invasions from the player's death to the return to base, and follows what a
 * demolished shop leaves behind. The first test walks through the stages in order: engine, flight,
 * ropes, rocket, ropes again, hatch, respawn; each wait begins from the state the last one
 * reached, so the order of the waits matters. The second demolishes a shop directly, reopens the
 * same data folder and pays for the repair. The third checks that a respawn stays ordinary when no
 * shop can be attacked or when invasions are switched off.
 */
using System.Numerics;
using _Game.Scripts.ReviveSystem;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Tests.framework.boot;
using OlvoStudio.Managers;

namespace Korvath.Tests.game.world.invasion;

public sealed class InvasionFlowTests
{
    private static readonly string[] WeaponShop = ["weapon_shop"];

    [Fact]
    public void The_first_death_turns_the_respawn_into_the_invasion_that_demolishes_the_shop_and_returns_the_player()
    {
        using var folder = new DataFolder();
        using var level = new InvasionLevel(folder.Path, InvasionLevel.Settings(WeaponShop, required: WeaponShop));
        InvasionLevel.Buy("weapon_shop");
        InvadeBuildingHandler shop = level.Shop("weapon_shop");
        InvadeHelicopter heli = level.Helicopter;
        // Kept to show later that the helicopter stays exactly where it was while its engine spins
        // up.
        Vector3 restingPlace = heli.transform.position;
        int released = 0;
        // Counted rather than flagged, so the later wait for exactly 1 would also fail if the
        // release were raised twice before it is checked.
        heli.invadeHelicopterEnemySpawner.onEnemiesReleased += () => released++;
        int hatchClosed = 0;
        float hatchClosedAt = -1f;
        heli.invadeHelicopterCargoPart.onRopeGotBack += () =>
        {
            hatchClosed++;
            // Both moments are taken from the unscaled clock, so their difference is in real
            // seconds of the host even if the time scale changes.
            hatchClosedAt = Time.unscaledTime;
        };
        int returned = 0;
        float returnedAt = -1f;
        Player.onPlayerRespawn += () =>
        {
            returned++;
            returnedAt = Time.unscaledTime;
        };

        level.DieAndGiveUp();
        Assert.True(level.StepUntil(() => InvadeController.hasInvade, 5f), "the respawn did not turn into an invasion");
        // The invasion takes the place of the respawn, so the player must not have been returned
        // to the base yet.
        Assert.Equal(0, returned);
        Assert.True(InvadeController.IsFirstInvadeMade);
        Assert.Equal(1, Preferences.GetInt(PlayerPrefKeys.FirstInvadeBeenMade));
        Assert.Equal([shop], level.Controller.attackList);

        // The engine spins up over 5 s where the helicopter rests, then the dust blows, then it flies its road.
        Assert.True(level.StepUntil(() => heli.IsEngineRunning, 2f));
        level.Host.StepSeconds(2.5f);
        // Halfway through the spin-up, 2.5 s of 5 s, the speed has to lie strictly between zero
        // and the maximum.
        Assert.True(heli.CurrentEngineSpeed > 0f && heli.CurrentEngineSpeed < heli.maxEngineSpeed);
        Assert.Equal(restingPlace, heli.transform.position);
        // Brings the total to 5.2 s, just past the spin-up, so the speed must now equal the
        // maximum while the helicopter is still on its spot.
        level.Host.StepSeconds(2.7f);
        Assert.Equal(heli.maxEngineSpeed, heli.CurrentEngineSpeed);
        Assert.Equal(restingPlace, heli.transform.position);
        Assert.True(level.StepUntil(() => heli.basicRoadPlayer!.IsMoving, 6f));

        // At the waiting dot the hatch opens and three invaders slide down.
        Assert.True(level.StepUntil(() => heli.invadeHelicopterCargoPart.IsOpen, 40f), "the helicopter never opened its hatch");
        // The hatch may open only at the waiting dot; half a unit is allowed for where the flight
        // stops.
        Assert.True(Vector3.Distance(heli.transform.position, heli.waitingDot!.GetPosition()) < 0.5f);
        Assert.True(level.StepUntil(() => released == 1, 10f));
        Assert.Equal(3, level.Controller.invadeGroupHandler!.InvaderCount);
        Assert.Equal(3, heli.invadeHelicopterEnemySpawner.Records.Count);
        // A height under 0.2 means each invader stands on the ground and is no longer on its rope.
        Assert.All(heli.invadeHelicopterEnemySpawner.Records, r => Assert.True(r.enemy!.transform.position.Y < 0.2f));

        // The leader's rocket brings the shop down: a ruin, a repair zone, the preference set.
        Assert.True(level.StepUntil(() => shop.IsRuined, 30f), "the shop was never demolished");
        Assert.True(shop.repairCurrencyDropZone!.gameObject.activeSelf);
        // The shop leaves the set of targets as soon as it is a ruin, so a later invasion cannot
        // pick it again before it is repaired.
        Assert.False(shop.IsAbleToAttack);
        Assert.True(shop.brokenModels[0].activeSelf);

        // Back up the ropes, the hatch closes, and the player is at the base 2 s later.
        Assert.True(level.StepUntil(() => hatchClosed == 1, 30f), "the invaders never got back into the helicopter");
        // The invasion is over as soon as the hatch has closed, before the player is returned, so
        // code that reads hasInvade sees false during the 2 s gap.
        Assert.False(InvadeController.hasInvade);
        Assert.Equal(0, level.Controller.invadeGroupHandler.InvaderCount);
        Assert.True(level.StepUntil(() => returned == 1, 3f));
        // The expected gap is 2 s; the range leaves a little room because events fall on frame
        // boundaries.
        Assert.InRange(returnedAt - hatchClosedAt, 1.95f, 2.1f);
        Assert.True(level.Player.isAlive);
        Assert.False(level.Player.isDead);
        // Being alive is not enough: the joystick must be enabled again or the player could not
        // move.
        Assert.True(InputManager.Instance!.joystick!.enabled);

        // The helicopter flies on to its road's end and winds down there.
        Assert.True(level.StepUntil(() => !heli.IsEngineRunning, 60f));
        // None of the guards had to step in: the rocket itself hit, everybody walked where they were sent.
        Assert.False(level.Host.Log.Contains("rocket did not bring"), string.Join("\n", level.Host.Log.Entries.Where(e => e.Message.Contains("Invasion")).Select(e => e.Message)));
        Assert.False(level.Host.Log.Contains("did not reach its place"));
        Assert.False(level.Host.Log.Contains("did not get back to its rope"));
    }

    [Fact]
    public void The_ruin_survives_a_restart_and_paying_its_repair_zone_repairs_the_shop()
    {
        using var folder = new DataFolder();
        string repairKey;
        // The first level is disposed at the end of this block. The ruin found afterwards must
        // therefore come from the saved preference and not from objects still in memory.
        using (var first = new InvasionLevel(folder.Path, InvasionLevel.Settings(WeaponShop)))
        {
            InvasionLevel.Buy("weapon_shop");
            InvadeBuildingHandler shop = first.Shop("weapon_shop");
            shop.Demolish();
            // Copied to a variable outside the block because the shop is gone when the key is
            // checked again after the repair.
            repairKey = shop.repairCurrencyDropZone!.key;
            Assert.Equal(1, Preferences.GetInt(repairKey));
            first.Host.StepSeconds(1f);
        }

        using var level = new InvasionLevel(folder.Path, InvasionLevel.Settings(WeaponShop));
        InvadeBuildingHandler again = level.Shop("weapon_shop");
        Assert.True(again.IsRuined);
        Assert.False(again.IsAbleToAttack);
        Assert.True(again.brokenModels[0].activeSelf);
        CurrencyDropZone repair = again.repairCurrencyDropZone!;
        Assert.True(repair.gameObject.activeSelf);
        Assert.Equal([CurrencyTypes.Wood, CurrencyTypes.Stone], repair.dropZoneOpeningRequirements.Select(r => r.currencyTypes));
        // Every part of the price is at least 1, so the repair cannot be free for any currency it
        // lists.
        Assert.All(repair.dropZoneOpeningRequirements, r => Assert.True(r.requestedCount >= 1));
        Assert.Empty(level.Controller.GetAttackingBuildingList());
        // The ruin's affordability mark is hidden, however rich the player is.
        var mark = again.indicatorDisappearer!;
        Assert.NotEmpty(mark.renderers);
        Assert.All(mark.renderers, r => Assert.False(r.enabled, r.name));

        // The player pays the repair zone by standing in it.
        CurrencyManager.EarnCurrency(CurrencyTypes.Wood, 500f);
        CurrencyManager.EarnCurrency(CurrencyTypes.Stone, 500f);
        // Payment needs the player inside the zone; earning the currencies alone does not unlock
        // it.
        level.Player.Teleport(repair.transform.position);
        Assert.True(level.StepUntil(() => repair.IsUnlocked, 20f), "the repair zone was never paid");
        level.Host.StepSeconds(2f);
        // A repaired shop has no entry at all: the key is removed, not set to 0, so code that
        // tests for ruins with HasKey gives the right answer.
        Assert.False(Preferences.HasKey(repairKey));
        Assert.False(again.IsRuined);
        Assert.True(again.IsAbleToAttack);
        ShopOpeningAnimator animator = again.shopOpeningAnimator!;
        Assert.All(animator.openingObjects, o => Assert.True(o.activeSelf, o.name));
        Assert.All(mark.renderers, r => Assert.True(r.enabled, r.name));
    }

    [Fact]
    public void Without_a_target_the_respawn_stays_a_respawn_and_with_invasions_off_nothing_listens()
    {
        // Both levels use this folder. The first leaves IsFirstInvadeMade false, so the second
        // does not start out with an invasion behind it.
        using var folder = new DataFolder();
        using (var level = new InvasionLevel(folder.Path, InvasionLevel.Settings(WeaponShop)))
        {
            // The weapon shop is not bought: nothing to attack.
            int returned = 0;
            Player.onPlayerRespawn += () => returned++;
            level.DieAndGiveUp();
            Assert.True(level.StepUntil(() => returned == 1, 5f));
            Assert.False(InvadeController.hasInvade);
            Assert.False(InvadeController.willInvadeNextRespawn);
            Assert.False(InvadeController.IsFirstInvadeMade);
        }

        InvadeRemoteSettings off = InvasionLevel.Settings(WeaponShop);
        off.isEnabled = false;
        using var quiet = new InvasionLevel(folder.Path, off);
        // This time there is a shop to attack, so the disabled setting is what keeps the respawn
        // ordinary.
        InvasionLevel.Buy("weapon_shop");
        int back = 0;
        Player.onPlayerRespawn += () => back++;
        quiet.DieAndGiveUp();
        Assert.True(quiet.StepUntil(() => back == 1, 5f));
        Assert.False(InvadeController.hasInvade);
        // The repair zone object exists even with invasions off, but it has to stay inactive.
        Assert.False(quiet.Shop("weapon_shop").repairCurrencyDropZone!.gameObject.activeSelf);
    }
}
