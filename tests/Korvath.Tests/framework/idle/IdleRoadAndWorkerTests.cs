/*
 * Checks how customers move along connected roads and how a worker chooses, walks to and serves
 * storages. The road tests build straight roads registered with one RoadManager, then either write
 * the customer counters directly to test a choice or create real customers and let time run. The
 * worker tests share a Rig that builds a flat navigation mesh, a worker with its pile, and
 * storages on request. Both classes also have a test that measures allocations over 120 frames,
 * after a warm-up that keeps first-time work out of the result.
 */
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Korvath.Engine.Splines;
using Korvath.Testing;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Stacks;
using OlvoStudio.ArcadeIdleSystem.Storages;
using OlvoStudio.ArcadeIdleSystem.Utils.Road;

namespace Korvath.Tests.framework.idle;

/// <summary>
/// The counters on a road can be set without customers to match, and several tests use this to fake
/// a crowd. They step a few frames first, so that the roads have started before the numbers are
/// written.
/// </summary>
public sealed class IdleRoadTests
{
    /// <summary>
    /// The template is switched off after its components are set up, so it does not walk or count
    /// as a customer itself. That is why the spawner test can expect exactly six controllers in the
    /// scene. A speed of 0 makes customers that stay where they were placed.
    /// </summary>
    private static RoadController Template(float speed)
    {
        var go = new GameObject("Customer");
        go.AddComponent<SplineFollower>();
        var customer = go.AddComponent<RoadController>();
        customer.speed = speed;
        go.SetActive(false);
        return customer;
    }

    /// <summary>
    /// Lays a straight path of three points, with the middle one halfway, and adds the road to the
    /// manager's list. It does not connect roads: a test fills connectedRoads itself, and the order
    /// there decides ties.
    /// </summary>
    private static CustomerRoad Road(RoadManager manager, string name, Vector3 from, Vector3 to)
    {
        var go = new GameObject(name);
        var path = go.AddComponent<SplinePath>();
        path.points.AddRange([from, (from + to) * 0.5f, to]);
        go.AddComponent<RoadSpline>();
        var road = go.AddComponent<CustomerRoad>();
        manager.customerRoads.Add(road);
        return road;
    }

