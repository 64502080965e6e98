/*
 * Steps storages and a resource launcher through time in an engine host: items fly into slots,
 * trash vanishes, money piles pay out and a launcher fills its storage. MakeStorage builds the
 * storage; items then go in through AddItem, or are put straight into the slots and the item list
 * before the pile's first frame. Step lengths are fitted around flight and removal times, so a
 * changed duration means working out the later checks again.
 */
using System.Numerics;
using Korvath.Engine;
using OlvoStudio.ArcadeIdleSystem.Animations;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Storages;

namespace Korvath.Tests.framework.idle;

public sealed class StorageTests
{
    /// <summary>
    /// The fields are filled after AddComponent, so callers set any further ones, such as
    /// isFirstMoney, before they step the host. Slots lie one unit apart on X, which leaves Y for
    /// the height of a pile.
    /// </summary>
    private static T MakeStorage<T>(int slots, Currency currency, int capacity = 20)
        where T : Storage, new()
    {
        var go = new GameObject(typeof(T).Name);
        var storage = go.AddComponent<T>();
        for (int i = 0; i < slots; i++)
        {
            var slot = new GameObject("Slot" + i);
            slot.transform.SetParent(go.transform, false);
            slot.transform.localPosition = new Vector3(i, 0f, 0f);
            storage.slots.Add(slot.transform);
        }
        storage.currencies.Add(currency);
        storage.capacity = capacity;
        return storage;
    }

    [Fact]
    public void Items_go_to_the_slots_in_turn_and_a_second_item_flies_to_two_heights_then_settles_at_one()
    {
        using var host = EngineHost.Create();
        var crate = new Currency { id = "crate" };
        ResourceItem template = IdleItems.Template(crate, size: 0.5f);
        var storage = MakeStorage<OutputStorage>(3, crate);
        host.StepFrames(1);

        var items = new List<ResourceItem>();
        for (int i = 0; i < 7; i++)
        {
            ResourceItem item = IdleItems.Make(template);
            items.Add(item);
            storage.StartCoroutine(storage.AddItem(item, 0.5f, ProduceMethod.LocalMove));
            // The flight takes 0.5 s. The fourth item is caught at 0.45 s, just short of its
            // target, and the extra 0.25 s below gives it the same 0.7 s as the others.
            host.StepSeconds(i == 3 ? 0.45f : 0.7f);
            if (i == 3)
            {
                // The fourth item is the second of slot 0: it flies towards two item heights ...
                Assert.InRange(item.transform.localPosition.Y, 0.8f, 1.0f);
                host.StepSeconds(0.25f);
                // ... and settles one item height up once every pile is re-spaced.
                Assert.Equal(0.5f, item.transform.localPosition.Y, 3);
            }
        }

        Assert.Equal(7, storage.items.Count);
        Transform slot0 = storage.slots[0], slot1 = storage.slots[1];
        // Item i goes to slot i % 3 and child order is pile order, so slot 0 holds 0, 3 and 6.
        // Item 6 has two items below it: 2 × 0.5 = 1.
        Assert.Equal([items[0].transform, items[3].transform, items[6].transform], Children(slot0));
        Assert.Equal([items[1].transform, items[4].transform], Children(slot1));
        Assert.Equal(1f, items[6].transform.localPosition.Y, 3);
        Assert.Equal(Storage.State.Idle, storage.currentState);

        // The last item added comes off first. lastSlotIndex follows the item count and does not
        // wrap at the slot count: it reads 6 with only three slots.
        ResourceItem? top = storage.TakeLastItem(null, 1f, 0.2f);
        Assert.Same(items[6], top);
        Assert.Equal((6, 6), (storage.items.Count, storage.lastSlotIndex));
    }

    private static List<Transform> Children(Transform t)
    {
        var list = new List<Transform>();
        for (int i = 0; i < t.childCount; i++)
            list.Add(t.GetChild(i));
        return list;
    }

