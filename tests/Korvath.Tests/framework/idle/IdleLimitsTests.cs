/*
 * Runs small idle-game scenes through edge cases of spending, saving, storage, crafting, zone
 * waits and the onboarding guide. A test opens a data folder, starts a host on it, builds its
 * objects in code, steps two or three frames so they can start, and then moves simulated time on
 * by frames or seconds. The assertions therefore depend on the sum of the steps before them, so
 * changing one duration shifts the later checks. Because using declarations are disposed in
 * reverse order, the host closes before its folder.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using OlvoStudio.ArcadeIdleSystem.Animations;
using OlvoStudio.ArcadeIdleSystem.Buildings;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Stacks;
using OlvoStudio.ArcadeIdleSystem.Storages;
using OlvoStudio.ArcadeIdleSystem.Zones;

namespace Korvath.Tests.framework.idle;

/// <summary>The kit's limits: what it takes, what it gives back after a restart, and when its zones are ready.</summary>
public sealed class IdleLimitsTests
{
    /// <summary>
    /// The three rows cover zero, an ordinary negative number and the smallest int, whose negation
    /// overflows back to itself, so an implementation that flips the sign would not get past the
    /// last row.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    [InlineData(int.MinValue)]
    public void Spending_nothing_or_a_negative_amount_takes_nothing(int amount)
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var rig = new InventoryRig();
        host.StepFrames(2);
        IdleInventory.EarnMoney(120);
        // Earning comes before the clear, so the list can hold only what the two spending calls
        // add. The final Empty check then proves that a refused spend raises no change event,
        // besides leaving the balance at 120.
        rig.CurrencyChanges.Clear();
        Assert.Equal(0, rig.Inventory.Deduct(rig.Money, amount));
        Assert.Equal(0, IdleInventory.SpendMoney(amount));
        Assert.Equal(120, IdleInventory.TotalMoney);
        Assert.Empty(rig.CurrencyChanges);
    }

    /// <summary>A building whose item the scene does not list among its references.</summary>
    private static (InventoryRig Inventory, Building Building, DropZone Zone, Character Player) UnlistedBuilding()
    {
        // Builds the same scene in both sessions of the reload test. The prices live in these
        // fresh objects (30 to unlock, 40 for the first upgrade), so a second call supplies them
        // again while the paid amount has to come from the saved data.
        var inventory = new InventoryRig();
        var levels = new IdleLevelUpgrade();
        levels.list.Add(new IdleUpgradeSlot { value = 1.5f, cost = new Cost { costType = CostType.Currency, currency = inventory.Money, amount = 40 } });
        var item = new BuildingItem { id = "farm", cost = new Cost { costType = CostType.Currency, amount = 30, currency = inventory.Money } };
        item.upgrades[BuildingUpgradeType.ProduceDuration] = levels;
        DropZone zone = ZoneRig.Zone<DropZone>(Vector3.Zero, 0.1f);
        var building = new GameObject("Farm").AddComponent<Building>();
        building.isAvailable = true;
        building.buildingItem = item;
        building.dropZone = zone;
        Character player = ZoneRig.Walker(CharacterType.Player, inventory.Player).Character;
        return (inventory, building, zone, player);
    }

    [Fact]
    public void A_building_loaded_from_its_file_gets_its_prices_back_even_when_the_scene_does_not_list_it()
    {
        using var folder = new IdleDataFolder();
        // The first session has its own block so that its host is disposed before the second one
        // opens the same folder. The folder outlives both blocks, and that is how the payment
        // carries over.
        using (var host = folder.Open())
        {
            var (_, building, _, player) = UnlistedBuilding();
            host.StepFrames(2);
            // Ten coins against a price of 30 leave the building partly paid. A full payment would
            // unlock it and leave no remainder to check after the restart.
            IdleInventory.EarnMoney(10);
            player.transform.position = Vector3.Zero;
            Assert.True(host.RunUntil(() => building.persistData!.cost.paidAmount == 10, 120));
            // The player steps far out of the zone, and a few more frames run before the host
            // closes, so the session ends with nobody paying.
            player.transform.position = new Vector3(50f, 0f, 50f);
            host.StepFrames(5);
        }
        using (var host = folder.Open())
        {
            var (_, building, zone, _) = UnlistedBuilding();
            host.StepFrames(3);
            var record = building.persistData!;
            // The saved payment of 10 meets the price of 30 from the rebuilt item, so 30 - 10 = 20
            // is still owed. A record that came back without its price could not give this
            // remainder.
            Assert.Equal((30, 10, 20), (record.cost.amount, record.cost.paidAmount, record.cost.RemainingAmount));
            Assert.Equal(CostType.Currency, record.cost.costType);
            Assert.NotNull(record.cost.currency);
            Assert.Equal(40, record.GetUpgradeBy(BuildingUpgradeType.ProduceDuration)!.NextUpgradeSlot!.cost.amount);
            // The label shows what is still owed, 20, and not the full price of 30, so the zone's
            // text must be refreshed after the saved record has been joined with its price.
            Assert.Equal("20", zone.zoneUI.CostLabel);
            // Nothing is bought for free: without the price's money the level stays.
            building.UpgradeLevel(BuildingUpgradeType.ProduceDuration, null);
            Assert.Equal(0, record.GetUpgradeBy(BuildingUpgradeType.ProduceDuration)!.level);
        }
    }

    /// <summary>
    /// Puts a gem, which the pile may not carry, on top of a crate, which it may. The pile looks at
    /// the top item and gives up there: it does not dig out the crate below, and it does not detach
    /// the gem while finding out.
    /// </summary>
    [Fact]
    public void A_pile_leaves_a_top_item_it_cannot_carry_where_it_is()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var inventory = new InventoryRig();
        var crate = new Currency { id = "crate" };
        var gem = new Currency { id = "gem2" };
        ResourceItem crateTemplate = IdleItems.Template(crate);
        ResourceItem gemTemplate = IdleItems.Template(gem);
        var owner = new GameObject("Owner").AddComponent<Character>();
        owner.characterItem = inventory.Player;
        var stackObject = new GameObject("Stack");
        stackObject.transform.SetParent(owner.transform, false);
        var stack = stackObject.AddComponent<IdleStack>();
        stack.characterItem = inventory.Player;
        stack.character = owner;
        // The gem is left out here on purpose, although the storage below accepts both currencies.
        // That difference is the whole case.
        stack.collectibleCurrencies = [crate];
        var storage = new GameObject("Mixed").AddComponent<OutputStorage>();
        storage.currencies.AddRange([crate, gem]);
        storage.slots.Add(new GameObject("Slot").transform);
        storage.capacity = 5;
        host.StepFrames(2);
        storage.AddItem(IdleItems.Make(crateTemplate));
        ResourceItem top = IdleItems.Make(gemTemplate);
        // Order matters: the gem goes in last and so becomes the top item. Added the other way
        // round, the crate would be on top and could be collected.
        storage.AddItem(top);

        stack.CollectResourceItem(storage);
        host.StepFrames(2);
        Assert.Equal(0, stack.CurrentCapacity);
        Assert.Equal(2, storage.items.Count);
        // The counts alone would miss an item that was pulled off its slot and still listed, so
        // the parent is checked too.
        Assert.Same(storage.slots[0], top.transform.parent);
    }

    /// <summary>
    /// Gives the crafter an apple to use and an output that is already full, then runs a production
    /// cycle. Input must stay untouched as well, since consuming the apple without room for the
    /// juice would lose it.
    /// </summary>
    [Fact]
    public void A_crafter_with_a_full_output_takes_in_nothing_and_makes_nothing()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var inventory = new InventoryRig();
        var apple = new Currency { id = "apple" };
        var juice = new Currency { id = "juice" };
        ResourceItem appleTemplate = IdleItems.Template(apple);
        ResourceItem juiceTemplate = IdleItems.Template(juice);
        var input = new GameObject("In").AddComponent<InputStorage>();
        input.slots.Add(new GameObject("InSlot").transform);
        var output = new GameObject("Out").AddComponent<OutputStorage>();
        output.slots.Add(new GameObject("OutSlot").transform);
        var crafter = new GameObject("Press").AddComponent<Crafter>();
        crafter.isAvailable = crafter.isUnlocked = true;
        // With outputCapacity at 1 a single juice fills the output. The test sets no capacity on
        // the storage itself and relies on the frames stepped below to bring the building's value
        // over, which the IsFull check confirms before production starts.
        crafter.buildingItem = new BuildingItem
        {
            id = "press",
            produceDuration = 0.2f,
            inputCapacity = 3,
            outputCapacity = 1,
            craftItem = new CraftItem { resource = appleTemplate, yieldResource = juiceTemplate },
        };
        crafter.inputStorage = input;
        crafter.outputStorage = output;
        crafter.produceMethod = ProduceMethod.InPlace;
        host.StepFrames(2);
        input.AddItem(IdleItems.Make(appleTemplate));
        output.AddItem(IdleItems.Make(juiceTemplate));
        Assert.True(output.IsFull);

        crafter.StartCoroutine(crafter.GenerateResource(0.05f, 1));
        // Half a second is longer than the 0.2 s production time and the 0.05 s passed to the
        // coroutine together, so a juice that was going to be made would have appeared by now.
        host.StepSeconds(0.5f);
        Assert.Single(input.items);
        Assert.Single(output.items);
        // Counts active juices in the whole scene and not just in the output, which also catches
        // one that was produced but never stored. The single match is the juice added by hand.
        Assert.Single(EngineObject.FindObjectsByType<ResourceItem>(), i => i.currency == juice && i.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// A zone with a wait of 0.5 s is made ready, disturbed by a small movement and left to become
    /// ready a second time. The state goes back and forth, but the event counter must not follow
    /// it.
    /// </summary>
    [Fact]
    public void A_wait_zone_nudged_while_ready_is_ready_again_once_the_character_has_waited_again()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        WaitZone zone = ZoneRig.Zone<WaitZone>(Vector3.Zero, 0.5f, AllowedCharacterBitmaskEnum.Player);
        int ready = 0;
        zone.onZoneReady += () => ready++;
        var (character, brain) = ZoneRig.Walker(CharacterType.Player);
        host.StepFrames(2);
        character.transform.position = Vector3.Zero;
        // The 0.7 s stay is longer than the 0.5 s wait and leaves some margin for the frames in
        // which the character is noticed.
        host.StepSeconds(0.7f);
        Assert.Equal(ZoneState.ReadyForAction, zone.zoneAction.zoneState);

        brain.speed = 0.5f; // a small push of the stick, still inside
        host.StepFrames(3);
        Assert.Equal(ZoneState.CharacterStay, zone.zoneAction.zoneState);
        brain.speed = 0f;
        // The wait restarts from zero after the nudge: 0.3 s is short of 0.5 s, while the next 0.4
        // s bring it to 0.7 s. If the time from before the nudge were kept, the zone would be
        // ready too early here.
        host.StepSeconds(0.3f);
        Assert.NotEqual(ZoneState.ReadyForAction, zone.zoneAction.zoneState);
        host.StepSeconds(0.4f);
        Assert.Equal(ZoneState.ReadyForAction, zone.zoneAction.zoneState);
        Assert.Equal(1, ready); // one ready event per visit
    }

    /// <summary>
    /// Walks one character through the states of the storage wait: still outside a zone, waiting
    /// inside, moving, waiting again and gone. Movement and leaving both clear the completed flag.
    /// </summary>
    [Fact]
    public void A_character_waits_in_a_storage_zone_for_the_settings_wait_and_starts_again_when_it_moves()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        float wait = _Game.Settings.GameSettings.Current!.characterZoneWaitDuration;
        // Pins the configured wait, because the 0.8 s and 0.3 s steps below are chosen around it:
        // 0.8 is under 1 and 1.1 is over. With another setting this line fails first and shows
        // why.
        Assert.Equal(1f, wait);
        var (character, brain) = ZoneRig.Walker(CharacterType.AI);
        var storage = new GameObject("Storage");
        storage.tag = Storage.ZoneTag;
        var trigger = storage.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f, 2f, 2f);
        host.StepFrames(2);
        // Two seconds of standing still outside a zone must not be credited, or the character
        // would count as done on arrival.
        host.StepSeconds(2f);
        Assert.False(character.IsZoneWaitCompleted); // standing, but in no zone

        character.transform.position = Vector3.Zero;
        host.StepSeconds(0.8f);
        Assert.False(character.IsZoneWaitCompleted);
        host.StepSeconds(0.3f);
        Assert.True(character.IsZoneWaitCompleted);
        brain.speed = 0.5f;
        host.StepFrames(3);
        Assert.False(character.IsZoneWaitCompleted);
        // A speed of 0.01 is not zero but still counts as standing, so the wait runs again from
        // the start: unfinished at 0.8 s, complete at 1.1 s.
        brain.speed = 0.01f; // within the stillness band
        host.StepSeconds(0.8f);
        Assert.False(character.IsZoneWaitCompleted);
        host.StepSeconds(0.3f);
        Assert.True(character.IsZoneWaitCompleted);
        character.transform.position = new Vector3(50f, 0f, 50f);
        host.StepFrames(3);
        Assert.False(character.IsZoneWaitCompleted);
    }

    /// <summary>
    /// Overlaps two showcases. The tree's lasts 0.2 + 2 + 1.25 = 3.45 s and the blender's begins
    /// about 1 s in. At 3.6 s the first is over and the stick must stay hidden; by 4.6 s the second
    /// must be over too and the stick back.
    /// </summary>
    [Fact]
    public void A_second_showcase_keeps_the_stick_hidden_until_its_own_end()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var stick = new GameObject("Stick").AddComponent<OnScreenJoystick>();
        var tree = new GameObject("Tree").transform;
        var blender = new GameObject("Blender").transform;
        var onBoarding = new GameObject("OnBoarding").AddComponent<OnBoarding>();
        onBoarding.firstTree = tree;
        host.StepFrames(2); // the tree's showcase: 0.2 s, 2 s of camera, 1.25 s more
        Assert.False(stick.gameObject.activeSelf);
        host.StepSeconds(1f);
        OnBoarding.AddTarget(blender, 2, 2, true);
        host.StepSeconds(2.6f); // past the tree's end
        Assert.False(stick.gameObject.activeSelf);
        host.StepSeconds(1f); // past the blender's end
        Assert.True(stick.gameObject.activeSelf);
    }

    /// <summary>
    /// Removes the guide while its showcase still hides the stick. The end of the showcase can then
    /// no longer bring the stick back, so the removal itself has to do it.
    /// </summary>
    [Fact]
    public void A_guide_that_goes_in_the_middle_of_a_showcase_gives_the_stick_back()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var camera = new GameObject("Main Camera");
        camera.tag = Korvath.Engine.Cameras.Camera.MainCameraTag;
        camera.AddComponent<Korvath.Engine.Cameras.Camera>();
        var stick = new GameObject("Stick").AddComponent<OnScreenJoystick>();
        var arrow = new GameObject("FloatingArrow");
        arrow.AddComponent<OlvoStudio.Utilities.TargetLooker>();
        arrow.SetActive(false);
        var onBoarding = new GameObject("OnBoarding").AddComponent<OnBoarding>();
        onBoarding.firstTree = new GameObject("Tree").transform;
        onBoarding.tutorialArrowAnimated = arrow;
        host.StepFrames(2);
        host.StepSeconds(1f); // the tree's camera is on, the stick hidden
        Assert.False(stick.gameObject.activeSelf);
        // Confirms that the showcase camera is really in charge before the guide is removed;
        // otherwise the last assertion could pass without an interrupted showcase.
        Assert.Equal(100, onBoarding.targetVirtualCamera!.Priority);

        onBoarding.Control(); // the floating arrow's looker faces the main camera: the guide goes
        host.StepFrames(2);
        // The variable still holds its reference. The engine's equality operator reports a
        // destroyed object as null, so the comparison is written out with == here.
        Assert.True(onBoarding == null);
        Assert.True(stick.gameObject.activeSelf);
    }
}
