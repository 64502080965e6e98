/*
 * Builds a small idle-game scene in code and keeps its HUD in step with the game. Build makes the
 * currencies and item templates first, then the inventory, player and storages, and then calls
 * BuildLoop, whose LoopParts result links the production loop to the HUD, the camera and the
 * extras. The same Currency objects and the same PlayerItem are handed to several components, so
 * the order of creation in Build follows who needs whom. The nested behaviours get their fields
 * after AddComponent and then work frame by frame, reading the inventory, a building or a stack
 * and passing on what they find.
 */
using System.Globalization;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Audio;
using Korvath.Engine.Cameras;
using Korvath.Engine.Feedback;
using Korvath.Engine.Haptics;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.ArcadeIdleSystem.Animations;
using OlvoStudio.ArcadeIdleSystem.Buildings;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Stacks;
using OlvoStudio.ArcadeIdleSystem.Storages;
using OlvoStudio.Managers;

namespace Korvath.Content.Scenes;

/// <summary>
/// The idle kit's own scene: the kit's player with a carried pile and a money magnet starts on a crate maker, beside a
/// launcher, a drop pad whose belt turns crates into bills, a trash bin and a money pile around, the money counter on
/// top, the stick at the bottom and the trash button at the side. North of it lies the production loop
/// (<c>IdleKitScene.Loop.cs</c>); the guide, the offers and the hire are in <c>IdleKitScene.Guide.cs</c>. Tuning
/// comes from "resources/Idle/IdleKitScene.json".
/// </summary>
public static partial class IdleKitScene
{
    public const string Name = "IdleKit";
    public const string TuningPath = "Idle/IdleKitScene";
    public const string CrateCurrencyId = "crate";
    public const string MoneyCurrencyId = "money";
    public const string PilePopClip = "PilePop";

    /// <summary>
    /// Hands Build over as a delegate. Name is a constant, so the order of static initialisers does
    /// not matter here.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, Build);

    /// <summary>Tuning of the scene, read from its JSON.</summary>
    public sealed class Tuning : DataAsset
    {
        public int launcherItemCount = 6;
        /// <summary>
        /// Used twice by IdleCrateMaker through the storage's capacity: as the number of crates
        /// asked for at start and as the ceiling for the later ones.
        /// </summary>
        public int makerCapacity = 12;
        /// <summary>
        /// Seconds between two checks of the crate maker. Zero would let it add a crate on nearly
        /// every frame until the storage is full.
        /// </summary>
        public float makerInterval = 1f;
        public string launcherDataKey = "IdleKitSceneLauncher";
        public int collectCapacity = 10;
        public float stackDuration = 0.3f;
        public float movementSpeed = 6f;
        /// <summary>
        /// Chooses between the Hinged and Solid tower movement of the carried pile. The angles and
        /// the motor force below are passed to the stack in either case.
        /// </summary>
        public bool hinged = true;
        public float minAngle = -8f;
        public float maxAngle = 8f;
        public float motorForce = 2f;
        public int inputCapacity = 20;
        public int trashCapacity = 50;
        /// <summary>
        /// Bills laid on the money pile at build time. With the defaults, 8 bills of value 5 make
        /// 40. Zero or less leaves the pile empty, with a capacity of 1.
        /// </summary>
        public int moneyBills = 8;
        public int billValue = 5;
        /// <summary>
        /// One number scales crates, bills and the gaps between slots. At 0.5 a crate is a 0.5
        /// cube, a bill is 0.7 by 0.15 by 0.4, and slots stand 0.75 apart, so bills on neighbouring
        /// slots have 0.05 between them.
        /// </summary>
        public float itemSize = 0.5f;

        // The production loop.
        public float orchardDuration = 1.5f;
        public int orchardCapacity = 6;
        public int[] orchardLevelPrices = [20, 40, 80];
        public float[] orchardLevelDurations = [1.2f, 0.9f, 0.6f];
        public float farmDuration = 2f;
        public int farmPrice = 30;
        public float dropZoneWait = 0.5f;
        public int counterCapacity = 8;
        public int tillCapacity = 30;
        public float tillWait = 0.5f;
        public float payInterval = 0.4f;
        public float customerSpeed = 3f;
        public float customerSpacing = 0.2f;
        public float spawnTime = 1f;
        public float spawnDelay = 0.5f;
        public int workerCapacity = 4;
        public float workerSpeed = 3.5f;
        public int workerHires = 3;
        public int workerPrice = 25;
        public int[] workerSpeedPrices = [30, 60];
        public float[] workerSpeedValues = [4.5f, 5.5f];