    [Fact]
    public void An_input_storage_ignores_other_currencies_and_tells_twice_per_item_and_an_empty_storage_gives_nothing()
    {
        using var host = EngineHost.Create();
        var crate = new Currency { id = "crate" };
        var gem = new Currency { id = "gem" };
        ResourceItem crateTemplate = IdleItems.Template(crate);
        ResourceItem gemTemplate = IdleItems.Template(gem);
        var input = MakeStorage<InputStorage>(1, crate);
        int heard = 0;
        input.onAddItem += _ => heard++;
        host.StepFrames(1);

        Assert.Null(input.TakeLastItem(null, 1f, 0.2f));
        Assert.Null(input.PeekLastItem());
        // A gem is not among the storage's currencies, so it is neither listed nor reported; both
        // calls counted below belong to the crate.
        input.StartCoroutine(input.AddItem(IdleItems.Make(gemTemplate), 0.1f, ProduceMethod.JumpOut));
        input.StartCoroutine(input.AddItem(IdleItems.Make(crateTemplate), 0.1f, ProduceMethod.JumpOut));
        host.StepSeconds(0.5f);
        Assert.Single(input.items);
        Assert.Equal(2, heard);
    }

    [Fact]
    public void A_trash_item_leaves_the_list_two_and_a_half_seconds_after_it_lands_and_is_gone_after_three()
    {
        using var host = EngineHost.Create();
        var crate = new Currency { id = "crate" };
        ResourceItem template = IdleItems.Template(crate);
        var trash = MakeStorage<TrashStorage>(1, crate, capacity: 1);
        host.StepFrames(1);

        ResourceItem first = IdleItems.Make(template);
        trash.StartCoroutine(trash.AddItem(first, 0.2f, ProduceMethod.JumpOut));
        host.StepSeconds(0.5f);
        Assert.True(trash.IsFull);
        ResourceItem refused = IdleItems.Make(template);
        // Capacity is 1 and the first item has landed, so this one must not be put in a slot and
        // keeps no parent.
        trash.StartCoroutine(trash.AddItem(refused, 0.2f, ProduceMethod.JumpOut));
        host.StepSeconds(0.1f);
        Assert.Null(refused.transform.parent);

        // Flight 0.2 s plus 2.5 s puts the removal from the list at 2.7 s, between the checks at
        // 2.6 s and 2.85 s.
        host.StepSeconds(2.0f); // 2.6 s after the drop: landed 0.2 s in, so still listed.
        Assert.Contains(first, trash.items);
        host.StepSeconds(0.25f); // 2.85 s: out of the list, not yet destroyed.
        Assert.DoesNotContain(first, trash.items);
        Assert.True(first != null);
        Assert.Equal(Storage.State.Empty, trash.currentState);
        host.StepSeconds(0.3f); // 3.15 s.
        // The variable still holds its reference; the engine's == reports a destroyed object as
        // null.
        Assert.True(first == null);

        ResourceItem next = IdleItems.Make(template);
        trash.StartCoroutine(trash.AddItem(next, 0.2f, ProduceMethod.JumpOut));
        host.StepSeconds(0.5f);
        Assert.Contains(next, trash.items);
    }

    [Fact]
    public void A_money_pile_pays_equal_shares_and_the_rest_on_its_last_bill()
    {
        using var host = EngineHost.Create();
        var rig = new InventoryRig();
        ResourceItem bill = IdleItems.Template(rig.Money, value: 5);
        var pile = MakeStorage<CurrencyStorage>(2, rig.Money);
        // Bills placed by hand bypass AddItem, so the pile has to total them itself when it
        // starts: 9 × 5 = 45. The later AddItem raises the total at once.
        for (int i = 0; i < 9; i++)
        {
            ResourceItem b = IdleItems.Make(bill);
            b.transform.SetParent(pile.slots[i % 2], false);
            pile.items.Add(b);
        }
        host.StepFrames(2);
        Assert.Equal(45, pile.TotalMoneyInside);
        ResourceItem last = IdleItems.Make(bill);
        last.value = 8;
        pile.AddItem(last);
        Assert.Equal(53, pile.TotalMoneyInside);

        var paid = new List<int>();
        int before = IdleInventory.TotalMoney;
        // A money pile hands over no item: it empties its list in this call and pays the money out
        // over the following frames.
        Assert.Null(pile.TakeLastItem(null, 1f, 0.2f));
        Assert.Empty(pile.items);
        for (int frame = 0; frame < 120; frame++)
        {
            // Only changes between frames are recorded, so two payments in one frame would show up
            // as a single entry.
            host.Step();
            int now = IdleInventory.TotalMoney;
            if (now != before)
                paid.Add(now - before);
            before = now;
        }

        // 53 over 10 bills is 5 each in whole numbers; nine shares make 45 and the last bill
        // carries the remaining 8.
        Assert.Equal([5, 5, 5, 5, 5, 5, 5, 5, 5, 8], paid);
        Assert.Equal(53, IdleInventory.TotalMoney);
        Assert.Equal(0, pile.TotalMoneyInside);
        Assert.Equal(Storage.State.Empty, pile.currentState);
    }

