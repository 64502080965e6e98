/*
 * Checks the inventory from first start to restart: default records, earning and spending, hires
 * and upgrades, and what the save files hold. The tests create an inventory rig inside an open
 * host and step frames so that it initialises, then use the static inventory calls. Results are
 * compared in memory, through the rig's event counters, and on disk. The restart test opens two
 * hosts in turn on one folder, so what the second one knows must come from the files or the items.
 */
using Korvath.Engine;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Data;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.SaveFiles;
using EngineSaves = Korvath.Engine.Persistence.SaveFiles;

namespace Korvath.Tests.framework.idle;

public sealed class IdleInventoryTests
{
    /// <summary>
    /// Loads the file afresh rather than asking the live inventory, so it shows what was really
    /// written. Call it only after a change to the money has been saved.
    /// </summary>
    private static int SavedMoney() =>
        EngineSaves.Load<IdleData>(IdleInventory.InventoryKey, IdleInventory.FileInventoryPath).currencies["money"];

    [Fact]
    public void A_first_start_without_files_has_zero_totals_default_records_and_is_ready_once()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var rig = new InventoryRig();
        host.StepFrames(3);

        Assert.Equal(1, rig.ReadyCount);
        Assert.True(rig.Inventory.DidInit);
        Assert.Equal(0, IdleInventory.TotalMoney);
        Assert.Equal(0, IdleInventory.GetCurrencyAmountBy(rig.Gem));
        // The player counts as owned from the start, while a worker starts with 0 hired out of its
        // purchaseCount of 3.
        Assert.Equal(1, IdleInventory.GetCharacterData(rig.Player)!.buyCount);
        CharacterPersistData worker = IdleInventory.GetCharacterData(rig.Worker)!;
        Assert.Equal((0, 3, 7), (worker.buyCount, worker.totalCount, IdleInventory.GetCharacterData(rig.Player)!.collectCapacity));
        Assert.Empty(IdleInventory.Buildings);
        // Starting up alone writes nothing; the inventory file appears with the first change.
        Assert.False(EngineSaves.FileExists(IdleInventory.FileInventoryPath));
        // A second Init does nothing further, so listeners are not told twice that the inventory
        // is ready.
        rig.Inventory.Init();
        Assert.Equal(1, rig.ReadyCount);
    }

    [Fact]
    public void Spending_more_than_the_balance_takes_the_balance_and_every_change_is_written_at_once()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var rig = new InventoryRig();
        host.StepFrames(2);

        IdleInventory.EarnMoney(50);
        Assert.Equal(50, SavedMoney());
        Assert.Equal(20, IdleInventory.SpendMoney(20));
        Assert.Equal(30, SavedMoney());
        IdleInventory.EarnMoney(90);
        Assert.Equal(120, SavedMoney());

        rig.CurrencyChanges.Clear();
        // The return value is what was really taken: 120 of the 300 asked for. Callers must use it
        // rather than the amount they requested.
        Assert.Equal(120, IdleInventory.SpendMoney(300));
        Assert.Equal(0, IdleInventory.TotalMoney);
        Assert.Equal(0, SavedMoney());
        // The list was cleared just before, so this proves that one spend raises one event,
        // carrying the currency.
        Assert.Equal([rig.Money], rig.CurrencyChanges);

        // A currency the store has never seen cannot be spent and changes nothing.
        var stranger = new Currency { id = "stranger" };
        rig.CurrencyChanges.Clear();
        Assert.Equal(0, rig.Inventory.Deduct(stranger, 5));
        Assert.Empty(rig.CurrencyChanges);
    }

    [Fact]
    public void Hires_and_upgrades_pay_only_when_the_money_is_there()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var rig = new InventoryRig();
        // There is a single slot, so after one upgrade to 12 for 30 no further level can succeed.
        rig.Player.upgrades[CharacterUpgradeType.CollectCapacity] = new IdleLevelUpgrade { list = [new IdleUpgradeSlot { value = 12, cost = new Cost { amount = 30 } }] };
        host.StepFrames(2);
        CharacterPersistData worker = IdleInventory.GetCharacterData(rig.Worker)!;

        Assert.False(IdleInventory.BuyWorker(worker, 10, isFree: false));
        Assert.Equal(0, worker.buyCount);
        IdleInventory.EarnMoney(45);
        Assert.True(IdleInventory.BuyWorker(worker, 10, isFree: false));
        Assert.True(IdleInventory.BuyWorker(worker, 10, isFree: true));
        // Of the 45 earned only the paid hire takes 10. The free one raises the count but leaves
        // the money at 35.
        Assert.Equal((2, 35), (worker.buyCount, IdleInventory.TotalMoney));

        Assert.True(IdleInventory.UpgradeCharacterLevel(rig.Player, 30, CharacterUpgradeType.CollectCapacity, isFree: false));
        Assert.Equal((12, 5), (IdleInventory.GetCharacterData(rig.Player)!.collectCapacity, IdleInventory.TotalMoney));
        // Being free does not help once the slots are used up: the upgrade still reports failure.
        Assert.False(IdleInventory.UpgradeCharacterLevel(rig.Player, 0, CharacterUpgradeType.CollectCapacity, isFree: true));
    }

    [Fact]
    public void A_restart_reloads_the_money_and_the_records_exactly_from_encrypted_versioned_files()
    {
        using var folder = new IdleDataFolder();
        // The block disposes the first host before the second opens, which stands for closing the
        // game and starting it again.
        using (var host = folder.Open())
        {
            var rig = new InventoryRig();
            host.StepFrames(2);
            IdleInventory.EarnMoney(77);
            IdleInventory.EarnCurrency(3, rig.Gem);
            IdleInventory.BuyWorker(IdleInventory.GetCharacterData(rig.Worker)!, 10, isFree: false);
        }

        string file = Path.Combine(folder.Path, "Olvo", "V1_Inventory");
        Assert.True(File.Exists(file));
        // The currency id must not be readable in the raw file, which would show that it was saved
        // as plain text.
        Assert.DoesNotContain("money", File.ReadAllText(file), StringComparison.Ordinal);
        Assert.Equal(IdleFiles.GetFilePathBy(IdleFiles.Type.Characters, 1), IdleInventory.FileCharactersPath);

        using (var host = folder.Open())
        {
            // The items are new objects with the same ids, so saved records cannot be matched by
            // reference.
            var rig = new InventoryRig();
            host.StepFrames(2);
            // 77 earned less 10 for the paid hire.
            Assert.Equal(67, IdleInventory.TotalMoney);
            Assert.Equal(3, IdleInventory.GetCurrencyAmountBy(rig.Gem));
            CharacterPersistData worker = IdleInventory.GetCharacterData(rig.Worker)!;
            Assert.Equal(1, worker.buyCount);
            // What is never saved comes back from the item.
            Assert.Same(rig.Worker, worker.IdleItem);
            Assert.Equal(10, worker.cost.amount);
            Assert.Equal(1, rig.ReadyCount);
        }
    }

    [Fact]
    public void A_broken_inventory_file_leaves_the_defaults_and_start_up_still_completes()
    {
        using var folder = new IdleDataFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "Olvo"));
        // Written before the host opens, under the name the inventory loads, so start-up meets
        // content it cannot parse.
        File.WriteAllText(Path.Combine(folder.Path, "Olvo", "V1_Inventory"), "{ not json");
        using var host = folder.Open();
        var rig = new InventoryRig();
        host.StepFrames(2);
        Assert.Equal(1, rig.ReadyCount);
        Assert.Equal(0, IdleInventory.TotalMoney);
        IdleInventory.EarnMoney(5);
        // Saving still works afterwards: the new total can be read back from the file that was
        // broken.
        Assert.Equal(5, SavedMoney());
    }
}
