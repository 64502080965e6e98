/*
 * Checks that buying the permanent dual weapon through the store switches dual shooting on, and
 * that neither a respawn nor a stage entry switches it off again. The test builds a bare player,
 * controller and offer manager on the store fixture's host instead of loading a level, wires them
 * by hand, then buys and calls the two offer events directly.
 */
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using _Game.Scripts.Scripts_Korvath.RewardedSystem.RewardedDualWeapon;
using Korvath.Engine;
using Korvath.Tests.game.meta.store;

namespace Korvath.Tests.game.progression.offers;

public sealed class DualWeaponPurchaseTests : IDisposable
{
    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Buying_the_permanent_dual_weapon_switches_the_second_gun_on_for_good()
    {
        var player = new GameObject("Player").AddComponent<Player>();
        MiniGameManager.Instance!.playerRef = player;
        var controller = new GameObject("DualWeapon").AddComponent<RewardedDualWeaponController>();
        var offers = new GameObject("Offers").AddComponent<RewardedManager>();
        offers.rewardDualWeaponContainer.rewardedDualWeaponController = controller;
        // The links are set before these frames run, so start-up work done in them already finds
        // the player and the controller.
        _f.T.Host.StepFrames(2);

        IAPManager.Purchase(ProductTypes.InfiniteDoubleGun, null, false);
        StoreFixture.Buy();

        Assert.True(RewardedDualWeaponController.isInfiniteDoubleGunActive);
        Assert.True(player.isDualShootingActive);
        Assert.Equal(1, controller.GetTookTime());
        offers.OnPlayerRespawn();
        offers.OnStageDoorPassed();
        Assert.True(player.isDualShootingActive);
        Assert.True(offers.rewardDualWeaponContainer.isActive);
    }
}