        // The guide, the offers, the magnet and the belt.
        public int startingMoney = 10;
        public float magnetRadius = 0.45f;
        public float beltSpeed = 2f;
        public float beltPullInterval = 0.6f;
        public int beltSlots = 4;
        public int beltOutputCapacity = 12;
        public float offerSpawnSeconds = 4f;
        public float offerRepeatSeconds = 5f;
        public float offerHideSeconds = 8f;
        public int bagReward = 50;

        // The crate press.
        public float pressDuration = 1.2f;
        public int pressInputCapacity = 6;
        public int pressOutputCapacity = 8;
    }

    private static readonly Color GroundColor = new(0.42f, 0.58f, 0.36f, 1f);
    private static readonly Color CrateColor = new(0.86f, 0.55f, 0.22f, 1f);
    private static readonly Color BillColor = new(0.35f, 0.78f, 0.38f, 1f);
    private static readonly Color PlayerColor = new(0.25f, 0.48f, 0.9f, 1f);

    /// <summary>
    /// Steps depend on earlier ones: templates need their currency, storages need templates, the
    /// guide needs the maker, the drop and the loop, and the HUD needs the stack and the loop.
    /// Check these arguments before moving a block.
    /// </summary>
    public static void Build(SceneBuilder scene)
    {
        // When no asset loads, the field initialisers of Tuning serve as the settings, so the
        // scene can still be built.
        Tuning tuning = Resources.Load<Tuning>(TuningPath) ?? new Tuning();

        GameObject sun = scene.Create("Directional Light");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        light.shadows = LightShadows.Soft;
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);

        // The cube is 1 high and centred at y -0.5, which puts its top at y 0, the level the pads
        // and the player stand on. It covers x from -15 to 15 and z from -16 to 24.
        Shape(scene, PrimitiveType.Cube, "Ground", new Vector3(0f, -0.5f, 4f), new Vector3(30f, 1f, 40f), GroundColor);

        // Items and currencies.
        float size = tuning.itemSize;
        // Currency and template point at each other. The currency is made first without a
        // template, ItemTemplate stores it in the item, and the two template assignments further
        // down close the circle.
        var crate = new Currency { id = CrateCurrencyId, title = "Crate" };
        var money = new Currency { id = MoneyCurrencyId, title = "Money" };
        ResourceItem crateTemplate = ItemTemplate(scene, "CrateItem", crate, new Vector3(size, size, size), CrateColor, 1);
        ResourceItem billTemplate = ItemTemplate(scene, "BillItem", money, new Vector3(size * 1.4f, size * 0.3f, size * 0.8f), BillColor, tuning.billValue);
        crate.template = crateTemplate.gameObject;
        money.template = billTemplate.gameObject;

        // This one object goes to the references, to the PlayerBrain, to the carried stack and to
        // the guide. Making a separate PlayerItem for one of them would split the player's
        // settings.
        var playerItem = new PlayerItem
        {
            id = IdleStack.PlayerCharacterId,
            title = "You",
            collectCapacity = tuning.collectCapacity,
            stackDuration = tuning.stackDuration,
            movementSpeed = tuning.movementSpeed,
        };

        // Made before BuildLoop, Press and BuildGuide, because the references and events created
        // here are passed on to the loop, and the references to the press as well.
        GameObject inventoryObject = scene.Create(nameof(IdleInventory));
        var references = inventoryObject.AddComponent<IdleReferences>();
        references.moneyResourceItem = billTemplate;
        references.moneyCurrency = money;
        references.currencies = [money, crate];
        references.characters = [playerItem];
        var events = inventoryObject.AddComponent<IdleEvents>();
        events.onCurrencyChange = new OlvoStudio.Events.ObjectEvent();
        events.onCharacterLevelUpgrade = new OlvoStudio.Events.ObjectEvent();
        var inventory = inventoryObject.AddComponent<IdleInventory>();
        inventory.idleReferences = references;
        inventory.events = events;