    /// <summary>
    /// The limit of six is not set by the test; it comes out of the road's own setup for a path 10
    /// units long.
    /// </summary>
    [Fact]
    public void A_road_holds_six_and_a_spawner_on_a_full_road_creates_nothing_and_marks_it_full()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var manager = new GameObject("Roads").AddComponent<RoadManager>();
        CustomerRoad road = Road(manager, "Road", Vector3.Zero, new Vector3(0, 0, 10));
        road.isSpawner = true;
        road.delayTime = 0.1f;
        road.spawnTime = 0.1f;
        // With a speed of 0 no customer leaves, so the road can only fill up. Spawning every 0.1 s
        // for 2 s would give far more than six customers if the limit did not hold.
        road.roadControllerTemplate = Template(speed: 0f);
        host.StepSeconds(2f);
        Assert.Equal(6, road.maxCustomerCount);
        Assert.Equal(6, road.currentCustomerCount);
        Assert.Equal(6, manager.customersPerRoad[road].Count);
        Assert.Equal(6, EngineObject.FindObjectsByType<RoadController>().Length);
        Assert.Equal(CustomerRoad.RoadState.Full, road.StoredState);
        Assert.Null(manager.customersPerRoad[road][0].roadControllerInFront);
        // Index 0 is the head of the queue and has nobody in front. The next customer points to
        // it, and that link is what spacing can be kept by.
        Assert.Same(manager.customersPerRoad[road][0], manager.customersPerRoad[road][1].roadControllerInFront);
    }

    /// <summary>
    /// The third number is the expected choice: 0 for the first connected road, 1 for the second
    /// and -1 for none. With counts 2 and 1 the second road wins; with 1 and 1 a strict comparison
    /// keeps the first; 6 and 6 are both at the limit.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1)] // the emptier one
    [InlineData(1, 1, 0)] // a tie keeps the one listed first
    [InlineData(6, 6, -1)] // both full: paused
    public void The_next_road_is_the_least_crowded_connected_one(int first, int second, int chosen)
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var manager = new GameObject("Roads").AddComponent<RoadManager>();
        CustomerRoad from = Road(manager, "From", Vector3.Zero, new Vector3(0, 0, 5));
        CustomerRoad a = Road(manager, "A", Vector3.Zero, new Vector3(0, 0, 5));
        CustomerRoad b = Road(manager, "B", Vector3.Zero, new Vector3(0, 0, 5));
        from.connectedRoads.AddRange([a, b]);
        host.StepFrames(2);
        a.currentCustomerCount = first;
        b.currentCustomerCount = second;
        RoadController customer = Template(1f);
        CustomerRoad? next = customer.TryGetEmptySpline(from);
        Assert.Equal(chosen switch { 0 => a, 1 => b, _ => null }, next);
        // Finding no road does more than return null: the lookup also pauses the customer. When a
        // road was found the customer must not be paused, so the flag is checked in both
        // directions.
        Assert.Equal(chosen < 0, customer.isPaused);
    }

    /// <summary>
    /// A bridge must not strand anybody, so people already on it are counted against the road
    /// behind it. With 1 on the bridge, 1 after it and the newcomer the sum is 3 and fits; with 2
    /// after it the sum is 4, over the limit of 3.
    /// </summary>
    [Theory]
    [InlineData(1, true)]  // 1 on the bridge + 1 on the road after + the newcomer = 3 fits a road of 3
    [InlineData(2, false)]
    public void A_bridge_takes_a_customer_only_when_the_road_after_it_has_room_for_everybody(int afterCount, bool accepted)
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var manager = new GameObject("Roads").AddComponent<RoadManager>();
        CustomerRoad from = Road(manager, "From", Vector3.Zero, new Vector3(0, 0, 5));
        CustomerRoad bridge = Road(manager, "Bridge", Vector3.Zero, new Vector3(0, 0, 5));
        CustomerRoad after = Road(manager, "After", Vector3.Zero, new Vector3(0, 0, 5));
        bridge.isBridge = true;
        bridge.connectedRoads.Add(after);
        from.connectedRoads.Add(bridge);
        host.StepFrames(2);
        // Automatic sizing is turned off before the limit of 3 is written, so that the test works
        // with its own number and not with one taken from the road's length.
        after.autoConfigMaxCustomerCount = false;
        after.maxCustomerCount = 3;
        bridge.currentCustomerCount = 1;
        after.currentCustomerCount = afterCount;
        CustomerRoad? next = Template(1f).TryGetEmptySpline(from);
        Assert.Equal(accepted ? bridge : null, next);
    }

    /// <summary>
    /// The only connected road is switched off while its counter says 2. The lookup must return
    /// nothing, yet it still refreshes that road's stored state on the way, so skipping an inactive
    /// road before the refresh would break the last assertion.
    /// </summary>
    [Fact]
    public void An_inactive_connected_road_is_never_chosen_but_its_state_is_recomputed()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var manager = new GameObject("Roads").AddComponent<RoadManager>();
        CustomerRoad from = Road(manager, "From", Vector3.Zero, new Vector3(0, 0, 5));
        CustomerRoad off = Road(manager, "Off", Vector3.Zero, new Vector3(0, 0, 5));
        from.connectedRoads.Add(off);
        host.StepFrames(2);
        off.currentCustomerCount = 2;
        off.gameObject.SetActive(false);
        Assert.Null(Template(1f).TryGetEmptySpline(from));
        Assert.Equal(CustomerRoad.RoadState.Idle, off.StoredState);
    }

    /// <summary>
    /// Three roads of 4 units form one route of 12 units, which takes about 1.5 s at speed 8. The
    /// test follows a single customer over both transitions and out at the end.
    /// </summary>
    [Fact]
    public void A_customer_on_a_middle_road_moves_on_to_the_next_and_leaves_at_the_end_of_the_last()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var manager = new GameObject("Roads").AddComponent<RoadManager>();
        CustomerRoad first = Road(manager, "First", Vector3.Zero, new Vector3(0, 0, 4));
        CustomerRoad middle = Road(manager, "Middle", new Vector3(0, 0, 4), new Vector3(4, 0, 4));
        CustomerRoad last = Road(manager, "Last", new Vector3(4, 0, 4), new Vector3(4, 0, 0));
        first.connectedRoads.Add(middle);
        middle.connectedRoads.Add(last);
        last.isLastRoad = true;
        first.roadControllerTemplate = Template(speed: 8f);
        host.StepFrames(2);
        RoadController customer = manager.CreateCustomer(first)!;
        var seen = new List<CustomerRoad?>();
        // The condition doubles as a recorder: it is evaluated while the host runs, notes the
        // current road when it differs from the last one noted, and ends the run once the customer
        // is gone.
        host.RunUntil(() =>
        {
            // This check has to come first, because a destroyed customer must not be asked for its
            // road. The engine's equality makes the kept reference compare equal to null.
            if (customer == null)
                return true;
            if (seen.Count == 0 || seen[^1] != customer.CurrentRoad)
                seen.Add(customer.CurrentRoad);
            return false;
        }, 300);
        Assert.Equal([first, middle, last], seen);
        Assert.True(customer == null, "the customer left at the end of the last road");
        // A customer has to be taken off a road's counter when it leaves, both on a transition and
        // at the exit. A count left behind would slowly fill the road with nobody on it.
        Assert.Equal((0, 0, 0), (first.currentCustomerCount, middle.currentCustomerCount, last.currentCustomerCount));
    }

    /// <summary>
    /// The first road is 2 units long, so at speed 8 the customer reaches its end after about 0.25
    /// s and spends the rest of the 2 s waiting there.
    /// </summary>
    [Fact]
    public void A_customer_at_the_end_waits_while_the_next_road_is_full_and_moves_on_within_a_second_of_room()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var manager = new GameObject("Roads").AddComponent<RoadManager>();
        CustomerRoad first = Road(manager, "First", Vector3.Zero, new Vector3(0, 0, 2));
        CustomerRoad next = Road(manager, "Next", new Vector3(0, 0, 2), new Vector3(0, 0, 60));
        first.connectedRoads.Add(next);
        first.roadControllerTemplate = Template(speed: 8f);
        host.StepFrames(2);
        // Only the counter is raised to the limit; no customers stand on the next road. Setting it
        // back to 0 later is therefore enough to make room.
        next.currentCustomerCount = next.maxCustomerCount;
        RoadController customer = manager.CreateCustomer(first)!;
        host.StepSeconds(2f);
        Assert.True(customer.isPaused);
        Assert.Same(first, customer.CurrentRoad);
        Assert.Equal(2f, customer.transform.position.Z, 2);
        next.currentCustomerCount = 0;
        // The waiting customer looks for a road again at intervals and not in the same frame, so
        // 1.1 s covers a full second of delay plus a small margin.
        host.StepSeconds(1.1f);
        Assert.False(customer.isPaused);
        Assert.Same(next, customer.CurrentRoad);
        Assert.Equal(0, first.currentCustomerCount);
    }

    /// <summary>
    /// Called without an argument, the lookup creates a road on first use and returns the same one
    /// afterwards, so asking repeatedly does not litter the scene. An explicit null is a different
    /// question and finds nothing.
    /// </summary>
    [Fact]
    public void The_blank_road_lookup_makes_its_road_through_the_engine_once()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var manager = new GameObject("Roads").AddComponent<RoadManager>();
        CustomerRoad blank = manager.FindCustomerRoadWithSpline();
        // A component built with plain new would have no game object; having one shows that the
        // road was added through the engine.
        Assert.NotNull(blank.gameObject);
        Assert.Empty(blank.connectedRoads);
        Assert.Same(blank, manager.FindCustomerRoadWithSpline());
        Assert.Null(manager.FindCustomerRoadWithSpline(null));
    }

    [Fact]
    public void Customers_walking_a_road_allocate_nothing()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var manager = new GameObject("Roads").AddComponent<RoadManager>();
        // The road is made long so that nobody reaches its end: at speed 2 the customers cover
        // only a few units during warm-up and measurement. A customer leaving inside the window
        // would bring other work into the count.
        CustomerRoad road = Road(manager, "Long", Vector3.Zero, new Vector3(0, 0, 200));
        road.roadControllerTemplate = Template(speed: 2f);
        host.StepFrames(2);
        // Waiting 0.5 s between customers puts them about 1 unit apart at speed 2. The 30 frames
        // that follow let first-time work finish before the measurement.
        for (int i = 0; i < 3; i++)
        {
            manager.CreateCustomer(road);
            host.StepSeconds(0.5f);
        }
        host.StepFrames(30);
        // The window opens after a full collection (AllocationWindow.Settle): what the runtime drops then and the
        // game makes again is counted; a collection inside it is the runtime's work and the window is measured again.
        AllocationWindow.Result walking = AllocationWindow.Frames(host, 120);
        Assert.True(walking.Bytes == 0, "120 frames of customers walking: " + walking);
    }

    /// <summary>
    /// The front customer is placed at 3 and stands still, while the one behind moves at speed 5
    /// and could cover 10 units in 2 s. It must stop at 1, which is 3 minus a gap of 2, neither
    /// closing up nor passing.
    /// </summary>
    [Fact]
    public void A_customer_keeps_its_spacing_behind_the_one_in_front()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var manager = new GameObject("Roads").AddComponent<RoadManager>();
        CustomerRoad road = Road(manager, "Road", Vector3.Zero, new Vector3(0, 0, 10));
        road.roadControllerTemplate = Template(speed: 0f);
        host.StepFrames(2);
        RoadController front = manager.CreateCustomer(road)!;
        front.Follower!.distance = 3f;
        RoadController back = manager.CreateCustomer(road)!;
        back.Follower!.speed = 5f;
        host.StepSeconds(2f);
        Assert.Equal(3f - 0.2f * 10f, back.Follower.distance, 2);
    }
}