    /// <summary>
    /// The pile starts with ten bills worth 1. Holding 4 leaves 10 - 4 = 6; holding 12 covers them
    /// all, so the pile destroys itself. The player's money must be in place before the pile's
    /// first frame.
    /// </summary>
    [Theory]
    [InlineData(4, 6, false)]
    [InlineData(12, 0, true)]
    public void A_first_money_pile_gives_back_only_what_the_player_does_not_hold_yet(int held, int remaining, bool destroyed)
    {
        using var host = EngineHost.Create();
        var rig = new InventoryRig();
        ResourceItem bill = IdleItems.Template(rig.Money, value: 1);
        host.StepFrames(1);
        IdleInventory.EarnMoney(held);
        var pile = MakeStorage<CurrencyStorage>(2, rig.Money);
        pile.isFirstMoney = true;
        for (int i = 0; i < 10; i++)
        {
            ResourceItem b = IdleItems.Make(bill);
            b.transform.SetParent(pile.slots[i % 2], false);
            pile.items.Add(b);
        }
        host.StepFrames(2);
        Assert.Equal(destroyed, pile == null);
        if (!destroyed)
        {
            Assert.Equal(remaining, pile!.items.Count);
            Assert.Equal(remaining, pile.TotalMoneyInside);
        }
    }

    [Fact]
    public void A_launcher_gives_its_items_once_and_its_count_survives_a_restart()
    {
        using var folder = new IdleDataFolder();
        var crate = new Currency { id = "crate" };
        (ResourceLauncher Launcher, OutputStorage Storage) Build()
        {
            ResourceItem template = IdleItems.Template(crate);
            var storage = MakeStorage<OutputStorage>(2, crate);
            var launcher = storage.gameObject.AddComponent<ResourceLauncher>();
            launcher.dataKey = "TestLauncher";
            // Both later runs set 5 again, and the count saved under the same dataKey must win
            // over it, or the second run would give out five items instead of three.
            launcher.itemCount = 5;
            launcher.itemTemplate = template;
            launcher.storage = storage;
            return (launcher, storage);
        }

        using (var host = folder.Open())
        {
            var (launcher, storage) = Build();
            host.StepSeconds(0.5f);
            Assert.Equal(5, storage.items.Count);
            storage.TakeLastItem(null, 1f, 0.2f);
            storage.TakeLastItem(null, 1f, 0.2f);
            Assert.Equal(3, launcher.itemCount);
        }
        using (var host = folder.Open())
        {
            var (launcher, storage) = Build();
            host.StepSeconds(0.5f);
            Assert.Equal(3, storage.items.Count);
            Assert.Equal(3, launcher.itemCount);
            // Four takes meet three items, so the last one finds the storage empty and must not
            // push the count below 0.
            for (int i = 0; i < 4; i++)
                storage.TakeLastItem(null, 1f, 0.2f);
            Assert.Equal(0, launcher.itemCount);
        }
        using (var host = folder.Open())
        {
            var (_, storage) = Build();
            // The saved 0 has to count as a real value: taken for "nothing saved", it would bring
            // the five items back.
            host.StepSeconds(0.5f);
            Assert.Empty(storage.items);
        }
    }
}
