/*
 * Builds the apple economy and the crate press, and holds the behaviours that let customers trade.
 * BuildLoop creates the currency, the orchard and farm, the counter, till, street and workers, and
 * returns a LoopParts with the handles that other scene code binds to. At run time IdleStop reads
 * the queues that RoadManager keeps per road and holds the front customer near the road's end;
 * IdleCounterStop releases it once it has an item, IdleTillStop once it has paid. IdleShopper
 * carries the outcome from one stop to the next, and IdleUnlockRelay passes building unlocks to
 * the workers.
 */
using System.Globalization;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.Splines;
using Korvath.Engine.UI;
using OlvoStudio.ArcadeIdleSystem.Animations;
using OlvoStudio.ArcadeIdleSystem.Buildings;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Stacks;
using OlvoStudio.ArcadeIdleSystem.Storages;
using OlvoStudio.ArcadeIdleSystem.Utils;
using OlvoStudio.ArcadeIdleSystem.Utils.Road;
using OlvoStudio.ArcadeIdleSystem.Zones;
using OlvoStudio.Events;
using OlvoStudio.UIElements;
using Korvath.Engine.Cameras;

namespace Korvath.Content.Scenes;

/// <summary>
/// The scene's production loop, north of the crate yard: an orchard that grows apples, a farm to buy at its drop
/// zone, a worker who carries apples to the market counter, and customers who walk the street, take an apple at
/// the counter and pay at the till while someone stands at it.
/// </summary>
public static partial class IdleKitScene
{
    public const string AppleCurrencyId = "apple";
    public const string OrchardId = "orchard";
    public const string FarmId = "farm";

    private static readonly Color AppleColor = new(0.86f, 0.2f, 0.18f, 1f);
    private static readonly Color WorkerColor = new(0.3f, 0.75f, 0.45f, 1f);
    private static readonly Color CustomerColor = new(0.72f, 0.45f, 0.85f, 1f);
    private static readonly Color RoadColor = new(0.5f, 0.5f, 0.52f, 1f);
    private static readonly Color ZoneColor = new(0.95f, 0.8f, 0.25f, 1f);

    /// <summary>What the loop's HUD binds to.</summary>
    private sealed class LoopParts
    {
        public Producer? Orchard;
        public Producer? Farm;
        public DropZone? FarmZone;
        public OutputStorage? Till;
        public InputStorage? Counter;
        public IdleEvents? Events;
        public WorkerItem? WorkerItem;
        public GameObject? WorkerTemplate;
        /// <summary>
        /// The door and popup are filled by Hire, not by BuildLoop, and only when WorkerItem and
        /// Events are both set, so readers have to allow for null.
        /// </summary>
        public Transform? WorkerDoor;
        public Popup? HirePopup;
        public CameraBrain? Brain;
    }

