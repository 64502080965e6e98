using Korvath.Content.Scenes;
using Korvath.Engine;
using Korvath.Testing;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Stacks;
using OlvoStudio.ArcadeIdleSystem.Storages;
using OlvoStudio.ArcadeIdleSystem.Utils.Road;

using System.Numerics;

namespace Korvath.Tests.framework.idle;

public sealed class IdleKitSceneTests
{
    private static EngineHost Open(IdleDataFolder folder) => EngineHost.Create(new EngineOptions
    {
        DataDirectory = folder.Path,
        Scenes = [IdleKitScene.Definition],
        HookAssemblies = [typeof(KorvathScenes).Assembly],
    });

    [Fact]
    public void The_scene_reads_its_tuning_from_the_kit_folder()
    {
        using var host = EngineHost.Create();
        IdleKitScene.Tuning? tuning = Resources.Load<IdleKitScene.Tuning>(IdleKitScene.TuningPath);
        Assert.NotNull(tuning);
        Assert.Equal((6, 12, 10, true), (tuning!.launcherItemCount, tuning.makerCapacity, tuning.collectCapacity, tuning.hinged));
    }

    [Fact]
    public void The_player_fills_his_pile_from_the_launcher_and_carries_it_to_the_drop_pad()
    {
        using var folder = new IdleDataFolder();
        using var host = Open(folder);
        // The zone wait (1 s standing still), then ten crates 0.3 s apart.
        host.StepSeconds(5f);
        IdleStack stack = EngineObject.FindFirstObjectByType<IdleStack>()!;
        Assert.Equal(StackStates.Full, stack.CurrentStackState);
        Assert.Equal(10, stack.CurrentCapacity);

        // Walk to the drop pad (the blue one the guide points at); its belt carries the crates on as they land.
        var pad = EngineObject.FindObjectsByType<InputStorage>().First(s => s.name == "CrateDrop");
        int landed = 0;
        pad.onAddItem += _ => landed++;
        Assert.True(WalkTo(host, pad.transform.position, 0.3f));
        host.StepSeconds(5f);
        Assert.True(landed >= 9, $"{landed} crates landed on the pad");
        Assert.True(stack.CurrentCapacity <= 1);
    }

    [Fact]
    public void Frames_of_the_kit_scene_allocate_nothing_once_it_has_settled()
    {
        using var folder = new IdleDataFolder();
        using var host = Open(folder);
        // Long enough for the pile to fill and the crate maker to refill to its capacity, and for the production
        // loop to come to rest: the street full of customers waiting at the till (nobody mans it), the counter
        // and the orchard's output full, and the worker asleep with a full load.
        host.StepSeconds(20f);
        var worker = EngineObject.FindFirstObjectByType<WorkerAI>()!;
        CustomerRoad[] roads = EngineObject.FindObjectsByType<CustomerRoad>();
        OutputStorage orchard = EngineObject.FindObjectsByType<OutputStorage>().First(s => s.name == "OrchardOutput");
        Assert.True(host.RunUntil(() => worker.CurrentState == AIStates.Sleeping && orchard.IsFull && roads.All(r => r.isLastRoad || r.IsFull), 90 * 60),
            "the production loop comes to rest");
        host.StepSeconds(1f);
        // The window opens after a full collection (AllocationWindow.Settle): what the runtime drops then and the
        // game makes again is counted; a collection inside it is the runtime's work and the window is measured again.
        AllocationWindow.Result standing = AllocationWindow.Frames(host, 120);
        Assert.True(standing.Bytes == 0, "120 frames standing: " + standing);

        // Walking with the swinging pile: the stick, the movement and the joints. The first walk over new
        // ground lets the physics grid make its cells; the measured walk goes over the same ground again.
        OnScreenJoystick stick = Stick(host);
        stick.SetAxes(0f, -1f);
        host.StepFrames(90);
        stick.SetAxes(0f, 1f);
        host.StepFrames(60);
        stick.SetAxes(0f, -1f);
        // Walked once: a second window would reach new ground.
        AllocationWindow.Result walking = AllocationWindow.FramesOnce(host, 60);
        Assert.True(walking.Bytes == 0, "60 frames walking: " + walking);
    }
    /// <summary>Holds the stick towards <paramref name="target"/> until the player stands on it.</summary>
    /// <summary>The stick, once the guide has given it back (it holds it while it shows a new target).</summary>
    private static OnScreenJoystick Stick(EngineHost host)
    {
        Assert.True(host.RunUntil(() => Joysticks.Get(OlvoStudio.Managers.InputManager.MovementJoystickName) != null, 600), "the guide gives the stick back");
        return Joysticks.Get(OlvoStudio.Managers.InputManager.MovementJoystickName)!;
    }

