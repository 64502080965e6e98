/*
 * Tests that saved preference keys decide the starting state of a chest and of stage door zones.
 * The tests write the keys first, then activate the objects, because the state is checked as it
 * stands after activation. The door test borrows its zones, payer and counting backpack from
 * ZoneFixture and its wallet from WalletTests.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.DropZones;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Tests.game.world.zones;

namespace Korvath.Tests.game.world.stages;

public sealed class ChestTests
{
    private static Chest Build(string key)
    {
        // The object stays inactive while its fields are filled in, so the chest does not start
        // with an empty saveKey or a missing cover.
        var go = new GameObject("Chest");
        go.SetActive(false);
        var cover = new GameObject("Cover");
        cover.transform.SetParent(go.transform, false);
        var chest = go.AddComponent<Chest>();
        chest.saveKey = key;
        chest.cover = cover.transform;
        chest.triggeringDuration = 1f;
        go.SetActive(true);
        return chest;
    }

    [Fact]
    public void A_chest_opened_before_starts_opened()
    {
        using var host = EngineHost.Create();
        Preferences.SetInt("base_chest_1", 1);
        Chest chest = Build("base_chest_1");
        host.Step();
        Assert.True(chest.IsOpened);
        Assert.Equal(45f, Quat.ToEuler(chest.cover!.localRotation).X, 1);
    }

    [Fact]
    public void A_stage_door_zone_stays_locked_until_its_boat_part_is_delivered()
    {
        using var host = EngineHost.Create();
        WalletTests.Wallet(CurrencyTypes.Coin);
        CurrencyDropZone locked = ZoneFixture.Zone("stage2_door", Vector3.Zero, true, (CurrencyTypes.Coin, 10));
        CurrencyDropZone open = ZoneFixture.Zone("stage3_door", new Vector3(10f, 0f, 0f), true, (CurrencyTypes.Coin, 10));
        // Only the Anchor key is saved, so the door tied to Anchor opens while the one tied to
        // Engine keeps its lock.
        Preferences.SetInt("Anchor", 1);
        var go = new GameObject("Unlocker");
        go.SetActive(false);
        var unlocker = go.AddComponent<StageDoorUnLocker>();
        unlocker.doorByUniqueItems.Add(new DoorByUniqueItem { currencyTypes = CurrencyTypes.Engine, currencyDropZone = locked });
        unlocker.doorByUniqueItems.Add(new DoorByUniqueItem { currencyTypes = CurrencyTypes.Anchor, currencyDropZone = open });
        locked.gameObject.SetActive(true);
        open.gameObject.SetActive(true);
        go.SetActive(true);
        CurrencyManager.EarnCurrency(CurrencyTypes.Coin, 30f);
        var backpack = new CountingBackpack();
        // The payer stands on the locked zone with 30 coins against a price of 10, so zero throws
        // can be put down to the lock and not to a lack of money.
        ZoneFixture.Payer(Vector3.Zero, backpack);
        host.StepSeconds(2f);

        Assert.True(locked.IsLocked);
        Assert.False(open.IsLocked);
        Assert.Equal(0, backpack.thrown);
    }
}