    /// <summary>
    /// The currencies, buildings and characters of references must be non-null on entry, because
    /// each is spread into a new collection and spreading null throws.
    /// </summary>
    private static LoopParts BuildLoop(SceneBuilder scene, Tuning tuning, IdleReferences references, IdleEvents events, Currency money,
        ResourceItem billTemplate, float size)
    {
        var parts = new LoopParts();
        // Workers move by NavAgent, so this area has to take in their starting points and the pads
        // they walk between. Placing a building further out means enlarging it too.
        scene.AddNavMesh(nav => nav.AddArea(new Vector3(0f, 0f, 4f), new Vector3(30f, 0f, 40f), Quaternion.Identity));

        var apple = new Currency { id = AppleCurrencyId, title = "Apple" };
        // The item and its currency refer to each other: the item is built with the currency, and
        // only then can the currency be given the item's object as its template.
        ResourceItem appleTemplate = ItemTemplate(scene, "AppleItem", apple, new Vector3(size), AppleColor, 1);
        apple.template = appleTemplate.gameObject;
        // A new collection is assigned instead of adding to the old one, so code that kept the
        // earlier collection does not see the apple.
        references.currencies = [.. references.currencies, apple];

        // The orchard: open from the start, its level sold on the HUD.
        var orchardItem = new BuildingItem
        {
            id = OrchardId,
            title = "Orchard",
            produceDuration = tuning.orchardDuration,
            outputCapacity = tuning.orchardCapacity,
            produceItem = new ProduceItem { yieldResource = appleTemplate, amount = 1 },
        };
        // Each level pairs the duration and the price at the same index. The loop ends at the
        // shorter array, so 3 prices with 2 durations give 2 levels and the last price goes
        // unused.
        var levels = new IdleLevelUpgrade();
        for (int i = 0; i < tuning.orchardLevelPrices.Length && i < tuning.orchardLevelDurations.Length; i++)
            levels.list.Add(new IdleUpgradeSlot { value = tuning.orchardLevelDurations[i], cost = new Cost { costType = CostType.Currency, currency = money, amount = tuning.orchardLevelPrices[i] } });
        orchardItem.upgrades[BuildingUpgradeType.ProduceDuration] = levels;
        OutputStorage orchardOutput = StoragePad<OutputStorage>(scene, "OrchardOutput", new Vector3(-9f, 0f, 12.5f), new Vector3(2.5f, 0.1f, 2f), new Color(0.45f, 0.35f, 0.25f, 1f), 3, size);
        orchardOutput.currencies.Add(apple);
        // The capacity is given to the building item and to the storage alike; both come from the
        // same tuning value and should be changed together.
        orchardOutput.capacity = tuning.orchardCapacity;
        orchardItem.icon = Sprites.Get("Circle");
        parts.Orchard = Producer(scene, "Orchard", new Vector3(-9f, 0f, 15f), orchardItem, orchardOutput, unlocked: true);
        Dress(scene, parts.Orchard, parts.Orchard.transform.position, AppleColor);

        // The farm: bought at its drop zone, then it grows apples too.
        var farmItem = new BuildingItem
        {
            id = FarmId,
            title = "Farm",
            produceDuration = tuning.farmDuration,
            outputCapacity = tuning.orchardCapacity,
            produceItem = new ProduceItem { yieldResource = appleTemplate, amount = 1 },
            cost = new Cost { costType = CostType.Currency, currency = money, amount = tuning.farmPrice },
        };
        OutputStorage farmOutput = StoragePad<OutputStorage>(scene, "FarmOutput", new Vector3(-9f, 0f, 17.8f), new Vector3(2.5f, 0.1f, 2f), new Color(0.45f, 0.35f, 0.25f, 1f), 3, size);
        farmOutput.currencies.Add(apple);
        // Built locked, which also makes it unavailable. isAvailable is switched on further down,
        // leaving a farm that is on offer but not yet owned.
        Producer farm = Producer(scene, "Farm", new Vector3(-9f, 0f, 20.5f), farmItem, farmOutput, unlocked: false);
        Transform plot = Shape(scene, PrimitiveType.Cube, "FarmPlot", new Vector3(-9f, 0.04f, 19.5f), new Vector3(3.5f, 0.08f, 5f), new Color(0.4f, 0.4f, 0.42f, 1f));
        plot.SetParent(farm.transform, true);
        // The farm's trees leap up and spin in, and its output pad lands with the poof.
        farmItem.icon = Sprites.Get("Circle");
        farm.openerMethod = OpenerMethod.TransformUpRotate;
        Dress(scene, farm, farm.transform.position, AppleColor);
        var farmObjects = new BuildingObjects();
        // The lookup depends on Producer naming its model after the building plus "Model". If that
        // name changes, Find returns null and the gameObject access throws, since the ! only
        // silences the compiler.
        farmObjects.openObjects.Add(farm.transform.Find("FarmModel")!.gameObject);
        farmObjects.notAnimOpenObjs.Add(farmOutput.gameObject);
        // The plot is the bare ground shown before the purchase, so it goes on the list to hide,
        // while the model and the output pad go on lists to open.
        farmObjects.hideObjects.Add(plot.gameObject);
        farm.buildingObjects.Add(farmObjects);
        farm.isAvailable = true;
        DropZone farmZone = DropPad(scene, "FarmDropZone", new Vector3(-5f, 0f, 20.5f), tuning.dropZoneWait);
        // The zone is tied to the farm here and also returned in parts, so the purchase logic and
        // the HUD work with the same object.
        farm.dropZone = farmZone;
        parts.Farm = farm;
        parts.FarmZone = farmZone;
        references.buildings = [.. references.buildings, orchardItem, farmItem];

        // The market: the counter the worker fills, the till where customers pay.
        InputStorage counter = StoragePad<InputStorage>(scene, "Counter", new Vector3(5.5f, 0f, 14f), new Vector3(2.5f, 0.1f, 2.5f), new Color(0.85f, 0.55f, 0.3f, 1f), 4, size);
        counter.capacity = tuning.counterCapacity;
        // The counter accepts the same apple currency that the orchard, the farm and the workers'
        // stacks use; this shared object is what joins the chain together.
        counter.currencies.Add(apple);
        // The till's bills wait for the player's magnet; its trigger is the one that ends the guide.
        OutputStorage till = StoragePad<OutputStorage>(scene, "Till", new Vector3(11f, 0f, 19f), new Vector3(2.2f, 0.1f, 2.2f), new Color(0.25f, 0.4f, 0.25f, 1f), 2, size,
            CurrencyMagnet.TutorialColliderName);
        till.currencies.Add(money);
        till.capacity = tuning.tillCapacity;
        // The till has two zones on one spot. This wider one is what IdleTillStop checks before a
        // customer can pay, while the narrower one below only positions the player. Both wait
        // tuning.tillWait.
        var tillZone = ZoneObject<WaitZone>(scene, "TillZone", new Vector3(11f, 0f, 19f), new Vector3(2.2f, 2f, 2.2f));
        tillZone.actionStartDuration = tuning.tillWait;
        tillZone.allowCharacters = AllowedCharacterBitmaskEnum.Player;
        // Whoever mans the till is pulled onto its spot, facing the customers.
        var tillSpot = ZoneObject<SnapZone>(scene, "TillSpot", new Vector3(11f, 0f, 19f), new Vector3(1.6f, 2f, 1.6f));
        tillSpot.allowCharacters = AllowedCharacterBitmaskEnum.Player;
        tillSpot.actionStartDuration = tuning.tillWait;
        GameObject spotMark = scene.Create("TillSpotMark", tillSpot.transform);
        spotMark.transform.position = new Vector3(11f, 0f, 19f);
        // A quarter turn the negative way about y makes +z face -x. The till is at x 11 and
        // customers stop near x 9.4, so the player looks at them.
        spotMark.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        tillSpot.directionObject = spotMark;

        // The street: arrive at the counter, queue at the till, leave.
        GameObject roadsObject = scene.Create("Roads");
        var manager = roadsObject.AddComponent<RoadManager>();
        manager.maxFollowDistance = tuning.customerSpacing;
        // Each road starts at the exact point where the one before it ends: (7.4, 0, 14) and then
        // (9.4, 0, 19). Move such a point in both arrays, or customers will jump when they change
        // road.
        CustomerRoad arrive = Road(scene, manager, "Arrive", [new(14f, 0f, 7f), new(10.5f, 0f, 10f), new(7.4f, 0f, 14f)]);
        CustomerRoad checkout = Road(scene, manager, "Checkout", [new(7.4f, 0f, 14f), new(8.5f, 0f, 16.5f), new(9.4f, 0f, 19f)]);
        CustomerRoad leave = Road(scene, manager, "Leave", [new(9.4f, 0f, 19f), new(11f, 0f, 22f), new(15f, 0f, 23f)]);
        // The links give the route its order, arrive to checkout to leave. Only the first road
        // spawns customers and only the last is marked as the end.
        arrive.connectedRoads.Add(checkout);
        checkout.connectedRoads.Add(leave);
        leave.isLastRoad = true;
        arrive.isSpawner = true;
        arrive.spawnTime = tuning.spawnTime;
        arrive.delayTime = tuning.spawnDelay;
        arrive.roadControllerTemplate = CustomerTemplate(scene, tuning);

        GameObject market = scene.Create("Market");
        var take = market.AddComponent<IdleCounterStop>();
        take.road = arrive;
        take.counter = counter;
        // Just short of the end, so the customer is held while it still belongs to this road's
        // queue. On a road 10 units long that is 9.7.
        take.stopFraction = 0.97f;
        var pay = market.AddComponent<IdleTillStop>();
        // This stop watches the checkout road, so a customer comes to it only after the counter
        // stop on the road before has let it go.
        pay.road = checkout;
        pay.zone = tillZone;
        pay.till = till;
        pay.billTemplate = billTemplate;
        pay.stopFraction = 0.97f;
        pay.interval = tuning.payInterval;

        // The worker, and the relay that tells him about new buildings.
        var workerItem = new WorkerItem
        {
            id = "worker",
            title = "Worker",
            collectCapacity = tuning.workerCapacity,
            stackDuration = tuning.stackDuration,
            movementSpeed = tuning.workerSpeed,
            purchaseCount = tuning.workerHires,
            cost = new Cost { costType = CostType.Currency, currency = money, amount = tuning.workerPrice },
        };
        // Speeds and prices are paired by index as for the orchard, and the shorter array again
        // sets the number of levels.
        var speeds = new IdleLevelUpgrade();
        for (int i = 0; i < tuning.workerSpeedPrices.Length && i < tuning.workerSpeedValues.Length; i++)
            speeds.list.Add(new IdleUpgradeSlot { value = tuning.workerSpeedValues[i], cost = new Cost { costType = CostType.Currency, currency = money, amount = tuning.workerSpeedPrices[i] } });
        workerItem.upgrades[CharacterUpgradeType.MovementSpeed] = speeds;
        references.characters = [.. references.characters, workerItem];
        // This worker is active from the start and is separate from the hidden one below, so the
        // player has one worker before hiring any. Both share one WorkerItem, and with it the same
        // upgrades.
        Worker(scene, tuning, workerItem, apple, new Vector3(-4f, 0f, 13f));
        // Hired workers are copies of a hidden one.
        GameObject template = Worker(scene, tuning, workerItem, apple, new Vector3(-4f, 0f, 11f));
        // Deactivated so that the pattern for hired workers does not itself walk about and carry
        // apples.
        template.SetActive(false);
        workerItem.template = template;
        parts.WorkerItem = workerItem;
        parts.WorkerTemplate = template;
        parts.Till = till;
        parts.Counter = counter;
        parts.Events = events;
        // The channel has to exist before the relay is added as its listener. It replaces whatever
        // was on the field, so other listeners must be added after this point.
        events.onBuildingUnlock = new ObjectEvent();
        var relay = roadsObject.AddComponent<IdleUnlockRelay>();
        events.onBuildingUnlock.AddListener(relay);
        return parts;
    }