/// <summary>
/// The worker's choices depend on which storages it knows, so most of these tests place them before
/// the first frames are stepped. The last one adds an input late and has to announce it.
/// </summary>
public sealed class IdleWorkerTests
{
    /// <summary>
    /// Owns one complete worker scene. The tests open the host before constructing it, since the
    /// constructor creates engine objects straight away.
    /// </summary>
    private sealed class Rig
    {
        public readonly InventoryRig Inventory = new();
        public readonly Currency Wood = new() { id = "wood" };
        public readonly ResourceItem WoodTemplate;
        public readonly WorkerAI Worker;
        public readonly IdleStack Stack;
        public readonly GameObject Marker;

        public Rig()
        {
            WoodTemplate = IdleItems.Template(Wood);
            // The walkable ground is a square of 40 by 40 units around the origin. It is built
            // before the agent exists, and a storage has to stand on it to be reachable.
            new NavBuilder().AddArea(Flat(-20, -20, 20, 20)).Build();
            var go = new GameObject("Worker");
            var agent = go.AddComponent<NavAgent>();
            agent.speed = 4f;
            var rb = go.AddComponent<Rigidbody>();
            // The body is kinematic and without gravity, so the agent alone moves the worker and
            // physics only reports what it touches.
            rb.isKinematic = true;
            rb.useGravity = false;
            // The body the storages' zones feel: the worker waits there before its pile works.
            var body = go.AddComponent<SphereCollider>();
            body.isTrigger = true;
            body.radius = 0.3f;
            var character = go.AddComponent<Character>();
            character.characterType = CharacterType.AI;
            character.characterItem = Inventory.Worker;
            Marker = new GameObject("Zzz");
            Marker.transform.SetParent(go.transform, false);
            var stackObject = new GameObject("Stack");
            stackObject.transform.SetParent(go.transform, false);
            // The pile has a trigger of its own with a radius of 0.6, wider than the worker's body
            // at 0.3. The body serves the zone wait and this one the pile's contact with a
            // storage.
            var reach = stackObject.AddComponent<SphereCollider>();
            reach.isTrigger = true;
            reach.radius = 0.6f;
            Stack = stackObject.AddComponent<IdleStack>();
            Stack.stackType = IdleStack.StackTypes.SingleTower;
            Stack.towerMovement = IdleStack.TowerMovements.Solid;
            Stack.characterItem = Inventory.Worker;
            Stack.character = character;
            Stack.collectibleCurrencies = [Wood];
            Worker = go.AddComponent<WorkerAI>();
            Worker.characterItem = Inventory.Worker;
            Worker.sleepingParticle = Marker;
        }

