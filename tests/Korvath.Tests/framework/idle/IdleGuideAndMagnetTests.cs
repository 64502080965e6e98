/*
 * Exercises the onboarding arrow, the timed reward offers and the currency magnet in stepped
 * scenes. The onboarding and offer tests build their objects directly, while the magnet tests
 * share a rig with a player, a counter and bills of known value. That rig parks the player far
 * from the counter, and a test starts collection by moving the magnet into contact. Timing
 * assertions count frames of 1/60 s, and money is read from the inventory's static totals, so the
 * rig or inventory must exist and be stepped before anything is credited.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Physics;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Storages;
using OlvoStudio.ArcadeIdleSystem.Utils;
using OlvoStudio.ArcadeIdleSystem.Utils.Offers;

namespace Korvath.Tests.framework.idle;

public sealed class IdleOnboardingTests
{
    [Fact]
    public void Each_target_is_showcased_once_and_only_the_current_one_can_be_left()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var tree = new GameObject("Tree").transform;
        var blender = new GameObject("Blender").transform;
        var onBoarding = new GameObject("OnBoarding").AddComponent<OnBoarding>();
        onBoarding.firstTree = tree;
        onBoarding.tutorialArrowAnimated = new GameObject("Arrow");
        host.StepFrames(2); // the start points at the first tree
        Assert.Same(tree, onBoarding.currentTransform);
        OnBoarding.AddTarget(tree, 5, 2, true);
        // The tree is counted once, although both the start and this call pointed at it.
        Assert.Equal(1, onBoarding.ShowcaseCount);

        // Asking to leave a target that is not current changes nothing: the guide keeps running,
        // and the blender can still be showcased later.
        OnBoarding.AddTarget(blender, 2, 2, false); // not the current one
        Assert.True(onBoarding.isRunning);
        // The tree is current, so this request does leave it and frees the guide for the blender.
        OnBoarding.AddTarget(tree, 2, 2, false);
        OnBoarding.AddTarget(blender, 2, 2, true);
        Assert.Same(blender, onBoarding.currentTransform);
        OnBoarding.AddTarget(tree, 5, 2, true); // already shown
        Assert.Same(blender, onBoarding.currentTransform);
        Assert.Equal(2, onBoarding.ShowcaseCount);
        Assert.Equal([tree, blender], onBoarding.usedTransforms);
    }

    /// <summary>
    /// The starting money is a level to reach, not a bonus: 30 held becomes 100, not 130. With the
    /// tutorial done, the 30 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(30, false, 100)]
    [InlineData(30, true, 30)]
    public void A_new_game_is_topped_up_to_the_starting_money_unless_the_tutorial_is_done(int held, bool done, int expected)
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        // Built only for its effect on the scene: the static money calls below need an inventory
        // that has been through its start.
        _ = new InventoryRig();
        host.StepFrames(1);
        IdleInventory.EarnMoney(held);
        // Set before the onboarding object exists, because the top-up is decided while that
        // object's first frames run.
        OlvoStudio.Managers.PersistManager.Instance!.IsTutorialDone = done;
        var onBoarding = new GameObject("OnBoarding").AddComponent<OnBoarding>();
        onBoarding.startWithMoney = true;
        onBoarding.startingMoney = 100;
        host.StepFrames(2);
        Assert.Equal(expected, IdleInventory.TotalMoney);
    }
}

public sealed class IdleRewardOfferTests
{
    [Fact]
    public void Timed_offers_alternate_between_two_spawn_points_and_the_first_showing_is_saved()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var manager = new GameObject("Offers").AddComponent<RewardOfferManager>();
        var left = new GameObject("Left").transform;
        left.position = new Vector3(-5, 0, 0);
        var right = new GameObject("Right").transform;
        right.position = new Vector3(5, 0, 0);
        manager.spawnPoints.AddRange([left, right]);
        var bag = new GameObject("MoneyBag");
        bag.transform.position = new Vector3(0, 1, 0);
        manager.rewardOffers.Add((RewardOfferType.MoneyBag, new RewardOffer { spawnDuration = 0.5f, hideDuration = 0.5f, repeatDuration = 0.5f, offerObject = bag }));
        host.StepFrames(2);
        // The bag was created active, so the manager itself has hidden it by now. No save file
        // exists until an offer has been shown.
        Assert.False(bag.activeSelf);
        Assert.False(Korvath.Engine.Persistence.SaveFiles.FileExists(RewardOfferManager.FilePath));
        manager.OnOnboardingDone();

        var places = new List<float>();
        // Remembers the previous frame's state, so a place is noted only on the frame where the
        // bag turns from hidden to visible. The 600 frames are 10 seconds of play.
        bool was = false;
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            if (bag.activeSelf && !was)
                places.Add(bag.transform.position.X);
            was = bag.activeSelf;
        }
        // Without a minimum count, the comparison loop below could pass with nothing to compare.
        Assert.True(places.Count >= 5, $"{places.Count} appearances");
        for (int i = 1; i < places.Count; i++)
            Assert.NotEqual(places[i - 1], places[i]);
        // The bag takes X from the spawn point but keeps its own height of 1, while both points
        // lie at 0.
        Assert.Equal(1f, bag.transform.position.Y);
        var saved = Korvath.Engine.Persistence.SaveFiles.Load<Dictionary<RewardOfferType, RewardOfferData>>(RewardOfferManager.Key, RewardOfferManager.FilePath);
        Assert.True(saved![RewardOfferType.MoneyBag].didCamTransitionShown);
        // The hoverboard was not among the offers, yet the saved table has an entry for it, still
        // false.
        Assert.False(saved[RewardOfferType.Hoverboard].didCamTransitionShown);
    }
}

public sealed class IdleMagnetTests
{
    /// <summary>
    /// Holds the player with its magnet and a counter with a chosen number of bills worth 5 each.
    /// The host must be open before this is constructed, since it creates game objects.
    /// </summary>
    private sealed class Rig
    {
        public readonly InventoryRig Inventory = new();
        public readonly CurrencyMagnet Magnet;
        public readonly OutputStorage Storage;

        public Rig(CurrencyMagnet.CollectTypes type, int items)
        {
            // The magnet's collect time comes out as half of this, 0.2 s, as the first magnet test
            // checks.
            Inventory.Player.stackDuration = 0.4f;
            ResourceItem bill = IdleItems.Template(Inventory.Money, value: 5);
            var player = new GameObject("Player");
            // Far outside the counter's trigger, which reaches 1 unit from the origin, so nothing
            // is collected before a test moves the player.
            player.transform.position = new Vector3(40, 0, 0);
            var rb = player.AddComponent<Rigidbody>();
            // Kinematic and without gravity, the body stays where the test puts it.
            rb.isKinematic = true;
            rb.useGravity = false;
            Magnet = player.AddComponent<CurrencyMagnet>();
            Magnet.collectType = type;
            Magnet.collectRadius = 0.3f;
            Magnet.collectibleCurrencies.Add(Inventory.Money);
            Magnet.playerItem2 = Inventory.Player;
            var go = new GameObject("Counter");
            go.tag = OlvoStudio.ArcadeIdleSystem.Storages.Storage.ZoneTag;
            var trigger = go.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(2, 2, 2);
            Storage = go.AddComponent<OutputStorage>();
            Storage.capacity = 40;
            Storage.currencies.Add(Inventory.Money);
            for (int i = 0; i < items; i++)
                Storage.AddItem(IdleItems.Make(bill));
        }
    }

    [Fact]
    public void One_by_one_the_magnet_takes_an_item_each_time_more_than_its_collect_time_has_passed()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var rig = new Rig(CurrencyMagnet.CollectTypes.OneByOne, 20);
        host.StepFrames(2);
        Assert.Equal(0.2f, rig.Magnet.collectDuration, 4);
        rig.Magnet.transform.position = Vector3.Zero;
        // Four intervals of 0.22 s fit into 1.05 s, which leaves 16 of 20 bills. The lower bound
        // of 15 allows for one more.
        host.StepSeconds(1.05f);
        // contacts every 0.02 s: an attempt at each 0.22 s of contact, the flight 0.2 s on
        Assert.InRange(rig.Storage.items.Count, 15, 16);
        host.StepSeconds(0.3f);
        // A bill leaves the storage before its money is credited, so the total may lag by one
        // bill. With 15 left, it lies between 20 and 25.
        Assert.InRange(IdleInventory.TotalMoney, (20 - rig.Storage.items.Count - 1) * 5, (20 - rig.Storage.items.Count) * 5);
        rig.Magnet.transform.position = new Vector3(40, 0, 0);
        host.StepFrames(3);
        Assert.False(rig.Magnet.CanCollect);
    }

    [Fact]
    public void Take_all_credits_the_single_items_and_then_the_rest_at_once_and_empties_the_storage()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var rig = new Rig(CurrencyMagnet.CollectTypes.TakeAllAfterAWhile, 20);
        host.StepFrames(2);
        rig.Magnet.transform.position = Vector3.Zero;
        int frames = 0;
        // The cap of 400 frames, about 6.7 s, ends the loop even if the storage never empties.
        while (rig.Storage.items.Count > 0 && frames < 400)
        {
            host.Step();
            frames++;
        }
        // one by one would need 20 x 0.22 s; the rest goes at once just after 3 s
        Assert.InRange(frames / 60f, 3f, 3.5f);
        // Gives bills still in flight time to land before the totals are read.
        host.StepSeconds(0.5f);
        Assert.Empty(rig.Storage.items);
        Assert.Equal(Storage.State.Empty, rig.Storage.currentState);
        // 20 bills of 5 make 100, so neither the single bills nor the bulk take is lost or
        // credited twice.
        Assert.Equal(100, IdleInventory.TotalMoney);
        Assert.Equal(100, rig.Magnet.Collected);
    }

    [Fact]
    public void Walking_through_loose_money_credits_it_once_the_pull_ends()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        // The counter is empty, so the loose bill is the only possible source of money.
        var rig = new Rig(CurrencyMagnet.CollectTypes.OneByOne, 0);
        ResourceItem loose = IdleItems.Make(IdleItems.Template(rig.Inventory.Money, value: 7));
        loose.pickable = true;
        loose.transform.position = new Vector3(20, 0, 0);
        var body = loose.gameObject.AddComponent<SphereCollider>();
        body.isTrigger = true;
        body.radius = 0.2f;
        host.StepFrames(2);
        rig.Magnet.transform.position = new Vector3(20, 0, 0);
        // After 0.1 s the bill is still being pulled and nothing is credited. By 0.4 s its value
        // of 7 has arrived.
        host.StepSeconds(0.1f);
        Assert.Equal(0, IdleInventory.TotalMoney);
        host.StepSeconds(0.3f);
        Assert.Equal(7, IdleInventory.TotalMoney);
    }

    [Fact]
    public void Leaving_a_neighbouring_zone_keeps_the_magnet_collecting_at_the_storage_it_still_touches()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var rig = new Rig(CurrencyMagnet.CollectTypes.OneByOne, 20);
        var pad = new GameObject("Pad");
        pad.tag = Storage.ZoneTag;
        // The pad covers X from -2.1 to -1.1 and the counter from -1 to 1. With radius 0.3, a
        // magnet at -1.2 reaches from -1.5 to -0.9 and overlaps both, while at 0.3 it is clear of
        // the pad.
        pad.transform.position = new Vector3(-1.6f, 0f, 0f);
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1f, 2f, 2f);
        pad.AddComponent<InputStorage>();
        host.StepFrames(2);
        rig.Magnet.transform.position = new Vector3(-1.2f, 0f, 0f); // touching both
        host.StepFrames(3);
        rig.Magnet.transform.position = new Vector3(0.3f, 0f, 0f); // off the pad, still at the storage
        host.StepFrames(3);
        Assert.True(rig.Magnet.CanCollect);
        host.StepSeconds(1f);
        // Fewer than 18 left means at least three bills were taken after the pad was left, so
        // collecting really went on.
        Assert.True(rig.Storage.items.Count < 18, $"{rig.Storage.items.Count} left");
    }
}