        // The player and the pile in his hands.
        GameObject player = scene.Create("IdlePlayer");
        player.tag = Character.PlayerTag;
        player.transform.position = new Vector3(0f, 0f, 0f);
        var controller = player.AddComponent<Character>();
        controller.characterType = CharacterType.Player;
        controller.feedbacks = PileFeedback(player);
        var brain = player.AddComponent<PlayerBrain>();
        brain.characterItem = playerItem;
        brain.movementType = PlayerBrain.MovementType.Translate;
        // The body zones see: a small trigger on a kinematic body.
        var zoneBody = player.AddComponent<SphereCollider>();
        zoneBody.isTrigger = true;
        zoneBody.radius = 0.4f;
        zoneBody.center = new Vector3(0f, 0.5f, 0f);
        // A solid body too, so what swings on a hinge (the orchard's gate) is pushed aside.
        var bumper = player.AddComponent<CapsuleCollider>();
        bumper.radius = 0.4f;
        bumper.height = 1.8f;
        bumper.center = new Vector3(0f, 0.9f, 0f);
        var playerBody = player.AddComponent<Rigidbody>();
        // A kinematic body is not moved by collisions or forces: the player goes where his brain
        // translates him. The bumper can therefore push a hinged gate without being pushed back,
        // and nothing solid stops him by itself.
        playerBody.isKinematic = true;
        playerBody.useGravity = false;
        // Shape takes a world position and SetParent keeps it. The numbers work as offsets only
        // because the player stands at the origin at this point, so a new start position has to be
        // added to the body and the nose too.
        GameObject body = Shape(scene, PrimitiveType.Capsule, "Body", new Vector3(0f, 1f, 0f), new Vector3(0.9f, 1f, 0.9f), PlayerColor).gameObject;
        body.transform.SetParent(player.transform, true);
        CharacterModel(body);
        body.AddComponent<CharacterAnimator>();
        GameObject head = Shape(scene, PrimitiveType.Sphere, "Nose", new Vector3(0f, 1.5f, 0.45f), new Vector3(0.3f, 0.3f, 0.3f), Color.white).gameObject;
        head.transform.SetParent(player.transform, true);

        GameObject stackObject = scene.Create("CarryStack", player.transform);
        stackObject.transform.localPosition = new Vector3(0f, 0.9f, 0.75f);
        var stackTrigger = stackObject.AddComponent<SphereCollider>();
        stackTrigger.isTrigger = true;
        stackTrigger.radius = 0.9f;
        // Undoes the pile's forward offset, so the trigger surrounds the player and not the pile
        // in front of him. Local z 0.75 - 0.75 gives 0, and height 0.9 - 0.6 gives 0.3 above the
        // ground.
        stackTrigger.center = new Vector3(0f, -0.6f, -0.75f);
        var stack = stackObject.AddComponent<IdleStack>();
        stack.stackPlace = IdleStack.StackPlaces.Hand;
        stack.stackType = IdleStack.StackTypes.SingleTower;
        stack.towerMovement = tuning.hinged ? IdleStack.TowerMovements.Hinged : IdleStack.TowerMovements.Solid;
        stack.minAngle = tuning.minAngle;
        stack.maxAngle = tuning.maxAngle;
        stack.motorForce = tuning.motorForce;
        stack.characterItem = playerItem;
        stack.character = controller;
        stack.economyCurrency = money;
        // Money comes to the pile only from money piles (which it always takes); the bills of the belt and the
        // till are the magnet's.
        stack.collectibleCurrencies = [crate];
        controller.moneyStacker = stack; // bills in the pile fly into a drop zone as it is paid

        // The crate maker under the player's start (it refills, so every run starts with crates to carry), the
        // launcher beside it (what it gives stays given), the drop pad, the bin and the money pile.
        OutputStorage maker = StoragePad<OutputStorage>(scene, "CrateMaker", new Vector3(0f, 0f, 1.6f), new Vector3(3f, 0.1f, 2f), new Color(0.55f, 0.45f, 0.35f, 1f), 3, size);
        maker.capacity = tuning.makerCapacity;
        maker.currencies.Add(crate);
        var producer = maker.gameObject.AddComponent<IdleCrateMaker>();
        producer.storage = maker;
        producer.template = crateTemplate;
        producer.interval = tuning.makerInterval;