    public const string PressId = "press";

    /// <summary>
    /// The crate press east of the belt: crates dropped on its pad are carried into the press one at a time, come
    /// out a bill at its chute and land on its bill stand for the magnet.
    /// </summary>
    private static Crafter Press(SceneBuilder scene, Tuning tuning, IdleReferences references, Currency crate, ResourceItem crateTemplate,
        Currency money, ResourceItem billTemplate, float size)
    {
        // The recipe turns one crate into one bill. Both capacities are repeated on the pads below
        // from the same tuning values.
        var item = new BuildingItem
        {
            id = PressId,
            title = "Press",
            buildingType = BuildingType.Crafter,
            produceDuration = tuning.pressDuration,
            inputCapacity = tuning.pressInputCapacity,
            outputCapacity = tuning.pressOutputCapacity,
            craftItem = new CraftItem { resource = crateTemplate, yieldResource = billTemplate, amount = 1 },
            icon = Sprites.Get("Coin"),
        };
        InputStorage input = StoragePad<InputStorage>(scene, "PressInput", new Vector3(8.2f, 0f, 4.4f), new Vector3(2f, 0.1f, 2f), new Color(0.3f, 0.45f, 0.8f, 1f), 2, size);
        input.currencies.Add(crate);
        input.capacity = tuning.pressInputCapacity;
        OutputStorage output = StoragePad<OutputStorage>(scene, "PressOutput", new Vector3(8.2f, 0f, 0.6f), new Vector3(2f, 0.1f, 2f), new Color(0.25f, 0.4f, 0.25f, 1f), 2, size);
        output.currencies.Add(money);
        output.capacity = tuning.pressOutputCapacity;

        // The press stands level with the middle of its pads: they are at z 4.4 and 0.6, each 1.9
        // away from 2.5.
        Vector3 at = new(10.6f, 0f, 2.5f);
        GameObject go = scene.Create("Press");
        go.transform.position = at;
        GameObject model = scene.Create("PressModel", go.transform);
        model.transform.position = at;
        Shape(scene, PrimitiveType.Cube, "Frame", at + new Vector3(0f, 0.9f, 0f), new Vector3(1.8f, 1.8f, 2.2f), new Color(0.55f, 0.6f, 0.7f, 1f)).SetParent(model.transform, true);
        Shape(scene, PrimitiveType.Cylinder, "Ram", at + new Vector3(0f, 2.2f, 0f), new Vector3(0.7f, 0.5f, 0.7f), new Color(0.35f, 0.37f, 0.42f, 1f)).SetParent(model.transform, true);
        Shape(scene, PrimitiveType.Cube, "Chute", at + new Vector3(-1.1f, 0.5f, -1.1f), new Vector3(0.6f, 0.15f, 0.9f), BeltColor).SetParent(model.transform, true);
        // Crates go in at its mouth and bills come out of its chute, both on the pad side.
        GameObject mouth = scene.Create("CraftingPoint", go.transform);
        // The mouth works out at (9.7, 1.1, 3.5), on the side nearest the input pad, so crates
        // have a short way in.
        mouth.transform.position = at + new Vector3(-0.9f, 1.1f, 1f);
        GameObject spawn = scene.Create("SpawnPoint", go.transform);
        spawn.transform.position = at + new Vector3(0f, 1.1f, 0f);
        // The exit hangs under the spawn point, so moving the spawn point moves both. It lies at
        // (9.3, 0.6, 1.1), next to the chute and toward the output pad.
        GameObject exit = scene.Create("ExitPoint", spawn.transform);
        exit.transform.position = at + new Vector3(-1.3f, 0.6f, -1.4f);

        var press = go.AddComponent<Crafter>();
        press.buildingItem = item;
        press.inputStorage = input;
        press.outputStorage = output;
        press.craftingPoint = mouth.transform;
        press.exitPoint = exit.transform;
        press.resourcesSpawnPoint = spawn.transform;
        press.produceMethod = ProduceMethod.JumpOut;
        // Available and unlocked from the start, so it gets neither a price nor a drop zone, in
        // contrast to the farm.
        press.isAvailable = true;
        press.isUnlocked = true;
        references.buildings = [.. references.buildings, item];
        return press;
    }

