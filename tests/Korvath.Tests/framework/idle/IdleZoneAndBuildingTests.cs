/*
 * Covers how zones react to characters, how buildings are paid for, unlocked and upgraded, how a
 * producer fills its storage, and the pitch of the pile feedback. HeldBrain and ZoneRig supply
 * walkers and zones, which the widget tests use as well. A typical test parks a walker far away,
 * steps two frames, moves it to the zone at the origin and steps on, so that entering and leaving
 * happen under its control. Building tests follow the money through the static IdleInventory and
 * the building's persistData, and one reopens the same data folder to check what was saved.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using OlvoStudio.ArcadeIdleSystem.Buildings;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Data;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Storages;
using OlvoStudio.ArcadeIdleSystem.Zones;

namespace Korvath.Tests.framework.idle;

/// <summary>A brain whose movement the test sets.</summary>
internal sealed class HeldBrain : CharacterBrainBase
{
    /// <summary>
    /// Zero means standing and 1 moving. It is a reported speed: the character's position does not
    /// change with it.
    /// </summary>
    public float speed;

    public override void OnCharacterLevelUpgrade(object? payload)
    {
    }

    /// <summary>
    /// Magnitude is refreshed once a frame, so a new speed takes effect at the next step. Tests
    /// therefore step a few frames after changing it.
    /// </summary>
    protected override void Update() => Magnitude = speed;
}

internal static class ZoneRig
{
    /// <summary>A character with a small trigger body, far from everything.</summary>
    public static (Character Character, HeldBrain Brain) Walker(CharacterType type, CharacterItem? item = null)
    {
        var go = new GameObject(type + "Walker");
        // Zones in these tests sit at the origin with boxes reaching one unit, so a walker here
        // touches none of them until a test moves it.
        go.transform.position = new Vector3(50f, 0f, 50f);
        var body = go.AddComponent<SphereCollider>();
        body.isTrigger = true;
        body.radius = 0.3f;
        var rigidbody = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so the body does not fall or drift while a test holds it
        // in place.
        rigidbody.isKinematic = true;
        rigidbody.useGravity = false;
        var character = go.AddComponent<Character>();
        character.characterType = type;
        character.characterItem = item;
        var brain = go.AddComponent<HeldBrain>();
        brain.characterItem = item;
        return (character, brain);
    }

    /// <summary>
    /// Builds a zone with a trigger box of 2 units a side around the given point. The component is
    /// added to an active object and gets its duration and allowed characters afterwards, so a test
    /// should finish its own setup before it steps the host.
    /// </summary>
    public static T Zone<T>(Vector3 at, float duration, AllowedCharacterBitmaskEnum allowed = AllowedCharacterBitmaskEnum.All) where T : Zone, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.transform.position = at;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f, 2f, 2f);
        var zone = go.AddComponent<T>();
        zone.actionStartDuration = duration;
        zone.allowCharacters = allowed;
        return zone;
    }
}

public sealed class IdleZoneTests
{
    [Fact]
    public void A_player_standing_two_seconds_gets_rising_stays_then_one_ready_and_nothing_more_until_he_leaves()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        Zone zone = ZoneRig.Zone<Zone>(Vector3.Zero, 2f);
        var events = new List<(ZoneState State, float Progress)>();
        int ready = 0, exits = 0;
        // Copies state and progress at the moment of the event, so later changes to the zone
        // cannot alter what was recorded.
        zone.onZoneAction += a => events.Add((a.zoneState, a.progress));
        zone.onZoneReady += () => ready++;
        zone.onZoneExit += () => exits++;
        var (character, _) = ZoneRig.Walker(CharacterType.Player);
        host.StepFrames(2);
        character.transform.position = Vector3.Zero;

        // Half of the two seconds: progress is near 0.5 and ready has not fired.
        host.StepSeconds(1f);
        Assert.Equal(ZoneState.CharacterEnter, events[0].State);
        Assert.Equal(0, ready);
        float[] stays = events.Where(e => e.State == ZoneState.CharacterStay).Select(e => e.Progress).ToArray();
        Assert.True(stays.Length > 10);
        // Comparing with a sorted copy accepts equal neighbours but fails on any drop.
        Assert.True(stays.SequenceEqual(stays.OrderBy(p => p)), "the progress only rises");
        Assert.InRange(stays[^1], 0.4f, 0.6f);

        // 2.2 s in all, just past the two seconds needed.
        host.StepSeconds(1.2f);
        Assert.Equal(1, ready);
        Assert.Equal(ZoneState.ReadyForAction, events[^1].State);
        int count = events.Count;
        host.StepSeconds(1f);
        Assert.Equal(count, events.Count); // nothing while ready and standing

        character.transform.position = new Vector3(50f, 0f, 50f);
        // A few frames for the zone to notice that the walker is gone. Leaving also clears
        // isReady.
        host.StepFrames(3);
        Assert.Equal(1, exits);
        Assert.Equal(ZoneState.CharacterExit, events[^1].State);
        Assert.False(zone.isReady);
    }

    /// <summary>
    /// The third row shows that All does not take in customers. The other rows pair a type with a
    /// mask that leaves it out, or with one that includes it.
    /// </summary>
    [Theory]
    [InlineData(CharacterType.AI, AllowedCharacterBitmaskEnum.Player, false)]
    [InlineData(CharacterType.AI, AllowedCharacterBitmaskEnum.All, true)]
    [InlineData(CharacterType.Customer, AllowedCharacterBitmaskEnum.All, false)]
    [InlineData(CharacterType.Player, AllowedCharacterBitmaskEnum.AI, false)]
    public void Zones_hear_only_the_characters_they_allow(CharacterType type, AllowedCharacterBitmaskEnum allowed, bool heard)
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        Zone zone = ZoneRig.Zone<Zone>(Vector3.Zero, 0.5f, allowed);
        int events = 0, ready = 0;
        zone.onZoneAction += _ => events++;
        zone.onZoneReady += () => ready++;
        var (character, _) = ZoneRig.Walker(type);
        host.StepFrames(2);
        character.transform.position = Vector3.Zero;
        // Twice the 0.5 s needed, so an allowed character must be ready by now, and a count of 0
        // means the zone ignored it.
        host.StepSeconds(1f);
        Assert.Equal(heard, events > 0);
        Assert.Equal(heard ? 1 : 0, ready);
    }

    [Fact]
    public void Moving_inside_a_drop_zone_counts_as_leaving_and_resets_its_progress()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        DropZone zone = ZoneRig.Zone<DropZone>(Vector3.Zero, 1f);
        int exits = 0;
        zone.onZoneExit += () => exits++;
        var (character, brain) = ZoneRig.Walker(CharacterType.Player);
        host.StepFrames(2);
        character.transform.position = Vector3.Zero;
        host.StepSeconds(0.5f);
        Assert.True(zone.progress > 0.3f);
        // The walker stays at the origin, so the exit and the lost progress come from the reported
        // speed alone. A WaitZone keeps its progress in the same situation.
        brain.speed = 1f;
        host.StepFrames(3);
        Assert.Equal(1, exits);
        Assert.Equal(0f, zone.progress);
        Assert.Equal(ZoneState.CharacterExit, zone.zoneAction.zoneState);
    }
}

public sealed class IdleBuildingTests
{
    /// <summary>
    /// A building for sale with its drop zone, a second building that it opens, and a player to
    /// pay. Unlocks counts the onUnlocked callbacks, apart from whether the building is unlocked.
    /// </summary>
    private sealed class Rig
    {
        public readonly InventoryRig Inventory = new();
        public readonly BuildingItem Item;
        public readonly Building Building;
        public readonly DropZone Zone;
        public readonly Building Next;
        public readonly Character Player;
        public int Unlocks;

        public Rig(CostType costType, int amount, int rewards = 0)
        {
            // Field initializers run before the constructor body, so Inventory already exists when
            // its Money is used as the currency here.
            Item = new BuildingItem { id = "farm", cost = new Cost { costType = costType, amount = amount, rewardAmount = rewards, currency = Inventory.Money } };
            Zone = ZoneRig.Zone<DropZone>(Vector3.Zero, 0.1f);
            var go = new GameObject("Farm");
            Building = go.AddComponent<Building>();
            // Available but not unlocked, which puts the building under construction and lets its
            // zone take payment.
            Building.isAvailable = true;
            Building.buildingItem = Item;
            Building.dropZone = Zone;
            Building.onUnlocked.AddListener(() => Unlocks++);
            // Nothing here makes the next building available, so a test that finds it available
            // knows the unlock did it.
            Next = new GameObject("Next").AddComponent<Building>();
            Next.buildingItem = new BuildingItem { id = "next", cost = new Cost { amount = 10 } };
            Building.nextBuildings.Add(Next);
            Player = ZoneRig.Walker(CharacterType.Player, Inventory.Player).Character;
        }

        public void Enter() => Player.transform.position = Vector3.Zero;

        public void Leave() => Player.transform.position = new Vector3(50f, 0f, 50f);
    }

    /// <summary>Each frame's change of the paid amount until <paramref name="frames"/> have passed.</summary>
    private static List<int> Payments(EngineHost host, BuildingPersistData record, int frames)
    {
        // Frames without a payment add nothing, so the list gives the size and order of the
        // payments but not their timing.
        var steps = new List<int>();
        int last = record.cost.paidAmount;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            int now = record.cost.paidAmount;
            if (now != last)
                steps.Add(now - last);
            last = now;
        }
        return steps;
    }

    [Fact]
    public void A_price_of_100_is_paid_in_steps_of_32_32_32_4_and_unlocks_the_chain()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var rig = new Rig(CostType.Currency, 100);
        host.StepFrames(2);
        IdleInventory.EarnMoney(1000);
        Assert.Equal(Building.State.UnderConstruction, rig.Building.CurrentState);
        rig.Enter();
        List<int> steps = Payments(host, rig.Building.persistData!, 60);
        // Each payment takes at most 32: three of them make 96, and the last is the 4 still owed.
        // The balance of 1000 is never the limit.
        Assert.Equal([32, 32, 32, 4], steps);
        Assert.True(rig.Building.isUnlocked);
        Assert.Equal(1, rig.Unlocks);
        Assert.True(rig.Next.isAvailable && rig.Next.persistData!.available);
        // 1000 less the price of 100, so the rest of the money is left alone.
        Assert.Equal(900, IdleInventory.TotalMoney);
        Assert.True(IdleInventory.Buildings["farm"].unlocked, "the record is saved");
        Assert.Same(rig.Building, IdleInventory.UnlockedBuildings["farm"]);
        // Once the building is bought its zone is switched off, so standing there can pay nothing
        // more.
        Assert.False(rig.Zone.gameObject.activeSelf);
    }

    [Fact]
    public void Money_50_stops_the_payment_at_50_and_the_stand_that_ends_saves_it()
    {
        using var folder = new IdleDataFolder();
        // The host gets its own block, so it is disposed before the same folder is opened again
        // below.
        using (var host = folder.Open())
        {
            var rig = new Rig(CostType.Currency, 100);
            host.StepFrames(2);
            IdleInventory.EarnMoney(50);
            rig.Enter();
            List<int> steps = Payments(host, rig.Building.persistData!, 30);
            // The balance is now the limit: after 32 only 18 of the 50 are left, so the second
            // payment is 18 and the building stays locked.
            Assert.Equal([32, 18], steps);
            Assert.False(rig.Building.isUnlocked);
            Assert.Equal(0, rig.Unlocks);
            // Counted just before the walker leaves, so that the rise below can be put down to the
            // end of the stand and not to the payments.
            int saves = rig.Building.SaveCount;
            rig.Leave();
            host.StepFrames(5);
            Assert.True(rig.Building.SaveCount > saves);
            Assert.Equal(50, rig.Building.persistData!.cost.paidAmount);
            Assert.Equal("50", rig.Zone.zoneUI.CostLabel);
        }
        using (var host = folder.Open())
        {
            // A new rig with the same building id on the same folder. It pays nothing itself, so
            // the 50 can only come from the saved record.
            var rig = new Rig(CostType.Currency, 100);
            host.StepFrames(2);
            Assert.Equal(50, rig.Building.persistData!.cost.paidAmount);
        }
    }

    [Fact]
    public void A_rewarded_building_unlocks_on_the_second_stand_without_its_unlock_callbacks()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        // The price in money is 0 and two rewards are needed, so each stand moves the building one
        // step.
        var rig = new Rig(CostType.Rewarded, 0, rewards: 2);
        host.StepFrames(2);
        Assert.Equal(CostType.Rewarded, rig.Zone.zoneType);
        rig.Enter();
        host.StepSeconds(0.5f);
        Assert.Equal(1, rig.Building.persistData!.cost.paidRewardAmount);
        Assert.False(rig.Building.isUnlocked);
        Assert.Equal("1/2", rig.Zone.zoneUI.RewardLabel);
        // Staying longer earns nothing more; the player has to leave and come back for the second
        // reward.
        host.StepSeconds(0.5f);
        Assert.Equal(1, rig.Building.persistData!.cost.paidRewardAmount); // once per stand
        rig.Leave();
        host.StepFrames(3);
        rig.Enter();
        host.StepSeconds(0.5f);
        Assert.True(rig.Building.isUnlocked);
        // The rewarded path unlocks the building and opens the next one, but onUnlocked is not
        // invoked.
        Assert.Equal(0, rig.Unlocks);
        Assert.True(rig.Next.isAvailable);
    }

    [Fact]
    public void A_producer_puts_out_its_amount_every_cycle_until_its_storage_is_full()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var inventory = new InventoryRig();
        var wood = new Currency { id = "wood" };
        ResourceItem template = IdleItems.Template(wood);
        // Three items every 2 s with room for six, so the storage is full after two cycles.
        var item = new BuildingItem { id = "tree", produceDuration = 2f, outputCapacity = 6, produceItem = new ProduceItem { yieldResource = template, amount = 3 } };
        var go = new GameObject("Tree");
        var output = new GameObject("Output").AddComponent<OutputStorage>();
        var producer = go.AddComponent<Producer>();
        // Set before the first step, so production starts without any purchase.
        producer.isAvailable = producer.isUnlocked = true;
        producer.buildingItem = item;
        // The storage's own capacity is not set in this test; the item's outputCapacity of 6 is
        // what makes it full.
        producer.outputStorage = output;
        // Just short of the first 2 s cycle, so nothing has come out yet.
        host.StepSeconds(1.9f);
        Assert.Empty(output.items);
        host.StepSeconds(1.3f); // three items, each landing a jump after the one before
        Assert.Equal(3, output.items.Count);
        host.StepSeconds(2f);
        Assert.Equal(6, output.items.Count);
        Assert.True(output.IsFull);
        // Time for two more cycles. ProducedCount also stays at 6, so items are not made and then
        // thrown away.
        host.StepSeconds(4f);
        Assert.Equal(6, output.items.Count);
        Assert.Equal(6, producer.ProducedCount);
    }

    /// <summary>
    /// Below the top the label is the level plus one and the price is that of the next slot: level
    /// 2 gives LEVEL 3 and $30. At level 4 there is no next slot, so label and price stay at the
    /// last one and buying is off.
    /// </summary>
    [Theory]
    [InlineData(0, "LEVEL 1", 0, "$10", true)]
    [InlineData(2, "LEVEL 3", 2, "$30", true)]
    [InlineData(4, "LEVEL 4", 4, "$40", false)]
    public void The_upgrade_popup_shows_the_next_level_its_price_and_lit_stars(int level, string label, int lit, string price, bool canBuy)
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var inventory = new InventoryRig();
        var upgrade = new IdleLevelUpgrade();
        // Slots run from 1.75 s at a price of 10 down to 1 s at 40.
        for (int i = 1; i <= 4; i++)
            upgrade.list.Add(new IdleUpgradeSlot { value = 2f - i * 0.25f, cost = new Cost { amount = i * 10 } });
        var item = new BuildingItem { id = "mill", produceDuration = 2f };
        item.upgrades[BuildingUpgradeType.ProduceDuration] = upgrade;
        var building = new GameObject("Mill").AddComponent<Building>();
        building.isAvailable = building.isUnlocked = true;
        building.buildingItem = item;
        var popup = new GameObject("Popup").AddComponent<BuildingUpgradePopup>();
        popup.building = building;
        for (int i = 0; i < 4; i++)
            popup.stars.Add(new GameObject("Star" + i));
        host.StepFrames(2);
        IdleInventory.EarnMoney(1000);
        // The level is written straight into the record, so the popup has to be refreshed by hand.
        // With 1000 in the balance, money cannot be what turns buying off.
        building.persistData!.GetUpgradeBy(BuildingUpgradeType.ProduceDuration)!.level = level;
        popup.UpdateUI();
        Assert.Equal((label, lit, price, canBuy), (popup.LevelLabel, popup.LitStars, popup.PriceLabel, popup.CanUpgrade));
    }

    [Fact]
    public void Buying_a_level_spends_its_price_speeds_the_producer_and_the_text_says_by_how_much()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var inventory = new InventoryRig();
        var upgrade = new IdleLevelUpgrade();
        upgrade.list.Add(new IdleUpgradeSlot { value = 1.5f, cost = new Cost { amount = 40 } });
        upgrade.list.Add(new IdleUpgradeSlot { value = 1f, cost = new Cost { amount = 80 } });
        var item = new BuildingItem { id = "mill", produceDuration = 2f };
        item.upgrades[BuildingUpgradeType.ProduceDuration] = upgrade;
        var building = new GameObject("Mill").AddComponent<Building>();
        building.isAvailable = building.isUnlocked = true;
        building.buildingItem = item;
        var popup = new GameObject("Popup").AddComponent<BuildingUpgradePopup>();
        popup.building = building;
        host.StepFrames(2);
        IdleInventory.EarnMoney(100);
        // The text gives the share of time saved: from 2 s to 1.5 s is 0.5 of 2, or 25 percent.
        Assert.Equal("Production Speed +25.00%", popup.DescriptionLabel);
        popup.UpgradeButtonClick();
        Assert.Equal(60, IdleInventory.TotalMoney);
        // The bought slot's value becomes the duration in the record and replaces the item's 2 s.
        Assert.Equal(1.5f, building.persistData!.produceDuration);
        Assert.Equal("LEVEL 2", popup.LevelLabel);
        Assert.False(popup.CanUpgrade); // 80 > 60
        // The second click must be refused: the level stays at 1 because 60 does not cover 80.
        popup.UpgradeButtonClick();
        Assert.Equal(1, building.persistData.GetUpgradeBy(BuildingUpgradeType.ProduceDuration)!.level);
    }
}

public sealed class IdleCharacterTests
{
    /// <summary>
    /// The pitch rises in a straight line from 0.5 when empty to 3 when full: 0.5 + 2.5 * count /
    /// capacity. So 5 of 10 gives 1.75, and 15 of 10 gives 4.25. A capacity of 0 would mean
    /// dividing by zero and is handled as a case of its own.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.5f)]
    [InlineData(10, 10, 3f)]
    [InlineData(5, 10, 1.75f)]
    [InlineData(4, 0, 4f)] // no capacity: the item count itself
    [InlineData(15, 10, 4.25f)] // not clamped
    public void The_pile_feedback_pitch_follows_the_fill(int count, int capacity, float pitch)
    {
        using var host = EngineHost.Create();
        var character = new GameObject("C").AddComponent<Character>();
        // Called without stepping the host, so LastPitch has to be set within the call itself.
        character.PlayFeedbacks(count, capacity);
        Assert.Equal(pitch, character.LastPitch, 4);
    }
}
