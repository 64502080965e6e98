/*
 * Checks how a data controller turns its asset and a level into UpgradeStats and pushes them to
 * the components in updateableDatas. UpgradeFixture supplies the assets and the DataManager, which
 * each test sets up before Controlled builds an object with a controller and a Receiver. The tests
 * then step the host, call the controller or upgrade through the manager, and read the pushes that
 * the Receiver has kept in order.
 */
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using Korvath.Engine;

namespace Korvath.Tests.game.services.data;

public sealed class DataControllerTests
{
    /// <summary>Records every push it receives.</summary>
    private sealed class Receiver : Behaviour, IUpdateableData
    {
        public readonly List<UpgradeStats> Pushes = [];

        public void UpdateData(UpgradeStats stats) => Pushes.Add(stats);
    }

    private static (T Controller, Receiver Receiver) Controlled<T>(NonUpgradeableData data)
        where T : DataController, new()
    {
        var go = new GameObject(typeof(T).Name);
        // Kept inactive until the data and the receivers are assigned, so the controller does not
        // start up with empty fields.
        go.SetActive(false);
        var receiver = go.AddComponent<Receiver>();
        var bystander = go.AddComponent<Canvasless>();
        var controller = go.AddComponent<T>();
        controller.data = data;
        // The bystander comes first and does not implement IUpdateableData, so the controller has
        // to pass over it and still reach the receiver.
        controller.updateableDatas = [bystander, receiver];
        go.SetActive(true);
        return (controller, receiver);
    }

    /// <summary>A component that applies no stats.</summary>
    private sealed class Canvasless : Behaviour;

    [Fact]
    public void Level_two_takes_the_second_step_of_each_sold_stat_and_the_defaults_of_the_others()
    {
        using var host = EngineHost.Create();
        WeaponData pistol = UpgradeFixture.Pistol();
        UpgradeFixture.Manager(UpgradeFixture.Player(), pistol);
        var (controller, receiver) = Controlled<UnUpgradeableDataController>(pistol);
        host.Step();
        // This controller type pushes nothing by itself during the first step; it waits for a call
        // that names the level.
        Assert.Empty(receiver.Pushes);

        controller.InitWithLevel(2);

        UpgradeStats stats = Assert.Single(receiver.Pushes);
        Assert.True(stats.TryGetBlock(UpgradeTypes.Damage, out UpgradeBlock damage));
        // Level 2 gives 15, between the 10 of level 0 and the 20 of the last step. The block's
        // currentLevel is 1, one less than the level asked for.
        Assert.Equal((15f, (ushort)1), (damage.value, damage.currentLevel));
        Assert.True(stats.TryGetBlock(UpgradeTypes.Hp, out UpgradeBlock hp));
        Assert.Equal((40f, (ushort)1), (hp.value, hp.currentLevel));
        // The total shows that no block was pushed twice or added beyond the two above.
        Assert.Equal(2, stats.upgradeBlocks.Count);
    }

    [Fact]
    public void Level_zero_hands_out_a_copy_of_the_defaults_so_the_asset_stays_as_shipped()
    {
        using var host = EngineHost.Create();
        WeaponData pistol = UpgradeFixture.Pistol();
        UpgradeFixture.Manager(pistol);
        var (controller, receiver) = Controlled<UnUpgradeableDataController>(pistol);

        controller.InitWithLevel(0);

        UpgradeStats stats = Assert.Single(receiver.Pushes);
        Assert.NotSame(pistol.defaultUpgradeStats, stats);
        Assert.Equal(10f, stats.GetValue(UpgradeTypes.Damage));
        // Writes into the pushed stats and then reads the asset. NotSame alone would miss a
        // shallow copy that still shares its blocks with the asset.
        stats.upgradeBlocks[0].value = 999f;
        Assert.Equal(10f, pistol.defaultUpgradeStats.upgradeBlocks[0].value);
    }

    [Fact]
    public void A_level_past_the_last_step_takes_the_last_step_and_is_logged()
    {
        using var host = EngineHost.Create();
        WeaponData pistol = UpgradeFixture.Pistol();
        UpgradeFixture.Manager(pistol);
        var (controller, receiver) = Controlled<UnUpgradeableDataController>(pistol);

        controller.InitWithLevel(7);

        Assert.Equal(20f, Assert.Single(receiver.Pushes).GetValue(UpgradeTypes.Damage));
        // The warning is matched by the phrase "last step", so rewording that message breaks this
        // test.
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("last step", StringComparison.Ordinal));
    }

    [Fact]
    public void An_upgradeable_controller_follows_the_upgrades_of_its_own_key_until_it_is_destroyed()
    {
        using var host = EngineHost.Create();
        UpgradeableData player = UpgradeFixture.Player();
        WeaponData pistol = UpgradeFixture.Pistol();
        DataManager manager = UpgradeFixture.Manager(player, pistol);
        var (playerController, playerReceiver) = Controlled<UpgradeableDataController>(player);
        var (_, pistolReceiver) = Controlled<UpgradeableDataController>(pistol);
        host.Step();
        // Unlike the other type, this controller has pushed once on its own by the end of the
        // first step, with the starting speed of 5.
        Assert.Equal(5f, Assert.Single(playerReceiver.Pushes).GetValue(UpgradeTypes.Speed));
        Assert.Single(pistolReceiver.Pushes);

        // A repeated Init may add one push but no second subscription. Start, Init and upgrade
        // make 1 + 1 + 1 = 3 pushes; a doubled subscription would make 4.
        playerController.Init();
        manager.UpgradeData(DataManager.PlayerKey, UpgradeTypes.Speed, player);

        Assert.Equal(3, playerReceiver.Pushes.Count);
        Assert.Equal(6f, playerReceiver.Pushes[^1].GetValue(UpgradeTypes.Speed));
        Assert.Single(pistolReceiver.Pushes);

        EngineObject.Destroy(playerController.gameObject);
        // Lets the destruction finish before the next upgrade, which must then leave the count at
        // 3.
        host.Step();
        manager.UpgradeData(DataManager.PlayerKey, UpgradeTypes.Speed, player);
        Assert.Equal(3, playerReceiver.Pushes.Count);
    }

    [Fact]
    public void A_controller_takes_the_asset_the_data_manager_holds_under_its_key()
    {
        using var host = EngineHost.Create();
        WeaponData managed = UpgradeFixture.Pistol();
        // Makes the managed pistol differ from the second one built below, whose damage is 10
        // under the same key.
        managed.defaultUpgradeStats.upgradeBlocks[0].value = 33f;
        UpgradeFixture.Manager(managed);
        var (controller, receiver) = Controlled<DataController>(UpgradeFixture.Pistol());
        // The manager holds nothing under "ghost", so this controller has to keep the asset it was
        // given.
        var (unmapped, _) = Controlled<DataController>(new NonUpgradeableData { key = "ghost" });
        host.Step();

        Assert.Same(managed, controller.data);
        Assert.Equal(33f, Assert.Single(receiver.Pushes).GetValue(UpgradeTypes.Damage));
        Assert.Equal("ghost", unmapped.data!.key);
    }
}
