/*
 * Checks a character's carrying pile: how it lays out its slots, takes items in, closes gaps,
 * keeps its pace and holds swinging towers together. A Rig builds the owner, the pile and two item
 * templates from a chosen layout and capacity, and the frames stepped next let the pile create its
 * slots. After that the tests either call the pile directly or let triggers touch. Items travel
 * over time, so counts can change at once while parents and positions are checked after a delay.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Stacks;
using OlvoStudio.ArcadeIdleSystem.Storages;

namespace Korvath.Tests.framework.idle;

public sealed class IdleStackTests
{
    /// <summary>
    /// Holds one owner with one pile that accepts crates and gems. Capacity belongs to the shared
    /// player item in Inventory, not to the pile.
    /// </summary>
    private sealed class Rig
    {
        public readonly InventoryRig Inventory = new();
        public readonly Currency Crate = new() { id = "crate" };
        public readonly Currency Gem = new() { id = "gem" };
        public readonly ResourceItem CrateTemplate;
        public readonly ResourceItem GemTemplate;
        public readonly Character Owner;
        public readonly IdleStack Stack;

        /// <summary>
        /// Create it after the host and step frames before reading Slots. Width and height matter
        /// for the grid layout; their defaults of 5 and 0 describe a grid without a usable height.
        /// </summary>
        public Rig(IdleStack.StackTypes type, IdleStack.TowerMovements movement, int capacity, int width = 5, int height = 0)
        {
            CrateTemplate = IdleItems.Template(Crate, size: 0.5f);
            GemTemplate = IdleItems.Template(Gem, size: 0.5f);
            // The capacity is written before the pile exists, so the first frames already build
            // the right number of slots.
            Inventory.Player.collectCapacity = capacity;
            var owner = new GameObject("Owner");
            Owner = owner.AddComponent<Character>();
            Owner.characterItem = Inventory.Player;
            var stackObject = new GameObject("Stack");
            stackObject.transform.SetParent(owner.transform, false);
            Stack = stackObject.AddComponent<IdleStack>();
            Stack.stackType = type;
            Stack.towerMovement = movement;
            Stack.maxWidthItemAmount = width;
            Stack.maxHeightItemAmount = height;
            Stack.characterItem = Inventory.Player;
            Stack.character = Owner;
            Stack.economyCurrency = Inventory.Money;
            Stack.collectibleCurrencies = [Crate, Gem];
        }
    }

    /// <summary>
    /// Items are 0.5 high, so slot i sits at i * 0.5: the seventh at 3.0 and, after the upgrade,
    /// the tenth at 4.5. The existing slots stay and new ones are added on top.
    /// </summary>
    [Fact]
    public void A_single_tower_builds_one_slot_per_item_and_grows_on_an_upgrade()
    {
        using var host = EngineHost.Create();
        var rig = new Rig(IdleStack.StackTypes.SingleTower, IdleStack.TowerMovements.Solid, capacity: 7);
        host.StepFrames(2);

        Assert.Equal(7, rig.Stack.Slots.Count);
        for (int i = 0; i < 7; i++)
        {
            Assert.Equal("Slot(0," + i + ")", rig.Stack.Slots[i].name);
            Assert.Equal(i * 0.5f, rig.Stack.Slots[i].localPosition.Y, 4);
        }

        rig.Owner.Data!.collectCapacity = 10;
        // Raising the number in the data is not enough; the pile reads it again when it is told of
        // an upgrade of its own character item.
        rig.Stack.OnCharacterLevelUpgrade(rig.Inventory.Player);
        Assert.Equal(10, rig.Stack.Slots.Count);
        Assert.Equal(10, rig.Stack.CollectCapacity);
        Assert.Equal(9 * 0.5f, rig.Stack.Slots[9].localPosition.Y, 4);
        // Another character's upgrade leaves this pile alone.
        rig.Owner.Data.collectCapacity = 12;
        // The owner's capacity is 12 by now, so a pile that ignored whose upgrade it was would
        // grow to 12 slots here.
        rig.Stack.OnCharacterLevelUpgrade(rig.Inventory.Worker);
        Assert.Equal(10, rig.Stack.Slots.Count);
    }

    /// <summary>
    /// Exact squares show the rule best: 9 gives 4 because 3 * 3 is not greater than 9, and 16
    /// gives 5 for the same reason. Zero gives 1, so a side is never zero for it.
    /// </summary>
    [Theory]
    [InlineData(9, 4)]
    [InlineData(0, 1)]
    [InlineData(10, 4)]
    [InlineData(16, 5)]
    [InlineData(1, 2)]
    public void The_square_rule_is_the_smallest_side_whose_square_is_strictly_greater(int n, int side)
    {
        Assert.Equal(side, IdleStack.FindBiggestSquareOfNumber(n));
    }

    /// <summary>
    /// The requested grid of 5 by 0 has no cells, so the square rule replaces both sides. Capacity
    /// 10 gives 4 by 4 with 16 slots, and capacity 16 gives 5 by 5 with 25, which is more than can
    /// be carried.
    /// </summary>
    [Theory]
    [InlineData(10, 4)]
    [InlineData(16, 5)]
    public void A_grid_too_small_for_its_capacity_grows_to_a_square(int capacity, int side)
    {
        using var host = EngineHost.Create();
        var rig = new Rig(IdleStack.StackTypes.MultipleTower2D, IdleStack.TowerMovements.Solid, capacity, width: 5, height: 0);
        host.StepFrames(2);
        Assert.Equal((side, side), (rig.Stack.TowerWidth, rig.Stack.TowerHeight));
        Assert.Equal(side * side, rig.Stack.Slots.Count);
        // Each column restarts at the bottom; a hand-less (back) pile steps its columns backwards.
        Assert.Equal(0f, rig.Stack.Slots[side].localPosition.Y, 4);
        Assert.Equal(-0.5f, rig.Stack.Slots[side].localPosition.Z, 4);
    }

    /// <summary>
    /// Five items fill slots 0 to 4, with the gem at index 2. Removing it must pull the items from
    /// slots 3 and 4 down by one and leave those below alone.
    /// </summary>
    [Fact]
    public void Taking_the_item_of_slot_two_moves_the_items_above_down_by_one()
    {
        using var host = EngineHost.Create();
        var rig = new Rig(IdleStack.StackTypes.SingleTower, IdleStack.TowerMovements.Solid, capacity: 6);
        host.StepFrames(2);
        var items = new List<ResourceItem>();
        for (int i = 0; i < 5; i++)
        {
            ResourceItem item = IdleItems.Make(i == 2 ? rig.GemTemplate : rig.CrateTemplate);
            items.Add(item);
            rig.Stack.AddOneItem(item);
        }
        host.StepSeconds(0.5f);
        Assert.Equal(StackStates.Idle, rig.Stack.CurrentStackState);
        Assert.Same(rig.Stack.Slots[4], items[4].transform.parent);

        ResourceItem? gem = rig.Stack.RemoveOneItem(rig.Gem);
        host.StepSeconds(0.3f);

        Assert.Same(items[2], gem);
        Assert.Null(gem!.transform.parent);
        Assert.Same(rig.Stack.Slots[2], items[3].transform.parent);
        Assert.Same(rig.Stack.Slots[3], items[4].transform.parent);
        Assert.Equal(0, rig.Stack.Slots[4].childCount);
        // A zero local position shows that the item has finished moving into its new slot and was
        // not merely given a new parent.
        Assert.Equal(Vector3.Zero, items[4].transform.localPosition);
        Assert.Equal(4, rig.Stack.CurrentCapacity);

        // Taking the top item moves nothing.
        rig.Stack.TakeLastItem(rig.Crate);
        Assert.Same(rig.Stack.Slots[2], items[3].transform.parent);
        Assert.Equal(3, rig.Stack.CurrentCapacity);
    }

    /// <summary>
    /// A bill worth 5 is credited to the balance as soon as it is picked up. Erasing the pile later
    /// removes the object but not the money, so the total has to read 5 at both points.
    /// </summary>
    [Fact]
    public void A_full_pile_refuses_more_and_money_items_count_while_carried_but_not_when_erased()
    {
        using var host = EngineHost.Create();
        var rig = new Rig(IdleStack.StackTypes.SingleTower, IdleStack.TowerMovements.Solid, capacity: 3);
        rig.Stack.collectibleCurrencies.Add(rig.Inventory.Money);
        ResourceItem bill = IdleItems.Template(rig.Inventory.Money, value: 5);
        host.StepFrames(2);

        rig.Stack.AddOneItem(IdleItems.Make(bill));
        Assert.Equal(5, IdleInventory.TotalMoney);
        rig.Stack.AddOneItem(IdleItems.Make(rig.CrateTemplate));
        rig.Stack.AddOneItem(IdleItems.Make(rig.CrateTemplate));
        Assert.Equal(StackStates.Full, rig.Stack.CurrentStackState);
        ResourceItem extra = IdleItems.Make(rig.CrateTemplate);
        rig.Stack.AddOneItem(extra);
        // The refused item keeps having no parent, so the caller still has it and the pile has not
        // half accepted it.
        Assert.Null(extra.transform.parent);
        Assert.Equal(3, rig.Stack.CurrentCapacity);

        rig.Stack.EraseAllItems();
        host.StepSeconds(1f);
        Assert.Equal(StackStates.Empty, rig.Stack.CurrentStackState);
        Assert.Equal(5, IdleInventory.TotalMoney);
    }

    [Fact]
    public void A_worker_pile_collects_at_most_one_item_per_collect_time_and_drops_one_per_currency()
    {
        using var host = EngineHost.Create();
        var rig = new Rig(IdleStack.StackTypes.SingleTower, IdleStack.TowerMovements.Solid, capacity: 10);
        var source = new GameObject("Source").AddComponent<OutputStorage>();
        source.currencies.Add(rig.Crate);
        var target = new GameObject("Target").AddComponent<InputStorage>();
        target.currencies.AddRange([rig.Crate, rig.Gem]);
        host.StepFrames(2);
        for (int i = 0; i < 6; i++)
            source.AddItem(IdleItems.Make(rig.CrateTemplate));

        // Touched every step for 0.65 s with a 0.3 s pace: the first at once, then at 0.3 and 0.6.
        for (int step = 0; step < 39; step++)
        {
            // The pace is kept by the CanCollect flag, which the caller has to ask. This loop
            // plays the part of a trigger that touches the storage in every step; 39 steps at 60 a
            // second make 0.65 s.
            if (rig.Stack.CanCollect)
                rig.Stack.CollectResourceItem(source);
            host.Step();
        }
        Assert.Equal(3, rig.Stack.CurrentCapacity);
        Assert.Equal(3, source.items.Count);

        // The pile now holds three crates and a gem. One drop takes one of each currency, so 4 - 2
        // = 2 remain at once, while the two items are counted in the target only after the 0.5 s
        // below.
        rig.Stack.AddOneItem(IdleItems.Make(rig.GemTemplate));
        host.StepSeconds(0.4f);
        rig.Stack.DropResourceItem(target);
        Assert.False(rig.Stack.CanDrop);
        Assert.Equal(2, rig.Stack.CurrentCapacity);
        host.StepSeconds(0.5f);
        Assert.Equal(2, target.items.Count);
        Assert.True(rig.Stack.CanDrop);
    }

    /// <summary>
    /// Both joint types must form a chain: slot 0 hangs on the pile's own kinematic body and a
    /// higher slot on the one beneath it. A kinematic base is needed so that the tower does not
    /// drag the pile away.
    /// </summary>
    [Theory]
    [InlineData(IdleStack.TowerMovements.Hinged)]
    [InlineData(IdleStack.TowerMovements.Fixed)]
    public void Swinging_towers_tie_every_slot_to_the_one_below_with_an_engine_joint(IdleStack.TowerMovements movement)
    {
        using var host = EngineHost.Create();
        var rig = new Rig(IdleStack.StackTypes.SingleTower, movement, capacity: 4);
        host.StepFrames(2);
        var own = rig.Stack.GetComponent<Rigidbody>()!;
        Assert.True(own.isKinematic);
        for (int i = 0; i < 4; i++)
        {
            GameObject slot = rig.Stack.Slots[i].gameObject;
            Joint joint = movement == IdleStack.TowerMovements.Hinged ? slot.GetComponent<HingeJoint>()! : slot.GetComponent<FixedJoint>()!;
            Rigidbody expected = i == 0 ? own : rig.Stack.Slots[i - 1].gameObject.GetComponent<Rigidbody>()!;
            Assert.Same(expected, joint.connectedBody);
            Assert.False(slot.GetComponent<Rigidbody>()!.useGravity);
            Assert.Equal(0.7f, joint.massScale);
        }
        if (movement == IdleStack.TowerMovements.Fixed)
            Assert.Equal(0.02f, rig.Stack.Slots[0].gameObject.GetComponent<Rigidbody>()!.mass);

        // With the tower standing still the joints hold every slot where it was built.
        host.StepSeconds(1f);
        // Physics does not hold a position exactly, so each slot may be 0.05 off its built height
        // of i * 0.5, a tenth of the distance between two slots.
        for (int i = 0; i < 4; i++)
            Assert.InRange(rig.Stack.Slots[i].position.Y, i * 0.5f - 0.05f, i * 0.5f + 0.05f);
    }

    /// <summary>
    /// The rows separate who is carrying from what is being served: a player collects on touch, a
    /// worker collects when it serves no storage, and a worker bound to a different one takes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(CharacterType.Player, false, 2)]
    [InlineData(CharacterType.AI, true, 0)]
    [InlineData(CharacterType.AI, false, 2)]
    public void Touching_a_storage_trigger_collects_unless_a_worker_serves_another_storage(CharacterType type, bool servesOther, int collected)
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var rig = new Rig(IdleStack.StackTypes.SingleTower, IdleStack.TowerMovements.Solid, capacity: 10);
        rig.Owner.characterType = type;
        var trigger = rig.Stack.gameObject.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.5f;
        // The owner's own body waits out the zone before the pile works there.
        var body = rig.Owner.gameObject.AddComponent<SphereCollider>();
        body.isTrigger = true;
        body.radius = 0.3f;
        var rigidbody = rig.Owner.gameObject.AddComponent<Rigidbody>();
        rigidbody.isKinematic = true;
        rigidbody.useGravity = false;

        var storageObject = new GameObject("Source");
        storageObject.tag = Storage.ZoneTag;
        var zone = storageObject.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(2f, 2f, 2f);
        var source = storageObject.AddComponent<OutputStorage>();
        source.currencies.Add(rig.Crate);
        if (servesOther)
            rig.Stack.currentStorage = new GameObject("Other").AddComponent<InputStorage>();
        host.StepFrames(2);
        for (int i = 0; i < 5; i++)
            source.AddItem(IdleItems.Make(rig.CrateTemplate));

        host.StepSeconds(0.9f);
        Assert.Equal(0, rig.Stack.CurrentCapacity); // the zone wait
        // The total is now 1.5 s. The wait ends at about 1 s and the first crate follows at once,
        // the second 0.3 s later; a third would be due at about 1.6 s, so the expected count is 2.
        host.StepSeconds(0.6f);
        Assert.Equal(collected, rig.Stack.CurrentCapacity);
    }
}
