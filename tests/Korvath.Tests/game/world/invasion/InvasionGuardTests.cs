/*
 * Breaks one step of an invasion at a time and checks that the invasion still ends. The tests take
 * away the target, the rocket, an invader's way back or the helicopter's flight, then wait for the
 * player's return or for hasInvade to clear. Several also look for the log message of the
 * fallback, which shows that the fallback ended the wait and not the normal course. The last test
 * calls the rocket check directly to see which hits count.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Tests.framework.boot;

namespace Korvath.Tests.game.world.invasion;

/// <summary>Every wait of an invasion ends, and the player gets control back whatever goes wrong.</summary>
public sealed class InvasionGuardTests
{
    private static readonly string[] WeaponShop = ["weapon_shop"];

    /// <summary>
    /// Adds one to box[0] on each player respawn. The list acts as a shared cell between the
    /// handler and the test, so it must already hold an element at index 0. The return value is a
    /// constant 0 that callers ignore; they read the list instead.
    /// </summary>
    private static int CountReturns(List<int> box)
    {
        Player.onPlayerRespawn += () => box[0]++;
        return 0;
    }

    [Fact]
    public void A_later_invasion_starts_at_the_waiting_dot_and_a_helicopter_still_winding_down_takes_off_again()
    {
        using var folder = new DataFolder();
        using var level = new InvasionLevel(folder.Path, InvasionLevel.Settings(WeaponShop), firstInvadeMade: true);
        InvasionLevel.Buy("weapon_shop");
        InvadeHelicopter heli = level.Helicopter;
        // The last trip's engine is still winding down when the next invasion comes.
        heli.SetEngine(true, false);
        // The engine has to be started first, or there would be nothing to wind down. The state is
        // then checked after 1 s, while the slowing is still under way.
        heli.SetEngine(false, true);
        level.Host.StepSeconds(1f);
        Assert.True(heli.IsEngineSlowing);

        level.InvadeNow();
        // No frame is stepped after InvadeNow, so the call itself must stop the winding down,
        // restart the engine and move the helicopter to the dot.
        Assert.False(heli.IsEngineSlowing);
        Assert.True(heli.IsEngineRunning);
        Assert.Equal(heli.waitingDot!.GetPosition(), heli.transform.position);
        // The short limit is part of the check: the flight in a first invasion takes far longer
        // than 3 s, so the hatch can open in time only if that flight is skipped.
        Assert.True(level.StepUntil(() => heli.invadeHelicopterCargoPart.IsOpen, 3f), "the hatch did not open at the waiting dot");
        level.Host.StepSeconds(2f);
        Assert.Equal(heli.maxEngineSpeed, heli.CurrentEngineSpeed);
        Assert.True(level.StepUntil(() => !InvadeController.hasInvade, 90f));
    }

    [Fact]
    public void With_nothing_to_attack_the_invaders_go_straight_back_and_the_player_returns()
    {
        using var folder = new DataFolder();
        using var level = new InvasionLevel(folder.Path, InvasionLevel.Settings(WeaponShop), firstInvadeMade: true);
        var returns = new List<int> { 0 };
        CountReturns(returns);
        level.Controller.attackList.Clear();
        // Started directly, because the respawn decision would refuse an invasion without a target
        // and this path would not be reached.
        level.Controller.StartInvade();

        Assert.True(level.StepUntil(() => returns[0] == 1, 60f), "the player never came back");
        Assert.False(InvadeController.hasInvade);
        Assert.True(level.Host.Log.Contains("no shop to attack"));
        Assert.Equal(0, level.Controller.invadeGroupHandler!.InvaderCount);
    }

    [Fact]
    public void A_missed_rocket_still_brings_the_shop_down_after_its_time_out()
    {
        using var folder = new DataFolder();
        using var level = new InvasionLevel(folder.Path, InvasionLevel.Settings(WeaponShop), firstInvadeMade: true);
        InvasionLevel.Buy("weapon_shop");
        InvadeBuildingHandler shop = level.Shop("weapon_shop");
        level.InvadeNow();
        InvadeGroupHandler group = level.Controller.invadeGroupHandler!;
        // The pattern rules out null, and the second test uses the engine object's own conversion
        // to bool, so the wait ends only when both accept the leader.
        Assert.True(level.StepUntil(() => group.BossInvader is { } b && b, 10f));
        // The leader's bazooka is empty: its shot flies nowhere.
        ((RangedWeapon)group.BossInvader!.currentEquippedWeapon!).bulletPrefab = null;

        Assert.True(level.StepUntil(() => shop.IsRuined, 40f), "the shop never fell");
        // Shows that the shop fell through the time-out, since an ordinary rocket hit would leave
        // the shop ruined too.
        Assert.True(level.Host.Log.Contains("falls anyway"));
        Assert.True(level.StepUntil(() => !InvadeController.hasInvade, 60f));
    }

    [Fact]
    public void An_invader_that_cannot_walk_back_is_put_under_its_rope_and_the_invasion_ends()
    {
        using var folder = new DataFolder();
        using var level = new InvasionLevel(folder.Path, InvasionLevel.Settings(WeaponShop), firstInvadeMade: true);
        InvasionLevel.Buy("weapon_shop");
        InvadeBuildingHandler shop = level.Shop("weapon_shop");
        var returns = new List<int> { 0 };
        CountReturns(returns);
        level.InvadeNow();
        // The leader is left alone until the shop is down, so only the walk back to the rope is
        // disturbed.
        Assert.True(level.StepUntil(() => shop.IsRuined, 60f));
        // One invader's legs give out: its brain never reports an arrival again.
        Enemy stuck = level.Controller.invadeGroupHandler!.BossInvader!;
        // Switching off the brain leaves the enemy itself in place, so the group still counts it
        // and has to deal with it before the invasion can end.
        stuck.enemyBrain!.enabled = false;

        Assert.True(level.StepUntil(() => returns[0] == 1, 90f), "the player never came back");
        Assert.True(level.Host.Log.Contains("did not get back to its rope"));
        Assert.False(InvadeController.hasInvade);
        Assert.True(level.Player.isAlive);
    }

    [Fact]
    public void An_invasion_that_runs_too_long_is_ended_and_the_player_returns()
    {
        using var folder = new DataFolder();
        using var level = new InvasionLevel(folder.Path, InvasionLevel.Settings(WeaponShop), firstInvadeMade: true);
        InvasionLevel.Buy("weapon_shop");
        var returns = new List<int> { 0 };
        CountReturns(returns);
        // Lowered before the invasion starts. The wait below allows 10 s, twice this limit, so the
        // forced end has time to return the player.
        level.Controller.maxInvadeSeconds = 5f;
        // The helicopter never reaches its waiting dot.
        level.Helicopter.basicRoadPlayer!.enabled = false;
        // A later invasion starts at the dot without flying there, so disabling the road player
        // alone would not keep the helicopter away from it.
        level.Helicopter.waitingDot = null;
        level.InvadeNow();

        Assert.True(level.StepUntil(() => returns[0] == 1, 10f), "the player never came back");
        Assert.False(InvadeController.hasInvade);
        Assert.True(level.Host.Log.Contains("it is ended now"));
    }

    [Fact]
    public void Only_a_rocket_on_the_attacked_shop_counts_as_the_building_destroyed()
    {
        using var folder = new DataFolder();
        using var level = new InvasionLevel(folder.Path, InvasionLevel.Settings(["weapon_shop", "exchanger"]), firstInvadeMade: true);
        InvasionLevel.Buy("weapon_shop");
        int destroyed = 0;
        InvadeController.onBuildingDestroyed += () => destroyed++;
        // The argument true also searches inactive children, so the walls are found whatever state
        // the shop is in; the exchanger is not bought in this test.
        Collider weaponWalls = level.Shop("weapon_shop").GetComponentInChildren<InvadeBuildingObstacle>(true)!.GetComponent<Collider>()!;
        Collider exchangerWalls = level.Shop("exchanger").GetComponentInChildren<InvadeBuildingObstacle>(true)!.GetComponent<Collider>()!;

        // No invasion: no rocket topples anything.
        Assert.False(InvadeController.NotifyRocketHit(weaponWalls));

        level.InvadeNow();
        InvadeGroupHandler group = level.Controller.invadeGroupHandler!;
        // The group picks its building some time after the invasion starts, and until then there
        // is no attacked shop to compare a hit with.
        Assert.True(level.StepUntil(() => group.CurrentAttackingBuilding is { } b && b, 20f));
        // The exchanger is listed in the settings but is not the building under attack, so a hit
        // on its walls must be refused and raise no event.
        Assert.False(InvadeController.NotifyRocketHit(exchangerWalls));
        Assert.Equal(0, destroyed);
        Assert.True(InvadeController.NotifyRocketHit(weaponWalls));
        // Read without a step in between: the event is raised within the call that accepts the
        // hit.
        Assert.Equal(1, destroyed);
    }
}