        OutputStorage launcherStorage = StoragePad<OutputStorage>(scene, "CrateLauncher", new Vector3(-4.5f, 0f, 0.5f), new Vector3(2f, 0.1f, 2f), new Color(0.62f, 0.4f, 0.3f, 1f), 2, size);
        // The launcher sits on the same object as its storage, but it still needs the storage
        // reference set explicitly, as the crate maker does.
        var launcher = launcherStorage.gameObject.AddComponent<ResourceLauncher>();
        launcher.dataKey = tuning.launcherDataKey;
        launcher.itemCount = tuning.launcherItemCount;
        launcher.itemTemplate = crateTemplate;
        launcher.storage = launcherStorage;

        InputStorage drop = StoragePad<InputStorage>(scene, "CrateDrop", new Vector3(4.5f, 0f, 5f), new Vector3(2.5f, 0.1f, 2.5f), new Color(0.3f, 0.45f, 0.8f, 1f), 4, size);
        drop.capacity = tuning.inputCapacity;
        drop.currencies.Add(crate);

        TrashStorage bin = StoragePad<TrashStorage>(scene, "Trash", new Vector3(-4.5f, 0f, 5f), new Vector3(2f, 0.1f, 2f), new Color(0.45f, 0.45f, 0.48f, 1f), 1, size);
        bin.capacity = tuning.trashCapacity;
        bin.currencies.Add(crate);
        // Scenery only: the storage and its trigger belong to the pad, which spans z 4 to 6, while
        // this cylinder stands behind it at z 6.4.
        Shape(scene, PrimitiveType.Cylinder, "Bin", new Vector3(-4.5f, 0.6f, 6.4f), new Vector3(1f, 0.6f, 1f), new Color(0.3f, 0.3f, 0.33f, 1f));

        CurrencyStorage pile = StoragePad<CurrencyStorage>(scene, "MoneyPile", new Vector3(0f, 0f, 9f), new Vector3(3f, 0.1f, 2f), new Color(0.25f, 0.4f, 0.25f, 1f), 2, size);
        pile.currencies.Add(money);
        // Raised to at least 1, so that a tuning with no bills does not give the storage a
        // capacity of zero or less.
        pile.capacity = Math.Max(1, tuning.moneyBills);
        for (int i = 0; i < tuning.moneyBills; i++)
        {
            ResourceItem bill = Storage.Spawn(billTemplate, pile.transform.position);
            bill.name = "Bill" + i.ToString(CultureInfo.InvariantCulture);
            // Deals the bills out to the slots in turn. The pile must have at least one slot,
            // since the slot count is the divisor here and in the height below.
            Transform slot = pile.slots[i % pile.slots.Count];
            // Slots have no scale of their own, so a bill parented without keeping its world pose
            // still has the template's size.
            bill.transform.SetParent(slot, false);
            // The integer division gives the layer, and size * 0.3 is a bill's thickness. With 2
            // slots and size 0.5, bill 5 goes to slot 1 on layer 2, at height 0.3.
            bill.transform.localPosition = new Vector3(0f, (i / pile.slots.Count) * size * 0.3f, 0f);
            // Parenting only places the bill. It must also be in the items list, or the storage
            // would not count it among its contents.
            pile.items.Add(bill);
        }

        LooseCrates(crateTemplate, size);

        // Has to come before BuildHud, which reads the farm, its drop zone and the orchard from
        // the result, and which links its shop back to the orchard.
        LoopParts loop = BuildLoop(scene, tuning, references, events, money, billTemplate, size);
        Press(scene, tuning, references, crate, crateTemplate, money, billTemplate, size);
        BuildGuide(scene, tuning, player, playerItem, money, crate, billTemplate, maker, drop, loop);

        // Camera.
        GameObject cameraObject = scene.Create("Main Camera");
        cameraObject.tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<AudioListener>();
        // Filled in only now, after BuildLoop and BuildGuide have returned. BuildExtras gets the
        // loop after this line, so it can rely on the camera brain being there.
        loop.Brain = cameraObject.AddComponent<CameraBrain>();
        GameObject follow = scene.Create("FollowCamera");
        var virtualCamera = follow.AddComponent<VirtualCamera>();
        virtualCamera.Follow = player.transform;
        virtualCamera.LookAt = player.transform;
        virtualCamera.FollowOffset = new Vector3(0f, 19f, -11f);
        // Aims ahead of the player, so more of the yard to the north is in view. With the player
        // at the origin, the camera at (0, 19, -11) looks at (0, 0, 7): 19 down over 18 forward, a
        // pitch of about 47 degrees.
        virtualCamera.TrackedObjectOffset = new Vector3(0f, 0f, 7f);