    /// <summary>Holds the stick towards <paramref name="target"/> until the player stands on it (waiting out the guide's showcases).</summary>
    private static bool WalkTo(EngineHost host, System.Numerics.Vector3 target, float within = 0.25f, int maxFrames = 1500)
    {
        var player = EngineObject.FindFirstObjectByType<PlayerBrain>()!;
        OnScreenJoystick? held = null;
        return host.RunUntil(() =>
        {
            held = Joysticks.Get(OlvoStudio.Managers.InputManager.MovementJoystickName) ?? held;
            var delta = target - player.transform.position;
            delta.Y = 0f;
            if (delta.Length() < within)
            {
                held?.SetAxes(0f, 0f);
                return true;
            }
            var dir = System.Numerics.Vector3.Normalize(delta);
            held?.SetAxes(dir.X, dir.Z);
            return false;
        }, maxFrames);
    }

    [Fact]
    public void The_loop_plays_pay_for_the_farm_it_grows_the_worker_stocks_the_counter_and_customers_take_and_pay()
    {
        using var folder = new IdleDataFolder();
        using var host = Open(folder);
        host.StepFrames(5);
        OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.EarnMoney(100);
        var farm = EngineObject.FindObjectsByType<OlvoStudio.ArcadeIdleSystem.Buildings.Producer>().First(p => p.name == "Farm");
        var counter = (InputStorage)EngineObject.FindObjectsByType<InputStorage>().First(s => s.name == "Counter");
        var take = EngineObject.FindFirstObjectByType<IdleKitScene.IdleCounterStop>()!;
        var pay = EngineObject.FindFirstObjectByType<IdleKitScene.IdleTillStop>()!;
        var till = EngineObject.FindObjectsByType<OutputStorage>().First(s => s.name == "Till");
        int stocked = 0;
        counter.onAddItem += _ => stocked++;
        Assert.False(farm.isUnlocked);
        Assert.False(farm.outputStorage!.gameObject.activeSelf);

        // Pay for the farm at its drop zone.
        var zone = farm.dropZone!;
        Assert.True(WalkTo(host, zone.transform.position));
        Assert.True(host.RunUntil(() => farm.isUnlocked, 300), $"paid {farm.persistData!.cost.paidAmount}");
        Assert.Equal(30, farm.persistData!.cost.paidAmount);
        Assert.True(OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.TotalMoney <= 100 - 30 + 40); // the pile's bills may have been picked up on the way
        // Its trees leap in and its output pad lands with the poof.
        Assert.True(host.RunUntil(() => farm.outputStorage.gameObject.activeInHierarchy, 3 * 60));
        Assert.Equal(OlvoStudio.ArcadeIdleSystem.Buildings.Building.State.Idle, farm.CurrentState);
        var worker = EngineObject.FindFirstObjectByType<WorkerAI>()!;
        Assert.Contains(farm.outputStorage, worker.OutputStorages);

        // It grows, the worker stocks the counter, customers take their apples.
        Assert.True(host.RunUntil(() => farm.ProducedCount > 0, 600));
        Assert.True(host.RunUntil(() => stocked > 0 && take.Served > 0, 40 * 60), $"stocked {stocked}, served {take.Served}");

        // Standing at the till, the customers pay.
        Assert.True(WalkTo(host, till.transform.position));
        Assert.True(host.RunUntil(() => pay.Served >= 2, 30 * 60), $"paid {pay.Served}");
        var player = EngineObject.FindFirstObjectByType<PlayerBrain>()!;
        var spot = player.transform.position - till.transform.position;
        Assert.True(new System.Numerics.Vector2(spot.X, spot.Z).Length() < 0.01f, $"pulled onto the till's spot, {spot} off");
        Assert.Equal(270f, player.transform.eulerAngles.Y, 0); // facing the customers
        host.StepSeconds(1f);
        Assert.True(EngineObject.FindObjectsByType<RoadController>().Length > 0);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void The_guide_leads_from_the_crates_to_the_belt_and_the_till_and_the_offers_and_the_hire_follow()
    {
        using var folder = new IdleDataFolder();
        using var host = Open(folder);
        host.StepFrames(5);
        var guide = EngineObject.FindFirstObjectByType<OnBoarding>()!;
        var magnet = EngineObject.FindFirstObjectByType<OlvoStudio.ArcadeIdleSystem.Utils.CurrencyMagnet>()!;
        var pad = EngineObject.FindObjectsByType<InputStorage>().First(s => s.name == "CrateDrop");
        var belt = EngineObject.FindObjectsByType<OutputStorage>().First(s => s.name == IdleKitScene.BeltOutputName);
        var till = EngineObject.FindObjectsByType<OutputStorage>().First(s => s.name == "Till");
        var offers = EngineObject.FindFirstObjectByType<OlvoStudio.ArcadeIdleSystem.Utils.Offers.RewardOfferManager>()!;
        Assert.Equal(10, OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.TotalMoney); // topped up to the starting money

        // The pile fills on the crate maker: the arrow leaves it for the blue pad.
        host.StepSeconds(2f);
        Assert.Equal(["CrateMaker", "CrateDrop"], guide.usedTransforms.Select(t => t.name));
        Assert.True(WalkTo(host, pad.transform.position, 0.3f));
        Assert.True(host.RunUntil(() => belt.items.Count >= 3, 20 * 60), $"the belt made {belt.items.Count} bills");
        host.StepFrames(2);
        Assert.Same(belt.transform, guide.currentTransform);

        // The magnet takes the belt's bills; the arrow moves on to the till.
        Assert.True(WalkTo(host, belt.transform.position, 0.3f));
        Assert.True(host.RunUntil(() => magnet.Collected > 0, 10 * 60));
        host.StepFrames(2);
        Assert.Same(till.trigger!.transform, guide.currentTransform);
        Assert.True(OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.TotalMoney > 10);
        Assert.False(offers.OffersStarted);

        // At the till the guide is done, its arrows go, and the offers begin: the board at once, the bag later.
        Assert.True(WalkTo(host, till.transform.position, 0.3f));
        Assert.True(host.RunUntil(() => offers.OffersStarted, 120));
        Assert.True(OlvoStudio.Managers.PersistManager.Instance!.IsTutorialDone);
        Assert.False(guide.isRunning);
        // Its floating arrow faces the camera again, so the guide takes itself away; the stick stays.
        Assert.True(host.RunUntil(() => guide == null, 10), "the guide is gone");
        Stick(host);
        GameObject board = offers.rewardOffers[0].Offer.offerObject!;
        GameObject bag = offers.rewardOffers[1].Offer.offerObject!;
        Assert.True(board.activeSelf);
        Assert.False(bag.activeSelf);
        Assert.True(host.RunUntil(() => bag.activeSelf, 6 * 60));
        Assert.Contains(offers.spawnPoints, p => MathF.Abs(p.position.X - bag.transform.position.X) < 0.01f && MathF.Abs(p.position.Z - bag.transform.position.Z) < 0.01f);

        // Standing at the bag opens its popup; taking it pays and the bag goes once the popup has closed.
        var popup = EngineObject.FindFirstObjectByType<OlvoStudio.ArcadeIdleSystem.Zones.RewardPopupZone>()!;
        Assert.True(WalkTo(host, bag.transform.position, 0.3f));
        Assert.True(host.RunUntil(() => popup.popup!.state == OlvoStudio.UIElements.Popup.State.Showing, 120));
        Assert.Equal("Take 50 coins", popup.DetailLabel);
        Assert.True(offers.rewardOffers[1].Offer.IsRewardPopupShown || host.RunUntil(() => offers.rewardOffers[1].Offer.IsRewardPopupShown, 60));
        int before = OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.TotalMoney;
        bag.GetComponent<IdleKitScene.IdleBagOffer>()!.Take();
        Assert.Equal(before + 50, OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.TotalMoney);
        Assert.True(host.RunUntil(() => !bag.activeSelf, 120));
        Assert.False(offers.rewardOffers[1].Offer.IsRewardPopupShown);

        // The hire at the worker door buys a worker, who walks out of the door.
        int workers = EngineObject.FindObjectsByType<WorkerAI>().Length;
        OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.EarnMoney(100);
        OpenHire(host);
        var hire = EngineObject.FindFirstObjectByType<OlvoStudio.ArcadeIdleSystem.UI.CharacterHireView>()!;
        Assert.True(hire.BuyActive);
        hire.BuyButtonClick();
        host.StepFrames(2);
        Assert.Equal(workers + 1, EngineObject.FindObjectsByType<WorkerAI>().Length);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>Presses and releases a touch on the centre of a button.</summary>
    private static void Tap(EngineHost host, Korvath.Engine.UI.Button button)
    {
        host.Input.PressTouch(Korvath.Tests.framework.UIElements.UiFixture.Center(Korvath.Engine.UI.RectTransform.Of(button.gameObject)));
        host.Step();
        host.Input.ReleaseTouch();
        host.StepFrames(3);
    }

    /// <summary>Walks to the worker door and waits there until its hire has shown.</summary>
    private static void OpenHire(EngineHost host)
    {
        var door = Door("WorkerDoor");
        Assert.True(WalkTo(host, door.transform.position + new System.Numerics.Vector3(0f, 0f, -0.5f)));
        var popup = EngineObject.FindObjectsByType<OlvoStudio.UIElements.Popup>().First(p => p.name == "HirePopup");
        Assert.True(host.RunUntil(() => popup.state == OlvoStudio.UIElements.Popup.State.Showing, 120), "the hire shows at the door");
        host.StepSeconds(0.6f);
    }

    private static _Game.Scripts.Play.DoorOpener Door(string name) =>
        EngineObject.FindObjectsByType<_Game.Scripts.Play.DoorOpener>().First(d => d.name == name);

    private static Korvath.Engine.UI.Button ButtonNamed(string name) =>
        EngineObject.FindObjectsByType<Korvath.Engine.UI.Button>().First(b => b.name == name);

    [Fact]
    public void After_a_restart_the_orchard_level_and_the_farm_keep_their_prices_and_what_was_paid()
    {
        using var folder = new IdleDataFolder();
        using (var host = Open(folder))
        {
            host.StepFrames(5);
            OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.EarnMoney(20); // 10 to start with, 30 in all
            host.StepFrames(2);
            var orchard = EngineObject.FindObjectsByType<OlvoStudio.ArcadeIdleSystem.Buildings.Producer>().First(p => p.name == "Orchard");
            Tap(host, ButtonNamed("UpgradeButton"));
            Assert.Equal(1, orchard.persistData!.GetUpgradeBy(OlvoStudio.ArcadeIdleSystem.Items.BuildingUpgradeType.ProduceDuration)!.level);
            Assert.Equal(10, OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.TotalMoney);

            // The last 10 go to the farm, then the player walks off.
            var farm = EngineObject.FindObjectsByType<OlvoStudio.ArcadeIdleSystem.Buildings.Producer>().First(p => p.name == "Farm");
            Assert.True(WalkTo(host, farm.dropZone!.transform.position));
            Assert.True(host.RunUntil(() => farm.persistData!.cost.paidAmount == 10, 300), $"paid {farm.persistData!.cost.paidAmount}");
            Assert.True(WalkTo(host, new System.Numerics.Vector3(-5f, 0f, 15f)));
            host.StepFrames(10);
        }
        using (var host = Open(folder))
        {
            host.StepFrames(10);
            var orchard = EngineObject.FindObjectsByType<OlvoStudio.ArcadeIdleSystem.Buildings.Producer>().First(p => p.name == "Orchard");
            var farm = EngineObject.FindObjectsByType<OlvoStudio.ArcadeIdleSystem.Buildings.Producer>().First(p => p.name == "Farm");
            var levels = orchard.persistData!.GetUpgradeBy(OlvoStudio.ArcadeIdleSystem.Items.BuildingUpgradeType.ProduceDuration)!;
            Assert.Equal(1, levels.level);
            Assert.Equal([20, 40, 80], levels.list.Select(l => l.cost.amount));
            var popup = EngineObject.FindFirstObjectByType<OlvoStudio.ArcadeIdleSystem.Buildings.BuildingUpgradePopup>()!;
            Assert.Equal("$40", popup.PriceLabel);
            Assert.Equal((30, 10, 20), (farm.persistData!.cost.amount, farm.persistData.cost.paidAmount, farm.persistData.cost.RemainingAmount));
            Assert.Equal("20", farm.dropZone!.zoneUI.CostLabel);

            // The next level is not free: the 10 the guide tops up do not buy it.
            int money = OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.TotalMoney;
            Assert.True(money < 40);
            Tap(host, ButtonNamed("UpgradeButton"));
            Assert.Equal(1, levels.level);
            Assert.Equal(money, OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.TotalMoney);
        }
    }

    [Fact]
    public void Five_presses_of_the_hire_button_hire_the_three_workers_it_offers()
    {
        using var folder = new IdleDataFolder();
        using var host = Open(folder);
        host.StepFrames(5);
        OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.EarnMoney(1000);
        OpenHire(host);
        int workers = EngineObject.FindObjectsByType<WorkerAI>().Length;
        int money = OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.TotalMoney;
        var hire = EngineObject.FindFirstObjectByType<OlvoStudio.ArcadeIdleSystem.UI.CharacterHireView>()!;
        for (int i = 0; i < 5; i++)
            Tap(host, ButtonNamed("HireButton"));
        Assert.Equal(workers + 3, EngineObject.FindObjectsByType<WorkerAI>().Length);
        Assert.Equal(money - (25 + 50 + 75), OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.TotalMoney);
        Assert.Equal("MAX", hire.PriceLabel);
        Assert.False(hire.BuyActive);
        Assert.Equal(3, OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.Characters["worker"].buyCount);
    }

    [Fact]
    public void Walking_across_the_drop_pad_drops_nothing_and_standing_on_it_for_the_wait_does()
    {
        using var folder = new IdleDataFolder();
        using var host = Open(folder);
        host.StepSeconds(5f);
        IdleStack stack = EngineObject.FindFirstObjectByType<IdleStack>()!;
        Assert.Equal(10, stack.CurrentCapacity);
        var pad = EngineObject.FindObjectsByType<InputStorage>().First(s => s.name == "CrateDrop");
        Vector3 at = pad.transform.position;

        // Straight across the pad and out the other side.
        Assert.True(WalkTo(host, at + new Vector3(-4f, 0f, 0f)));
        Assert.True(WalkTo(host, at + new Vector3(4f, 0f, 0f)));
        Assert.Equal(10, stack.CurrentCapacity);
        Assert.Empty(pad.items);

        // Standing on it: nothing before the wait is out, then the crates go.
        Assert.True(WalkTo(host, at, 0.3f));
        host.StepSeconds(0.8f);
        Assert.Equal(10, stack.CurrentCapacity);
        host.StepSeconds(1.5f);
        Assert.True(stack.CurrentCapacity < 10, $"{stack.CurrentCapacity} crates still carried");
    }

    [Fact]
    public void The_yard_shows_its_production_bars_icons_start_ring_fence_door_and_walking_customers()
    {
        using var folder = new IdleDataFolder();
        using var host = Open(folder);
        host.StepFrames(5);
        var ring = GameObject.Find("StartRing")!;
        Assert.True(ring.activeSelf); // a first visit starts on the ring
        var fence = GameObject.Find("Fence")!;
        Assert.True(fence.GetComponent<Korvath.Engine.Rendering.MeshFilter>()!.sharedMesh!.vertexCount > 0);
        var orchard = EngineObject.FindObjectsByType<OlvoStudio.ArcadeIdleSystem.Buildings.Producer>().First(p => p.name == "Orchard");
        Assert.Same(orchard.buildingItem!.icon, orchard.spriteRenderer!.sprite);
        Assert.NotNull(orchard.Opener);

        // The orchard's bar shows its cycle while it grows.
        var bars = EngineObject.FindObjectsByType<IdleKitScene.IdleProduceProgress>();
        var orchardBar = bars.First(b => b.producer == orchard).bar!;
        var seen = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            seen.Add(orchardBar.GetProgress());
        }
        Assert.True(orchardBar.content!.activeSelf);
        Assert.True(seen.Max() > 0.5f && seen.Min() < 0.2f, "the bar fills and starts again");

        // Customers walk with their animators, and know their place in the queue.
        Assert.True(host.RunUntil(() => EngineObject.FindObjectsByType<OlvoStudio.ArcadeIdleSystem.Characters.CustomerAnimatorController>()
            .Any(c => c.isActiveAndEnabled && c.animator!.GetFloat("Magnitude") > 0f), 10 * 60));
        host.StepSeconds(8f);
        Assert.Contains(EngineObject.FindObjectsByType<OlvoStudio.ArcadeIdleSystem.Characters.QueueElement>(), q => q.QueueIndex > 0);

        // The worker door swings open while the player stands at it.
        var swing = EngineObject.FindFirstObjectByType<IdleKitScene.IdleDoorSwing>()!;
        Assert.Equal(0f, swing.Angle);
        Assert.True(WalkTo(host, swing.transform.position + new Vector3(0f, 0f, -0.6f)));
        host.StepSeconds(1f);
        Assert.Equal(swing.openAngle, swing.Angle);
        Assert.True(WalkTo(host, swing.transform.position + new Vector3(0f, 0f, -4f)));
        host.StepSeconds(1f);
        Assert.Equal(0f, swing.Angle);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_worker_speed_level_bought_on_the_hud_speeds_every_worker()
    {
        using var folder = new IdleDataFolder();
        using var host = Open(folder);
        host.StepFrames(5);
        OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.EarnMoney(200);
        host.StepFrames(2);
        var view = EngineObject.FindFirstObjectByType<OlvoStudio.ArcadeIdleSystem.UI.CharacterUpgradeView>()!;
        Assert.False(view.ViewItem!.IsAvailable); // nobody hired yet
        Assert.True(view.unavailableImage!.gameObject.activeSelf);
        OpenHire(host);
        Tap(host, ButtonNamed("HireButton"));
        Assert.True(view.ViewItem!.IsAvailable);
        Assert.Equal("$30", view.PriceLabel);
        int money = OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.TotalMoney;
        Tap(host, ButtonNamed("SpeedButton"));
        Assert.Equal(money - 30, OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.TotalMoney);
        Assert.Equal("$60", view.PriceLabel);
        host.StepFrames(2);
        WorkerAI[] workers = EngineObject.FindObjectsByType<WorkerAI>().Where(w => w.isActiveAndEnabled).ToArray();
        Assert.True(workers.Length >= 2);
        Assert.All(workers, w => Assert.Equal(4.5f, w.Agent!.speed));
        // The orchard's level track on its shop follows the levels bought there: one of three.
        Tap(host, ButtonNamed("UpgradeButton"));
        var track = EngineObject.FindFirstObjectByType<OlvoStudio.ArcadeIdleSystem.UI.BuildingUpgradeView>()!;
        Assert.Equal("3", track.BadgeLabel);
        Assert.Equal(1f / 3f, track.ProgressShown, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loose_crate_walked_over_goes_on_the_pile_unless_the_pile_is_full(bool full)
    {
        using var folder = new IdleDataFolder();
        using var host = Open(folder);
        host.StepFrames(5);
        IdleStack stack = EngineObject.FindFirstObjectByType<IdleStack>()!;
        // The pile fills on the crate maker while the guide shows it; the trash button empties it.
        Assert.True(host.RunUntil(() => stack.CurrentStackState == StackStates.Full, 10 * 60));
        Stick(host);
        // Off the maker (which would fill the pile again), halfway to the crate.
        Assert.True(WalkTo(host, new Vector3(-3f, 0f, 3.5f)));
        if (!full)
        {
            Tap(host, ButtonNamed("TrashButton"));
            Assert.True(host.RunUntil(() => stack.CurrentCapacity == 0, 5 * 60), "the pile is trashed");
        }
        int before = stack.CurrentCapacity;
        var crate = EngineObject.FindObjectsByType<OlvoStudio.ArcadeIdleSystem.Items.ResourceItem>().First(i => i.name == "LooseCrate0");
        Vector3 lying = crate.transform.position;
        Assert.True(crate.gameObject.activeInHierarchy, $"parent {crate.transform.parent?.name} at {lying}");
        Assert.True(WalkTo(host, IdleKitScene.LooseCrateSpots[0], 0.2f));
        host.StepSeconds(0.5f);
        if (full)
        {
            // No room: it stays where it lies, to be picked up later.
            Assert.Equal(OlvoStudio.ArcadeIdleSystem.Items.ResourceItem.State.Idle, crate.CurrentState);
            Assert.Equal(lying, crate.transform.position);
            Assert.Equal(before, stack.CurrentCapacity);
        }
        else
        {
            Assert.Equal(OlvoStudio.ArcadeIdleSystem.Items.ResourceItem.State.Collected, crate.CurrentState);
            Assert.True(stack.CurrentCapacity >= before + 1);
            Assert.True(crate.transform.IsChildOf(stack.transform), "the crate rides on the pile");
        }
    }

    [Fact]
    public void Crates_dropped_at_the_press_go_in_at_its_mouth_and_come_out_of_its_chute_as_bills_for_the_magnet()
    {
        using var folder = new IdleDataFolder();
        using var host = Open(folder);
        host.StepFrames(5);
        IdleStack stack = EngineObject.FindFirstObjectByType<IdleStack>()!;
        var press = EngineObject.FindFirstObjectByType<OlvoStudio.ArcadeIdleSystem.Buildings.Crafter>()!;
        InputStorage input = press.inputStorage!;
        OutputStorage output = press.outputStorage!;
        var magnet = EngineObject.FindFirstObjectByType<OlvoStudio.ArcadeIdleSystem.Utils.CurrencyMagnet>()!;
        Assert.True(host.RunUntil(() => stack.CurrentStackState == StackStates.Full, 10 * 60));
        Assert.True(WalkTo(host, input.transform.position, 0.3f));

        // While it works, a crate reaches the press's mouth and a bill its chute.
        Vector3 mouth = press.craftingPoint!.position;
        bool atMouth = false, atChute = false;
        Assert.True(host.RunUntil(() =>
        {
            Vector3 chute = press.exitPoint!.position;
            foreach (var item in EngineObject.FindObjectsByType<OlvoStudio.ArcadeIdleSystem.Items.ResourceItem>())
            {
                if (item.currency?.id == IdleKitScene.CrateCurrencyId && Vector3.Distance(item.transform.position, mouth) < 0.05f)
                    atMouth = true;
                if (item.currency?.id == IdleKitScene.MoneyCurrencyId && Vector3.Distance(item.transform.position, chute) < 0.05f)
                    atChute = true;
            }
            return output.items.Count >= 3;
        }, 30 * 60), $"the press made {output.items.Count} bills");
        Assert.True(atMouth && atChute, $"mouth {atMouth}, chute {atChute}");
        Assert.True(input.items.Count <= press.buildingItem!.inputCapacity);

        // The magnet takes the press's bills.
        int money = OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.TotalMoney;
        int taken = magnet.Collected;
        Assert.True(WalkTo(host, output.transform.position, 0.3f));
        Assert.True(host.RunUntil(() => magnet.Collected > taken, 10 * 60));
        host.StepSeconds(1f);
        Assert.True(OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.TotalMoney > money);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void The_orchard_gate_swings_open_as_the_player_walks_through_and_shuts_itself_behind_him()
    {
        using var folder = new IdleDataFolder();
        using var host = Open(folder);
        host.StepFrames(5);
        var gate = GameObject.Find(IdleKitScene.GateName)!.GetComponent<Korvath.Engine.Physics.HingeJoint>()!;
        Assert.True(WalkTo(host, IdleKitScene.GatePosition + new Vector3(0f, 0f, -2f), 0.2f));
        Assert.InRange(gate.angle, -2f, 2f);
        float widest = 0f;
        Assert.True(WalkTo(host, IdleKitScene.GatePosition + new Vector3(0.1f, 0f, 1.5f), 0.2f, 600));
        host.StepFrames(10);
        _ = host.RunUntil(() =>
        {
            widest = MathF.Max(widest, MathF.Abs(gate.angle));
            return false;
        }, 5);
        Assert.True(WalkTo(host, IdleKitScene.GatePosition + new Vector3(0.1f, 0f, 3f), 0.2f, 600));
        widest = MathF.Max(widest, MathF.Abs(gate.angle));
        Assert.True(widest > 20f, $"the gate opened to {widest} degrees");
        var trace = new List<string>();
        int f = 0;
        bool shut = host.RunUntil(() => { if (f++ % 30 == 0) trace.Add(gate.angle.ToString("0.0") + "/" + gate.velocity.ToString("0.0") + "/" + gate.motor.targetVelocity.ToString("0.0")); return MathF.Abs(gate.angle) < 3f; }, 8 * 60);
        Assert.True(shut, $"the gate stays at {gate.angle}, widest {widest}: " + string.Join(" ", trace));
    }

    [Fact]
    public void Standing_at_the_worker_door_turns_the_view_to_it_and_shows_the_hire_until_the_player_leaves()
    {
        using var folder = new IdleDataFolder();
        using var host = Open(folder);
        host.StepFrames(5);
        var door = Door("WorkerDoor");
        var looker = door.lookerCamera!;
        var popup = door.hireUI!;
        Assert.Equal(-100, looker.Priority);
        OpenHire(host);
        Assert.True(door.isDoorOpened);
        Assert.Equal(100, looker.Priority);
        Assert.Equal(door.cameraChangeSpeed, door.brain!.DefaultBlend.Time);
        Assert.True(door.GetComponent<IdleKitScene.IdleDoorSwing>()!.Angle > 50f);
        Assert.True(WalkTo(host, door.transform.position + new Vector3(4f, 0f, -3f)));
        host.StepFrames(2);
        Assert.False(door.isDoorOpened);
        Assert.Equal(-100, looker.Priority);
        Assert.True(host.RunUntil(() => popup.state == OlvoStudio.UIElements.Popup.State.Hidden, 60));
    }

    [Fact]
    public void The_barn_door_stays_shut_until_the_farm_is_bought_and_then_turns_the_view_to_it_while_the_player_stands_there()
    {
        using var folder = new IdleDataFolder();
        using var host = Open(folder);
        host.StepFrames(5);
        var barn = Door(IdleKitScene.BarnDoorName);
        var swing = barn.GetComponent<IdleKitScene.IdleDoorSwing>()!;
        var farm = EngineObject.FindObjectsByType<OlvoStudio.ArcadeIdleSystem.Buildings.Producer>().First(p => p.name == "Farm");
        Vector3 front = IdleKitScene.BarnDoorPosition + new Vector3(0f, 0f, -0.6f);

        // Locked: standing at it does nothing.
        Assert.True(WalkTo(host, front));
        host.StepSeconds(1f);
        Assert.True(barn.IsLocked);
        Assert.False(barn.isDoorOpened);
        Assert.Equal(-100, barn.lookerCamera!.Priority);
        Assert.Equal(0f, swing.Angle);

        // The farm bought, the door unlocks and swings open.
        OlvoStudio.ArcadeIdleSystem.Configs.IdleInventory.EarnMoney(100);
        Assert.True(WalkTo(host, farm.dropZone!.transform.position));
        Assert.True(host.RunUntil(() => farm.isUnlocked, 300));
        Assert.True(host.RunUntil(() => !barn.IsLocked, 10));
        host.StepSeconds(1f);
        Assert.True(swing.Angle > 50f);

        // At the door the view turns to it; walking off, it shuts and the view comes back.
        Assert.True(WalkTo(host, front));
        host.StepFrames(3);
        Assert.True(barn.isDoorOpened);
        Assert.Equal(100, barn.lookerCamera.Priority);
        Assert.True(WalkTo(host, farm.dropZone.transform.position));
        host.StepFrames(2);
        Assert.False(barn.isDoorOpened);
        Assert.Equal(-100, barn.lookerCamera.Priority);
        Assert.True(host.RunUntil(() => swing.Angle == 0f, 120));
    }
}