    /// <summary>
    /// Makes a tree-like building at a world position. The unlocked argument sets both isAvailable
    /// and isUnlocked, so a caller that wants a building for sale has to turn isAvailable on
    /// afterwards.
    /// </summary>
    private static Producer Producer(SceneBuilder scene, string name, Vector3 at, BuildingItem item, OutputStorage output, bool unlocked)
    {
        GameObject go = scene.Create(name);
        go.transform.position = at;
        // The visible parts are gathered under one child so that they can be opened as a whole.
        // Its name is looked up by BuildLoop for the farm.
        GameObject model = scene.Create(name + "Model", go.transform);
        model.transform.position = at;
        Transform trunk = Shape(scene, PrimitiveType.Cylinder, "Trunk", at + new Vector3(0f, 0.8f, 0f), new Vector3(0.45f, 0.8f, 0.45f), new Color(0.45f, 0.3f, 0.18f, 1f));
        trunk.SetParent(model.transform, true);
        Transform crown = Shape(scene, PrimitiveType.Sphere, "Crown", at + new Vector3(0f, 2.1f, 0f), new Vector3(2f, 1.7f, 2f), new Color(0.25f, 0.6f, 0.28f, 1f));
        crown.SetParent(model.transform, true);
        var producer = go.AddComponent<Producer>();
        producer.buildingItem = item;
        producer.outputStorage = output;
        // Produce starts from the crown, so apples leap out of the tree toward the output pad.
        producer.resourcesSpawnPoint = crown;
        producer.produceMethod = ProduceMethod.JumpOut;
        producer.isAvailable = unlocked;
        producer.isUnlocked = unlocked;
        return producer;
    }