        /// <summary>
        /// Places a tagged storage with a trigger box of 1.5 by 1.5 units on the ground and fills
        /// it with the given number of wood items. The currency and the capacity are set before the
        /// items go in, because the storage is filled through its normal AddItem.
        /// </summary>
        public T Storage<T>(string name, Vector3 at, int items) where T : Storage, new()
        {
            var go = new GameObject(name);
            // The full name is needed here: inside Rig the plain word Storage refers to this
            // method, which hides the class in an expression.
            go.tag = OlvoStudio.ArcadeIdleSystem.Storages.Storage.ZoneTag;
            go.transform.position = at;
            var trigger = go.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(1.5f, 2f, 1.5f);
            var storage = go.AddComponent<T>();
            storage.trigger = trigger;
            storage.capacity = 20;
            storage.currencies.Add(Wood);
            for (int i = 0; i < items; i++)
                storage.AddItem(IdleItems.Make(WoodTemplate));
            return storage;
        }

        /// <summary>
        /// Makes a box of zero height at ground level, so the area is a flat surface. The first
        /// corner must hold the smaller coordinates.
        /// </summary>
        private static Bounds Flat(float x0, float z0, float x1, float z1)
        {
            var b = new Bounds();
            b.SetMinMax(new Vector3(x0, 0, z0), new Vector3(x1, 0, z1));
            return b;
        }
    }