        Canvas hud = BuildHud(scene, stack, money, loop);
        BuildExtras(scene, tuning, player, loop, events, hud);
    }

    /// <summary>
    /// Builds the canvas and wires each widget to the object it shows or controls. Positions are
    /// fractions of the parent, so 0.95 is near the top and 0.15 near the bottom. The canvas is
    /// returned because BuildExtras adds to it.
    /// </summary>
    private static Canvas BuildHud(SceneBuilder scene, IdleStack stack, Currency money, LoopParts loop)
    {
        Canvas canvas = UiParts.Canvas(scene, "IdleHud", 10);
        Transform root = canvas.transform;
        // The buttons and the stick take their touches through the scene's event system.
        scene.Create<EventSystem>(nameof(EventSystem));

        RectTransform bar = UiParts.Box(scene, "MoneyBar", root, new Vector2(0.5f, 0.95f), new Vector2(420f, 110f));
        // Background panels do not catch the pointer, so a touch on them is not taken away from
        // the stick or the buttons.
        UiParts.Fill(bar, new Color(0f, 0f, 0f, 0.45f), catchesPointer: false);
        Text moneyText = UiParts.Label(scene, "MoneyText", bar.transform, new Vector2(0.5f), new Vector2(400f, 100f), 64f, "$ 0");
        moneyText.bold = true;
        moneyText.color = UiParts.Accent;
        var counter = bar.gameObject.AddComponent<IdleMoneyCounter>();
        counter.label = moneyText;
        counter.currency = money;

        Text hint = UiParts.Label(scene, "Hint", root, new Vector2(0.5f, 0.86f), new Vector2(1000f, 80f), 40f, "Carry crates to the blue pad");
        hint.color = UiParts.Ink;

        // The farm's price (its drop zone writes it) and the orchard's level shop.
        RectTransform farmBox = UiParts.Box(scene, "FarmPrice", root, new Vector2(0.2f, 0.8f), new Vector2(360f, 90f));
        UiParts.Fill(farmBox, new Color(0f, 0f, 0f, 0.4f), catchesPointer: false);
        UiParts.Label(scene, "FarmTitle", farmBox.transform, new Vector2(0.3f, 0.5f), new Vector2(200f, 80f), 36f, "FARM $").color = UiParts.Ink;
        Text farmCost = UiParts.Label(scene, "FarmCost", farmBox.transform, new Vector2(0.75f, 0.5f), new Vector2(160f, 80f), 40f, "");
        farmCost.color = UiParts.Accent;
        // Without a farm zone nothing writes the price or hides the box, so both links are made
        // only when the zone exists.
        if (loop.FarmZone != null)
        {
            loop.FarmZone.zoneUI.costText = farmCost;
            loop.FarmZone.zoneUI.currencyContainer = farmBox.gameObject;
            // The price goes once the farm is bought.
            canvas.gameObject.AddComponent<IdleSoldHider>().Set(loop.Farm, farmBox.gameObject);
        }

        RectTransform shop = UiParts.Box(scene, "OrchardUpgrade", root, new Vector2(0.2f, 0.32f), new Vector2(380f, 250f));
        UiParts.Fill(shop, new Color(0f, 0f, 0f, 0.45f), catchesPointer: false);
        Text level = UiParts.Label(scene, "Level", shop.transform, new Vector2(0.5f, 0.84f), new Vector2(360f, 60f), 36f, "ORCHARD");
        level.color = UiParts.Ink;
        Text speed = UiParts.Label(scene, "Speed", shop.transform, new Vector2(0.5f, 0.6f), new Vector2(370f, 50f), 26f, "");
        speed.color = UiParts.Ink;
        Button upgrade = UiParts.Button(scene, "UpgradeButton", shop.transform, new Vector2(0.5f, 0.25f), new Vector2(300f, 100f), "ButtonGreen", "");
        Text price = UiParts.Label(scene, "Price", upgrade.transform, new Vector2(0.5f), new Vector2(280f, 90f), 40f, "");
        price.color = UiParts.Ink;
        var popup = shop.gameObject.AddComponent<BuildingUpgradePopup>();
        popup.building = loop.Orchard;
        popup.levelText = level;
        popup.descriptionText = speed;
        popup.priceText = price;
        popup.upgradeButton = upgrade;
        upgrade.onClick.AddListener(popup.UpgradeButtonClick);
        // The link runs both ways: the popup knows its building, and the building knows the popup
        // that shows it.
        if (loop.Orchard != null)
            loop.Orchard.buildingUpgradePopup = popup;
        // Also does the first fill of the shop. The speed and price texts start empty, and the
        // refresher's first Update sees a money amount other than its stored -1.
        shop.gameObject.AddComponent<IdlePopupRefresher>().popup = popup;

        RectTransform stickArea = UiParts.Box(scene, "Joystick", root, new Vector2(0.5f, 0.15f), new Vector2(700f, 500f));
        // An invisible fill that does catch the pointer, unlike the base and the knob. Touches
        // anywhere in the 700 by 500 area therefore reach the joystick, even beside the visible
        // knob.
        UiParts.Fill(stickArea, UiParts.Clear);
        RectTransform knobBase = UiParts.Box(scene, "Base", stickArea.transform, new Vector2(0.5f), new Vector2(260f, 260f));
        UiParts.Fill(knobBase, new Color(1f, 1f, 1f, 0.18f), catchesPointer: false);
        RectTransform knob = UiParts.Box(scene, "Knob", knobBase.transform, new Vector2(0.5f), new Vector2(120f, 120f));
        UiParts.Fill(knob, new Color(1f, 1f, 1f, 0.5f), catchesPointer: false);
        var joystick = stickArea.gameObject.AddComponent<OnScreenJoystick>();
        // The joystick is tied to movement twice: by this name and by the direct reference given
        // to the InputManager below.
        joystick.joystickName = InputManager.MovementJoystickName;
        joystick.knobBase = knobBase;
        joystick.knob = knob;
        var input = scene.Create(nameof(InputManager)).AddComponent<InputManager>();
        input.joystick = joystick;

        // The slot is a fixed frame at the right edge. The button inside it is what TrashUI gets
        // as its content, so the button's position is relative to the slot.
        RectTransform trashSlot = UiParts.Box(scene, "TrashSlot", root, new Vector2(1f, 0.45f), new Vector2(240f, 150f), new Vector2(-150f, 0f));
        Button trashButton = UiParts.Button(scene, "TrashButton", trashSlot.transform, new Vector2(0.5f), new Vector2(220f, 130f), "ButtonGrey", "TRASH");
        RectTransform content = trashButton.GetComponent<RectTransform>()!;
        GameObject trashObject = scene.Create(nameof(TrashUI));
        var trash = trashObject.AddComponent<TrashUI>();
        trash.content = content;
        trash.stacksToTrash.Add(stack);
        trashButton.onClick.AddListener(trash.TrashClick);
        var shower = trashObject.AddComponent<IdleTrashShower>();
        shower.stack = stack;
        shower.trash = trash;
        return canvas;
    }

    /// <summary>A storage on a pad; its trigger sits on the storage's object, or on a child named <paramref name="triggerName"/>.</summary>
    private static T StoragePad<T>(SceneBuilder scene, string name, Vector3 position, Vector3 padSize, Color color, int slotCount, float itemSize,
        string? triggerName = null)
        where T : Storage, new()
    {
        GameObject go = scene.Create(name);
        go.transform.position = position;
        // The tag goes on the object that carries the collider as well as on the storage's own
        // object, so a zone is recognised by tag in both layouts.
        go.tag = Storage.ZoneTag;
        GameObject triggerObject = go;
        if (triggerName != null)
        {
            triggerObject = scene.Create(triggerName, go.transform);
            triggerObject.tag = Storage.ZoneTag;
        }
        var trigger = triggerObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // The height is fixed at 2 and, with the centre at 1, reaches from the ground to y 2. The
        // pad's own Y size sets only the thickness of the visible slab.
        trigger.size = new Vector3(padSize.X, 2f, padSize.Z);
        trigger.center = new Vector3(0f, 1f, 0f);
        // The slab is a scaled child beside the slots, not their parent. Scaling the storage's
        // object instead would stretch the slots and the items on them.
        Transform pad = Shape(scene, PrimitiveType.Cube, name + "Pad", position + new Vector3(0f, 0.05f, 0f), padSize, color);
        pad.SetParent(go.transform, true);
        var storage = go.AddComponent<T>();
        storage.trigger = trigger;
        // Half the width of the row, to the left of the centre. Three slots at item size 0.5 start
        // at -0.75 and then step by 0.75, giving -0.75, 0 and 0.75.
        float start = -(slotCount - 1) * itemSize * 0.75f;
        for (int i = 0; i < slotCount; i++)
        {
            GameObject slot = scene.Create("Slot" + i.ToString(CultureInfo.InvariantCulture), go.transform);
            // The pad's top is at 0.1, so adding half an item puts the underside of a crate
            // exactly on it: at size 0.5 the slot is at 0.35.
            slot.transform.localPosition = new Vector3(start + i * itemSize * 1.5f, 0.1f + itemSize * 0.5f, 0f);
            storage.slots.Add(slot.transform);
        }
        return storage;
    }

    /// <summary>Where crates lie loose in the yard, west of the bin: walking over one puts it on the pile.</summary>
    [ProcessWide("constant table: written only by its initialiser")]
    public static readonly Vector3[] LooseCrateSpots = [new(-7.2f, 0f, 4.6f), new(-6.5f, 0f, 5.3f), new(-7.6f, 0f, 5.7f)];

    private static void LooseCrates(ResourceItem crateTemplate, float size)
    {
        for (int i = 0; i < LooseCrateSpots.Length; i++)
        {
            ResourceItem crate = Storage.Spawn(crateTemplate, LooseCrateSpots[i] + new Vector3(0f, size * 0.5f, 0f));
            crate.name = "LooseCrate" + i.ToString(CultureInfo.InvariantCulture);
            // Angles are in radians here, unlike the degrees of the sun's Euler call. The crates
            // get 0.5, 1.2 and 1.9, so they do not lie in line.
            crate.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f + i * 0.7f);
            // These crates lie outside a storage, so the tag and the trigger are what mark them as
            // something a character can pick up.
            crate.gameObject.tag = Character.ResourceItemTag;
            var trigger = crate.gameObject.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            // The item is scaled to its size: a unit box is the crate itself.
            trigger.size = new Vector3(1.4f, 2f, 1.4f);
        }
    }

    /// <summary>The pile's transfer feedback: a short pop on an audio source of the player, and a light tap.</summary>
    private static FeedbackPlayer PileFeedback(GameObject player)
    {
        var source = player.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var feedbacks = player.AddComponent<FeedbackPlayer>();
        // Looks the clip up by name and creates a 0.12 second one under the same name only if the
        // lookup gives null.
        feedbacks.feedbacks.Add(new AudioFeedback { clip = AudioClip.Get(PilePopClip) ?? AudioClip.Create(PilePopClip, 0.12f), source = source, volume = 0.6f });
        feedbacks.feedbacks.Add(new HapticFeedback { preset = HapticPreset.LightImpact });
        return feedbacks;
    }

    /// <summary>
    /// Makes the pattern that Storage.Spawn is given for each crate or bill. The result is
    /// inactive, so the pattern itself does not show up in the yard.
    /// </summary>
    private static ResourceItem ItemTemplate(SceneBuilder scene, string name, Currency currency, Vector3 size, Color color, int value)
    {
        GameObject go = scene.Create(name);
        var filter = go.AddComponent<MeshFilter>();
        filter.sharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        var renderer = go.AddComponent<MeshRenderer>();
        // A material of its own, built from the default one, so that the colour set next does not
        // tint other objects using the default.
        var material = new Material(Primitives.DefaultMaterial);
        material.SetColor("_BaseColor", color);
        renderer.sharedMaterial = material;
        go.transform.localScale = size;
        var item = go.AddComponent<ResourceItem>();
        item.currency = currency;
        item.model = renderer;
        item.value = value;
        item.pickable = true;
        item.useCustomItemSize = true;
        // Must match the scale above: the mesh is a unit cube, so the scale is the item's real
        // size, and the kit is told that size here.
        item.itemSize = size;
        go.SetActive(false);
        return item;
    }

    /// <summary>
    /// Places a coloured primitive in world space, so callers that parent it keep the world pose.
    /// The colour goes through a property block, which leaves the material shared with other shapes
    /// untouched.
    /// </summary>
    private static Transform Shape(SceneBuilder scene, PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color)
    {
        GameObject go = Primitives.Create(type, name);
        go.transform.position = position;
        go.transform.localScale = scale;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", color);
        go.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        return go.transform;
    }

    /// <summary>Shows the kit money of one currency, rewritten only when it changes.</summary>
    public sealed class IdleMoneyCounter : Behaviour
    {
        public Text? label;
        public Currency? currency;
        /// <summary>
        /// Starts at an amount the player does not normally have, so the first Update writes the
        /// text even when the money is 0.
        /// </summary>
        private int _shown = -1;

        protected override void Update()
        {
            if (label == null || currency == null)
                return;
            int amount = IdleInventory.GetCurrencyAmountBy(currency);
            if (amount == _shown)
                return;
            _shown = amount;
            label.text = "$ " + amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Hides a price once its building is bought.</summary>
    public sealed class IdleSoldHider : Behaviour
    {
        public Building? building;
        public GameObject? price;

        /// <summary>
        /// Accepts a null building; LateUpdate then does nothing and the price stays visible.
        /// </summary>
        public void Set(Building? sold, GameObject shown)
        {
            building = sold;
            price = shown;
        }

        /// <summary>
        /// Runs after the Update calls of the frame, so a purchase made in one of them hides the
        /// price in the same frame. It works one way only: the price is not shown again from here.
        /// </summary>
        protected override void LateUpdate()
        {
            if (building != null && price != null && building.isUnlocked && price.activeSelf)
                price.SetActive(false);
        }
    }

    /// <summary>Rewrites the level shop when the money changes, so its button follows what the player can pay.</summary>
    public sealed class IdlePopupRefresher : Behaviour
    {
        public BuildingUpgradePopup? popup;
        private int _money = -1;

        protected override void Update()
        {
            int money = IdleInventory.TotalMoney;
            // The amount is not stored while the popup is missing, so a popup assigned later is
            // still refreshed on the next frame.
            if (popup == null || money == _money)
                return;
            _money = money;
            popup.UpdateUI();
        }
    }

    /// <summary>Fills its storage at start and then adds one crate every <see cref="interval"/> seconds while it has room.</summary>
    public sealed class IdleCrateMaker : Behaviour
    {
        public OutputStorage? storage;
        public ResourceItem? template;
        public float interval = 1f;
        private float _next;

        protected override void Start()
        {
            if (storage != null && template != null)
                storage.StartCoroutine(storage.GenerateItems(template, storage.transform, storage.capacity, OlvoStudio.ArcadeIdleSystem.Animations.ProduceMethod.InPlace, 0.01f));
            // Puts the first extra crate a full interval after the start, leaving the initial fill
            // time to run.
            _next = Time.time + interval;
        }

        protected override void Update()
        {
            if (storage == null || template == null || Time.time < _next)
                return;
            // Set before the room check, so a full storage also uses up its turn. With an interval
            // of 1, a crate taken at 1.2 after a full check at 1.0 is replaced at about 2.0, not
            // at once. Counting from the current time also means that turns missed in a long frame
            // are not made up.
            _next = Time.time + interval;
            // The new crate appears 2 above the storage and is handed to AddItem, whose coroutine
            // runs on the storage and not on this component.
            if (storage.items.Count < storage.capacity)
                storage.StartCoroutine(storage.AddItem(Storage.Spawn(template, storage.transform.position + new Vector3(0f, 2f, 0f)), 0.3f, OlvoStudio.ArcadeIdleSystem.Animations.ProduceMethod.JumpOut));
        }
    }

    /// <summary>Slides the trash button in while the pile holds items (here it does not wait for the guide to finish).</summary>
    public sealed class IdleTrashShower : Behaviour
    {
        public IdleStack? stack;
        public TrashUI? trash;

        protected override void Update()
        {
            if (stack == null || trash == null)
                return;
            // Show or Hide is called on every frame and not only on a change, so both have to
            // tolerate repeated calls.
            if (stack.CurrentCapacity > 0)
                trash.Show();
            else
                trash.Hide();
        }
    }
}