    /// <summary>
    /// Makes an object with a trigger box and then adds the zone, so the collider is already in
    /// place when the zone component arrives. Callers still have to set who may enter and how long
    /// to wait.
    /// </summary>
    private static T ZoneObject<T>(SceneBuilder scene, string name, Vector3 at, Vector3 size) where T : Zone, new()
    {
        GameObject go = scene.Create(name);
        go.transform.position = at;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = size;
        // The box is raised by half its height so that it stands on the ground: a height of 2 puts
        // the centre at 1 and covers 0 to 2.
        trigger.center = new Vector3(0f, size.Y * 0.5f, 0f);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// A zone for the player only, with a flat pad and a bar that shows progress. The pad and bar
    /// are children of the zone, so hiding the zone hides them too.
    /// </summary>
    private static DropZone DropPad(SceneBuilder scene, string name, Vector3 at, float wait)
    {
        var zone = ZoneObject<DropZone>(scene, name, at, new Vector3(2.2f, 2f, 2.2f));
        zone.allowCharacters = AllowedCharacterBitmaskEnum.Player;
        zone.actionStartDuration = wait;
        Transform pad = Shape(scene, PrimitiveType.Cube, name + "Pad", at + new Vector3(0f, 0.04f, 0f), new Vector3(2.2f, 0.08f, 2.2f), ZoneColor);
        pad.SetParent(zone.transform, true);
        Transform back = Shape(scene, PrimitiveType.Cube, name + "BarBack", at + new Vector3(0f, 0.1f, -0.8f), new Vector3(1.8f, 0.06f, 0.3f), new Color(0.2f, 0.2f, 0.2f, 1f));
        back.SetParent(zone.transform, true);
        GameObject barRoot = scene.Create(name + "Bar", zone.transform);
        // The bar's root sits at the left end, not the middle, because scaling works outward from
        // the root.
        barRoot.transform.position = at + new Vector3(-0.9f, 0.14f, -0.8f);
        barRoot.transform.localScale = new Vector3(1.8f, 1f, 1f);
        Transform bar = Shape(scene, PrimitiveType.Cube, name + "Fill", at + new Vector3(0f, 0.14f, -0.8f), new Vector3(1f, 0.06f, 0.3f), new Color(0.3f, 0.85f, 0.35f, 1f));
        bar.SetParent(barRoot.transform, false);
        // The fill covers 0 to 1 in the root's space, so scaling the root's x makes it grow
        // rightward only. A scale of 1.8 spans -0.9 to 0.9 around the pad's centre, and 0.9 spans
        // -0.9 to 0.
        bar.localPosition = new Vector3(0.5f, 0f, 0f);
        bar.localScale = new Vector3(1f, 0.06f, 0.3f);
        zone.zoneUI.fillBar = barRoot.transform;
        return zone;
    }

    /// <summary>
    /// Lays one road: the path is rebuilt before the road components are added, and the road is
    /// registered with the manager, whose queues IdleStop looks up by this same object.
    /// </summary>
    private static CustomerRoad Road(SceneBuilder scene, RoadManager manager, string name, Vector3[] points)
    {
        GameObject go = scene.Create(name);
        var path = go.AddComponent<SplinePath>();
        path.points.AddRange(points);
        path.Rebuild();
        go.AddComponent<RoadSpline>();
        var road = go.AddComponent<CustomerRoad>();
        manager.customerRoads.Add(road);
        // Paving along the path.
        float length = path.Length;
        // Paving stones are 0.85 deep and set 0.9 apart, which leaves a thin joint between them. A
        // length of 2 gives stones at 0, 0.9 and 1.8.
        for (float d = 0f; d <= length; d += 0.9f)
        {
            Vector3 p = path.PointAtDistance(d);
            Vector3 dir = path.DirectionAtDistance(d);
            Transform tile = Shape(scene, PrimitiveType.Cube, name + "Tile", p + new Vector3(0f, 0.02f, 0f), new Vector3(1.2f, 0.04f, 0.85f), RoadColor);
            tile.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
            tile.SetParent(go.transform, true);
        }
        return road;
    }

    /// <summary>
    /// Builds the customer that the arriving road copies. It carries what the stops look for: a
    /// follower on the object, a QueueElement for its place in line and an IdleShopper for its
    /// progress.
    /// </summary>
    private static RoadController CustomerTemplate(SceneBuilder scene, Tuning tuning)
    {
        GameObject go = scene.Create("Customer");
        Transform body = Shape(scene, PrimitiveType.Capsule, "Body", new Vector3(0f, 0.9f, 0f), new Vector3(0.8f, 0.9f, 0.8f), CustomerColor);
        body.SetParent(go.transform, true);
        Transform head = Shape(scene, PrimitiveType.Sphere, "Head", new Vector3(0f, 1.95f, 0f), new Vector3(0.45f), new Color(0.98f, 0.85f, 0.7f, 1f));
        head.SetParent(go.transform, true);
        GameObject hand = scene.Create("Hand", go.transform);
        hand.transform.localPosition = new Vector3(0f, 1.1f, 0.5f);
        var follower = go.AddComponent<SplineFollower>();
        follower.speed = tuning.customerSpeed;
        var customer = go.AddComponent<RoadController>();
        // The speed is kept on the controller as well as the follower, because IdleStop sets the
        // follower's to zero while waiting and restores it from here.
        customer.speed = tuning.customerSpeed;
        customer.splineController = follower;
        var character = go.AddComponent<Character>();
        character.characterType = CharacterType.Customer;
        go.AddComponent<QueueElement>();
        var walk = go.AddComponent<CustomerAnimatorController>();
        walk.roadController = customer;
        walk.animator = CharacterModel(body.gameObject);
        go.AddComponent<CustomerBrain>();
        var shopper = go.AddComponent<IdleShopper>();
        shopper.hand = hand.transform;
        // Hidden once complete, so the pattern itself does not appear on the street as a customer.
        go.SetActive(false);
        return customer;
    }

    /// <summary>
    /// Used for the first worker and for the hidden template, so a change here reaches hired
    /// workers as well.
    /// </summary>
    private static GameObject Worker(SceneBuilder scene, Tuning tuning, WorkerItem item, Currency apple, Vector3 at)
    {
        GameObject go = scene.Create("Worker");
        go.transform.position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.speed = tuning.workerSpeed;
        agent.radius = 0.4f;
        agent.stoppingDistance = 0.1f;
        var rigidbody = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so that the NavAgent alone moves the worker and physics
        // does not push it about.
        rigidbody.isKinematic = true;
        rigidbody.useGravity = false;
        var body = go.AddComponent<SphereCollider>();
        body.isTrigger = true;
        body.radius = 0.4f;
        body.center = new Vector3(0f, 0.5f, 0f);
        var character = go.AddComponent<Character>();
        character.characterType = CharacterType.AI;
        character.characterItem = item;
        Transform model = Shape(scene, PrimitiveType.Capsule, "Body", at + new Vector3(0f, 0.9f, 0f), new Vector3(0.8f, 0.9f, 0.8f), WorkerColor);
        model.SetParent(go.transform, true);
        CharacterModel(model.gameObject);
        model.gameObject.AddComponent<CharacterAnimator>();
        Transform cap = Shape(scene, PrimitiveType.Sphere, "Cap", at + new Vector3(0f, 1.85f, 0f), new Vector3(0.5f, 0.3f, 0.5f), new Color(0.95f, 0.75f, 0.2f, 1f));
        cap.SetParent(go.transform, true);
        Transform marker = Shape(scene, PrimitiveType.Sphere, "Sleeping", at + new Vector3(0.4f, 2.5f, 0f), new Vector3(0.35f), Color.white);
        marker.SetParent(go.transform, true);

        GameObject stackObject = scene.Create("CarryStack", go.transform);
        stackObject.transform.localPosition = new Vector3(0f, 0.9f, 0.6f);
        var reach = stackObject.AddComponent<SphereCollider>();
        reach.isTrigger = true;
        reach.radius = 0.8f;
        // The offset cancels the stack's forward shift: (0, 0.9, 0.6) plus (0, -0.6, -0.6) gives
        // (0, 0.3, 0). Reach is therefore centred on the worker near the ground, where the pads
        // are, and not on the hands.
        reach.center = new Vector3(0f, -0.6f, -0.6f);
        var stack = stackObject.AddComponent<IdleStack>();
        stack.stackPlace = IdleStack.StackPlaces.Hand;
        stack.stackType = IdleStack.StackTypes.SingleTower;
        stack.towerMovement = IdleStack.TowerMovements.Solid;
        stack.characterItem = item;
        stack.character = character;
        // Only apples are listed, so crates and bills are not part of this stack's business.
        stack.collectibleCurrencies = [apple];

        var brain = go.AddComponent<WorkerAI>();
        brain.characterItem = item;
        brain.idleStack = stack;
        brain.sleepingParticle = marker.gameObject;
        return go;
    }

    /// <summary>What a customer has done on its way.</summary>
    public sealed class IdleShopper : Behaviour
    {
        public Transform? hand;
        /// <summary>
        /// Set by the counter stop, as paid is by the till stop. Each stop uses its own flag to let
        /// an already served customer walk on.
        /// </summary>
        public bool hasGoods;
        public bool paid;
        public ResourceItem? goods;
    }

    /// <summary>Holds the customer at the front of its road at the stop until it can do its business there.</summary>
    public abstract class IdleStop : Behaviour
    {
        public CustomerRoad? road;
        public float stopFraction = 0.95f;

        /// <summary>Customers served here.</summary>
        public int Served { get; private set; }

        /// <summary>
        /// Returns true once this stop's business with the shopper is over; Update then leaves the
        /// customer alone.
        /// </summary>
        protected abstract bool Done(IdleShopper shopper);

        /// <summary>
        /// Called each frame while the customer is held. Return false to keep it waiting, and
        /// change the shopper only when returning true, since a false result means the same call
        /// comes again.
        /// </summary>
        protected abstract bool TryServe(IdleShopper shopper, RoadController customer);

        protected override void Update()
        {
            if (road == null || RoadManager.Instance is not { } manager || !manager.customersPerRoad.TryGetValue(road, out List<RoadController>? queue) || queue.Count == 0)
                return;
            // Places are renumbered each frame for the whole queue, before any early return below,
            // so they stay right when the front customer leaves: the one at 1 becomes 0.
            for (int i = 0; i < queue.Count; i++)
            {
                if (queue[i].TryGetComponent(out QueueElement? place))
                    place.QueueIndex = i;
            }
            RoadController front = queue[0];
            // A front customer without a follower, path or shopper cannot be served, and one
            // already served needs nothing more; both are left to move on.
            if (front.Follower is not { path: { } path } follower || front.GetComponent<IdleShopper>() is not { } shopper || Done(shopper))
                return;
            float stop = stopFraction * path.Length;
            // The small margin counts a customer that is a rounding error short as arrived: with a
            // stop at 9.7, a distance of 9.695 passes.
            if (follower.distance + 0.01f < stop)
                return;
            follower.speed = 0f;
            // A frame's movement can overshoot, so the customer is set back to the exact stop, for
            // example from 9.8 to 9.7.
            follower.distance = stop;
            if (!TryServe(shopper, front))
                return;
            Served++;
            // Speed returns only after service. The customer then passes the stop with Done true,
            // so it is not caught again.
            follower.speed = front.speed;
        }
    }

    /// <summary>A customer takes an apple from the counter.</summary>
    public sealed class IdleCounterStop : IdleStop
    {
        public InputStorage? counter;

        protected override bool Done(IdleShopper shopper) => shopper.hasGoods;

        protected override bool TryServe(IdleShopper shopper, RoadController customer)
        {
            // An empty counter is the normal waiting case: the customer stays and this is tried
            // again next frame, until someone restocks it.
            if (counter == null || counter.items.Count == 0)
                return false;
            ResourceItem? item = counter.TakeLastItem(shopper.hand, 1f, 0.25f);
            // The storage may still hand over nothing although it holds items, so the flag is set
            // only once there is an actual item.
            if (item == null)
                return false;
            shopper.goods = item;
            shopper.hasGoods = true;
            return true;
        }
    }

    /// <summary>A customer pays at the till while someone stands in the till's zone.</summary>
    public sealed class IdleTillStop : IdleStop
    {
        public WaitZone? zone;
        public OutputStorage? till;
        public ResourceItem? billTemplate;
        public float interval = 0.4f;
        /// <summary>
        /// Earliest time for the next payment. It starts at 0, so the first customer does not wait
        /// for the interval; with the default 0.4, paying at 10.0 blocks the next until 10.4.
        /// </summary>
        private float _next;

        protected override bool Done(IdleShopper shopper) => shopper.paid;

        protected override bool TryServe(IdleShopper shopper, RoadController customer)
        {
            // All customers share this gate: the till's zone must be ready for action and the
            // interval must have passed, or the customer stays where it is.
            if (zone == null || zone.zoneAction.zoneState != ZoneState.ReadyForAction || Time.time < _next)
                return false;
            _next = Time.time + interval;
            // Marked as paid before the till is checked. A full till adds no bill but does not
            // hold up the line.
            shopper.paid = true;
            if (till != null && billTemplate != null && !till.IsFull)
            {
                ResourceItem bill = Storage.Spawn(billTemplate, customer.transform.position + new Vector3(0f, 1.2f, 0f));
                // Adding the bill runs over time as a coroutine on this component, so the customer
                // is released without waiting for the bill to land.
                StartCoroutine(till.AddItem(bill, 0.3f, ProduceMethod.JumpOut));
            }
            return true;
        }
    }

    /// <summary>Tells the workers about every building unlocked.</summary>
    public sealed class IdleUnlockRelay : Behaviour, IGameEventListener<object?>
    {
        public void OnEventRaised(object? item)
        {
            // Workers are looked up when the event comes and not stored, so those hired since the
            // scene was built hear about the building too.
            WorkerAI[] workers = FindObjectsByType<WorkerAI>();
            for (int i = 0; i < workers.Length; i++)
                workers[i].OnBuildingUnlocked(item);
        }
    }
}