    /// <summary>
    /// All four storages stand 6 units from the worker, so distance cannot decide. The money pile
    /// holds 9 items, more than the 5 in Big, and would win if it were counted among the outputs;
    /// the bin must likewise not be listed as an input.
    /// </summary>
    [Fact]
    public void A_worker_heads_for_the_fullest_output_and_never_for_a_money_pile_or_a_bin()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var rig = new Rig();
        rig.Storage<OutputStorage>("Small", new Vector3(-6, 0, 0), 2);
        OutputStorage big = rig.Storage<OutputStorage>("Big", new Vector3(6, 0, 0), 5);
        rig.Storage<CurrencyStorage>("Pile", new Vector3(0, 0, 6), 9);
        rig.Storage<TrashStorage>("Bin", new Vector3(0, 0, -6), 0);
        host.StepFrames(3);
        Assert.Equal(2, rig.Worker.OutputStorages.Count);
        Assert.Empty(rig.Worker.InputStorages);
        Assert.Equal(AIStates.GoingToCollect, rig.Worker.CurrentState);
        Assert.Same(big, rig.Worker.CurrentStorage);
        Assert.False(rig.Marker.activeSelf);
        // Six units at speed 4 take about 1.5 s, so 3 s leave time for getting going and for
        // arriving near the storage.
        host.StepSeconds(3f);
        Assert.True(Vector3.Distance(rig.Worker.transform.position, big.transform.position) < 1.5f, "the worker walked there on the mesh");
    }

    /// <summary>
    /// The storage is about 25 units away, more than 6 s at speed 4, so the 120 measured frames
    /// fall within the walk.
    /// </summary>
    [Fact]
    public void A_worker_walking_the_mesh_to_its_storage_allocates_nothing()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var rig = new Rig();
        rig.Storage<OutputStorage>("Far", new Vector3(18, 0, 18), 3);
        host.StepFrames(2);
        // The physics grid makes its cells the first time a collider reaches new ground: carry the worker over
        // the route once, then let it walk the same ground.
        for (float t = 0f; t <= 1f; t += 0.05f)
        {
            rig.Worker.Agent!.Warp(Vector3.Lerp(Vector3.Zero, new Vector3(18, 0, 18), t));
            host.Step();
        }
        rig.Worker.Agent!.Warp(Vector3.Zero);
        // Clearing the task after the warp back makes the worker choose again and plan its route
        // from the origin. The ten frames that follow keep that planning out of the measured
        // window.
        rig.Worker.HasTask = false;
        host.StepFrames(10);
        Assert.Equal(AIStates.GoingToCollect, rig.Worker.CurrentState);
        // Measured once, after a full collection (AllocationWindow.Settle): a second window would reach the storage.
        AllocationWindow.Result walking = AllocationWindow.FramesOnce(host, 120);
        Assert.True(walking.Bytes == 0, "120 frames of the worker walking: " + walking);
        // Zero allocations would mean little for a worker that stands still, so its speed is
        // checked at the end of the window.
        Assert.True(rig.Worker.Agent!.velocity.Length() > 1f, "still walking");
    }

    /// <summary>
    /// Takes the worker through a whole cycle: asleep with nothing to do, collecting, asleep again
    /// with a load, and finally delivering. Sleep is thus not tied to an empty pile but to having
    /// no useful destination.
    /// </summary>
    [Fact]
    public void A_worker_sleeps_when_nothing_fits_and_wakes_when_an_input_takes_what_it_carries()
    {
        using var folder = new IdleDataFolder();
        using var host = folder.Open();
        var rig = new Rig();
        OutputStorage source = rig.Storage<OutputStorage>("Source", new Vector3(0, 0, 0), 0);
        host.StepFrames(3);
        Assert.Equal(AIStates.Sleeping, rig.Worker.CurrentState);
        Assert.True(rig.Marker.activeSelf);
        Assert.False(rig.Worker.HasTask);

        // Something to carry, nowhere to take it: it collects, then sleeps with a load.
        for (int i = 0; i < 3; i++)
            source.AddItem(IdleItems.Make(rig.WoodTemplate));
        // The source stands where the worker starts, so the 4 s go to the zone wait and to picking
        // up items one after another, not to walking.
        host.StepSeconds(4f);
        Assert.True(rig.Stack.CurrentCapacity > 0);
        Assert.Equal(AIStates.Sleeping, rig.Worker.CurrentState);

        InputStorage sink = rig.Storage<InputStorage>("Sink", new Vector3(5, 0, 0), 0);
        rig.Worker.OnBuildingUnlocked(null); // a wrong payload changes nothing
        var producer = new GameObject("Shop").AddComponent<OlvoStudio.ArcadeIdleSystem.Buildings.Crafter>();
        producer.inputStorage = sink;
        // The new input is not found by itself: the worker learns of it from the building passed
        // to this call, here a crafter whose inputStorage is the sink. That field must be set
        // before the call.
        rig.Worker.OnBuildingUnlocked(producer);
        host.StepFrames(2);
        Assert.Equal(AIStates.GoingToDrop, rig.Worker.CurrentState);
        Assert.Same(sink, rig.Worker.CurrentStorage);
        // The sink is 5 units away, about 1.25 s at speed 4. The remaining time covers the zone
        // wait and the drop itself.
        host.StepSeconds(5f);
        Assert.True(sink.items.Count > 0, "the worker dropped its load");
    }
}
