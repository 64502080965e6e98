/*
 * Builds the belt, magnet, guide arrows, reward offers and worker hire in code, and holds the
 * small behaviours that run them. BuildGuide is the entry; it makes the belt first because the
 * guide and its step tracker refer to the belt's output. It reads the LoopParts that BuildLoop
 * fills, and Hire writes its door and popup back into the same object, so the loop has to be built
 * earlier. At run time IdleGuideSteps polls the pad and the magnet to move the arrows, then starts
 * the offers, while IdleBagOffer, IdleRelay and IdleHireRefresher link zones, events and money to
 * the popups.
 */
using System.Globalization;
using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.Splines;
using Korvath.Engine.UI;
using OlvoStudio.ArcadeIdleSystem.Buildings;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Storages;
using OlvoStudio.ArcadeIdleSystem.UI;
using OlvoStudio.ArcadeIdleSystem.Utils;
using OlvoStudio.ArcadeIdleSystem.Utils.Offers;
using OlvoStudio.ArcadeIdleSystem.Zones;
using OlvoStudio.Events;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace Korvath.Content.Scenes;

/// <summary>
/// The scene's guide and extras: the belt that turns delivered crates into bills, the player's money magnet,
/// the onboarding arrows that lead a new player from the crate maker to the blue pad, the belt's bills and the
/// till, the reward offers that appear once the guide is done, and the worker hire on the HUD.
/// </summary>
public static partial class IdleKitScene
{
    public const string BeltOutputName = "BeltOutput";

    private static readonly Color ArrowColor = new(1f, 0.85f, 0.15f, 1f);
    private static readonly Color BeltColor = new(0.22f, 0.22f, 0.25f, 1f);
    private static readonly Color OfferColor = new(0.95f, 0.45f, 0.75f, 1f);

    private static void BuildGuide(SceneBuilder scene, Tuning tuning, GameObject player, PlayerItem playerItem, Currency money, Currency crate,
        ResourceItem billTemplate, OutputStorage maker, InputStorage drop, LoopParts loop)
    {
        // IdleGuideSteps reads the tutorial-done flag through PersistManager.Instance, and its
        // pattern fails on a null instance, so the start of the offers depends on this component.
        scene.Create<PersistManager>(nameof(PersistManager));
        OutputStorage beltOutput = Belt(scene, tuning, drop, billTemplate, money);

        // The magnet rides with the player and pulls the bills of the belt and the till.
        GameObject magnetObject = scene.Create("Magnet", player.transform);
        // The offset is local, half a unit above the player's origin, so the magnet follows every
        // move without code of its own.
        magnetObject.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        var magnet = magnetObject.AddComponent<CurrencyMagnet>();
        magnet.collectRadius = tuning.magnetRadius;
        magnet.collectibleCurrencies = [money];
        magnet.playerItem2 = playerItem;

        // The guide: the arrow over the head turns to the target, the other floats over it.
        GameObject guideObject = scene.Create(nameof(OnBoarding));
        var guide = guideObject.AddComponent<OnBoarding>();
        guide.startWithMoney = true;
        guide.startingMoney = tuning.startingMoney;
        guide.mainPlayer = player.transform;
        guide.firstTree = maker.transform;
        guide.firstBlenderInput = drop.transform;
        guide.firstBlenderOutput = beltOutput.transform;
        // The counter and till are read once, here. If either is still null the guide simply gets
        // a null target, and filling loop later does not change it.
        guide.firstMarketInput = loop.Counter?.transform;
        guide.firstMarketOutput = loop.Till?.trigger?.transform;
        guide.tutorialArrow = TurningArrow(scene, player.transform);
        guide.tutorialArrowAnimated = FloatingArrow(scene);
        // The guide makes its own showcase camera.
        guide.tutorialCamBodyVector = new Vector3(0f, 14f, -9f);
        // The steps watch the same pad, belt output and magnet that were wired above, so the
        // conditions that move the arrow and the places it points at cannot drift apart.
        var steps = guideObject.AddComponent<IdleGuideSteps>();
        steps.pad = drop;
        steps.beltOutput = beltOutput;
        steps.magnet = magnet;
        steps.guide = guide;

        steps.offers = Offers(scene, tuning);
        // Hire comes with a side effect: it stores the worker door and the hire popup in loop for
        // whoever reads them after this call.
        Hire(scene, loop, money);
    }

    /// <summary>A belt from the blue pad to a bill stand: each crate rides it and comes out a bill.</summary>
    private static OutputStorage Belt(SceneBuilder scene, Tuning tuning, InputStorage drop, ResourceItem billTemplate, Currency money)
    {
        OutputStorage output = StoragePad<OutputStorage>(scene, BeltOutputName, new Vector3(5.2f, 0f, 0.2f), new Vector3(2f, 0.1f, 2f),
            new Color(0.25f, 0.4f, 0.25f, 1f), 2, tuning.itemSize);
        output.currencies.Add(money);
        output.capacity = tuning.beltOutputCapacity;

        GameObject machineObject = scene.Create("Belt");
        var path = machineObject.AddComponent<SplinePath>();
        // Each offset leads from a pad's centre toward the other pad, which holds only while the
        // drop pad lies on the +z side of the stand. With the stand at z 0.2 the belt ends at 0.2
        // + 1.1 = 1.3, just clear of the stand's edge at 1.2.
        Vector3 from = drop.transform.position + new Vector3(0f, 0.45f, -1.2f);
        Vector3 to = output.transform.position + new Vector3(0f, 0.45f, 1.1f);
        // The middle point is pushed 0.25 along x, which gives the belt a slight bend instead of a
        // straight line.
        path.points.AddRange([from, Vector3.Lerp(from, to, 0.5f) + new Vector3(0.25f, 0f, 0f), to]);
        // The stop fraction is repeated below where the press is placed at length * 0.55. Change
        // both together, or crates will halt beside the press instead of under it.
        path.stopPoints.Add(0.55f);
        // The curve is rebuilt once all points are in and before Length and the distance queries,
        // because the tiles, the press and the slots all rely on the finished path.
        path.Rebuild();
        float length = path.Length;
        // Tiles are 0.62 deep but set 0.6 apart, so neighbours overlap a little and leave no gap
        // on a straight run. A length of 2 gives tiles at 0, 0.6, 1.2 and 1.8.
        for (float d = 0f; d <= length; d += 0.6f)
        {
            Vector3 p = path.PointAtDistance(d);
            Vector3 dir = path.DirectionAtDistance(d);
            // The path is where crates travel, so the tile is dropped 0.3 beneath it to read as
            // the surface they ride on.
            Transform tile = Shape(scene, PrimitiveType.Cube, "BeltTile", p - new Vector3(0f, 0.3f, 0f), new Vector3(0.9f, 0.12f, 0.62f), BeltColor);
            // Atan2 takes X first so that the angle is a yaw measured from +Z: a direction of (0,
            // 0, 1) gives 0 and (1, 0, 0) gives a quarter turn, which lines up the tile's depth
            // with the belt.
            tile.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
            // The tile was placed in world space, so it is parented with true to keep that pose.
            // The arrows below use false instead and set local values afterwards.
            tile.SetParent(machineObject.transform, true);
        }
        Transform press = Shape(scene, PrimitiveType.Cube, "Press", path.PointAtDistance(length * 0.55f) + new Vector3(0f, 0.5f, 0f), new Vector3(1.1f, 0.9f, 1.1f),
            new Color(0.55f, 0.6f, 0.7f, 1f));
        press.SetParent(machineObject.transform, true);

        var machine = machineObject.AddComponent<TileMachine>();
        machine.inputStorage = drop;
        machine.outputStorage = output;
        machine.yieldResourceItem = billTemplate;
        machine.itemMoveSpeed = tuning.beltSpeed;
        machine.itemPullInterval = tuning.beltPullInterval;
        // Every slot gets its own follower but shares the one path, so crates can be at different
        // distances along the same belt. A beltSlots of zero leaves the machine with no slots at
        // all.
        for (int i = 0; i < tuning.beltSlots; i++)
        {
            GameObject slotObject = scene.Create("BeltSlot" + i.ToString(CultureInfo.InvariantCulture), machineObject.transform);
            var follower = slotObject.AddComponent<SplineFollower>();
            follower.path = path;
            // The follower starts disabled and at speed zero, so an empty slot does not travel
            // down the belt on its own.
            follower.speed = 0f;
            follower.enabled = false;
            var slot = slotObject.AddComponent<MachineSlot>();
            slot.machine = machine;
            slot.splineController = follower;
            machine.slots.Add(slot);
        }
        return output;
    }

    /// <summary>
    /// The arrow is modelled along its own +z axis, so turning the root toward a target makes it
    /// point there. As a child of the player it stays 2.6 units up, over the head.
    /// </summary>
    private static GameObject TurningArrow(SceneBuilder scene, Transform player)
    {
        GameObject arrow = scene.Create("GuideArrow", player);
        arrow.transform.localPosition = new Vector3(0f, 2.6f, 0f);
        Transform shaft = Shape(scene, PrimitiveType.Cube, "Shaft", Vector3.Zero, new Vector3(0.18f, 0.08f, 0.9f), ArrowColor);
        shaft.SetParent(arrow.transform, false);
        // The shaft is 0.9 long and centred at 0.55, so it runs from z 0.1 to 1.0 and meets the
        // centre of the tip.
        shaft.localPosition = new Vector3(0f, 0f, 0.55f);
        Transform tip = Shape(scene, PrimitiveType.Cube, "Tip", Vector3.Zero, new Vector3(0.38f, 0.08f, 0.38f), ArrowColor);
        tip.SetParent(arrow.transform, false);
        tip.localPosition = new Vector3(0f, 0f, 1f);
        // An eighth of a turn stands the square tip on its corner. Its half diagonal is about
        // 0.27, so the point reaches roughly z 1.27.
        tip.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        return arrow;
    }

    /// <summary>
    /// The arrow points down: the shaft sits above the root, and the tip at the root is tilted
    /// about x so that an edge faces the ground.
    /// </summary>
    private static GameObject FloatingArrow(SceneBuilder scene)
    {
        GameObject arrow = scene.Create("FloatingArrow");
        Transform shaft = Shape(scene, PrimitiveType.Cylinder, "Shaft", Vector3.Zero, new Vector3(0.25f, 0.45f, 0.25f), ArrowColor);
        shaft.SetParent(arrow.transform, false);
        shaft.localPosition = new Vector3(0f, 0.7f, 0f);
        Transform tip = Shape(scene, PrimitiveType.Cube, "Tip", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), ArrowColor);
        tip.SetParent(arrow.transform, false);
        tip.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        // IdleBob moves the shaft and tip, not the root, so whatever places the arrow over a
        // target can set the root's position without the bobbing overwriting it.
        arrow.AddComponent<IdleBob>();
        // It turns only about the vertical, facing the main camera.
        arrow.AddComponent<OlvoStudio.Utilities.TargetLooker>().lockY = true;
        // It is returned hidden, because there is no target yet for it to float over.
        arrow.SetActive(false);
        return arrow;
    }

    /// <summary>A hoverboard that stays once the guide is done, and a money bag that comes and goes at two spots.</summary>
    private static RewardOfferManager Offers(SceneBuilder scene, Tuning tuning)
    {
        GameObject go = scene.Create(nameof(RewardOfferManager));
        var offers = go.AddComponent<RewardOfferManager>();
        // The first spot matches the place where the bag is built below. Positions are set in
        // world space after parenting, so they do not depend on where the manager stands.
        foreach (Vector3 at in new[] { new Vector3(-8.5f, 0f, 7.5f), new Vector3(4.2f, 0f, 10.8f) })
        {
            GameObject point = scene.Create("OfferSpot", go.transform);
            point.transform.position = at;
            offers.spawnPoints.Add(point.transform);
        }
        GameObject board = scene.Create("Hoverboard");
        board.transform.position = new Vector3(-8.5f, 0f, 3f);
        // The deck is built at the board's own x and z in world space. Moving the board means
        // changing both vectors, or the model will sit away from its root.
        Shape(scene, PrimitiveType.Cube, "Deck", new Vector3(-8.5f, 0.45f, 3f), new Vector3(0.8f, 0.12f, 2f), new Color(0.3f, 0.8f, 0.95f, 1f)).SetParent(board.transform, true);
        board.SetActive(false);
        GameObject bag = scene.Create("MoneyBag");
        bag.transform.position = new Vector3(-8.5f, 0f, 7.5f);
        Shape(scene, PrimitiveType.Sphere, "Sack", new Vector3(-8.5f, 0.6f, 7.5f), new Vector3(1f, 1.1f, 1f), OfferColor).SetParent(bag.transform, true);
        Shape(scene, PrimitiveType.Cylinder, "Knot", new Vector3(-8.5f, 1.25f, 7.5f), new Vector3(0.35f, 0.15f, 0.35f), OfferColor).SetParent(bag.transform, true);
        RewardPopupZone bagPopup = BagPopup(scene, tuning, bag);
        // The bag is hidden only after BagPopup has wired it. Its next activation then runs
        // IdleBagOffer.OnEnable with zone and popup set, which is where it subscribes.
        bag.SetActive(false);
        // The hoverboard is marked as not consumable and so gets no durations and no popup, unlike
        // the bag, which needs all of them to come and go.
        offers.rewardOffers.Add((RewardOfferType.Hoverboard, new RewardOffer { isNoneConsumable = true, offerObject = board }));
        offers.rewardOffers.Add((RewardOfferType.MoneyBag, new RewardOffer
        {
            spawnDuration = tuning.offerSpawnSeconds,
            repeatDuration = tuning.offerRepeatSeconds,
            hideDuration = tuning.offerHideSeconds,
            offerObject = bag,
            rewardPopupZone = bagPopup,
        }));
        return offers;
    }

    /// <summary>The bag's popup: standing at the bag opens it, its button takes the money and the bag goes.</summary>
    private static RewardPopupZone BagPopup(SceneBuilder scene, Tuning tuning, GameObject bag)
    {
        var zone = ZoneObject<WaitZone>(scene, "BagZone", bag.transform.position, new Vector3(2f, 2f, 2f));
        // As a child of the bag the zone moves with it between the offer spots, and it is switched
        // off when the bag is.
        zone.transform.SetParent(bag.transform, true);
        zone.allowCharacters = AllowedCharacterBitmaskEnum.Player;
        zone.actionStartDuration = tuning.dropZoneWait;

        Canvas canvas = UiParts.Canvas(scene, "IdleOfferHud", 12);
        GameObject popupObject = scene.Create("BagPopup", canvas.transform);
        // The popup stays inactive while its components are added and wired, and is switched on at
        // the end, so their start-up code finds the fields filled.
        popupObject.SetActive(false);
        RectTransform content = UiParts.Box(scene, "Content", popupObject.transform, new Vector2(0.5f, 0.55f), new Vector2(460f, 320f));
        UiParts.Fill(content, new Color(0.12f, 0.12f, 0.16f, 0.92f));
        Text title = UiParts.Label(scene, "Title", content.transform, new Vector2(0.5f, 0.82f), new Vector2(440f, 70f), 44f, "MONEY BAG");
        title.color = UiParts.Accent;
        Text detail = UiParts.Label(scene, "Detail", content.transform, new Vector2(0.5f, 0.55f), new Vector2(440f, 60f), 32f, "");
        detail.color = UiParts.Ink;
        Button take = UiParts.Button(scene, "TakeButton", content.transform, new Vector2(0.5f, 0.22f), new Vector2(260f, 100f), "ButtonGreen", "TAKE");
        GameObject spinner = scene.Create("Loading", content.transform);
        spinner.SetActive(false);
        var popup = popupObject.AddComponent<Popup>();
        popup.popupContent = content;
        var reward = popupObject.AddComponent<RewardPopupZone>();
        reward.popup = popup;
        reward.titleText = title;
        reward.detailText = detail;
        reward.waitZone = zone;
        reward.activityIndicator = spinner;
        reward.rewardButton = take.gameObject.AddComponent<AnimatedButton>();
        reward.isFormatted = true;
        reward.detailTextFormat = "Take {0} coins";
        reward.formatParams = [tuning.bagReward.ToString(CultureInfo.InvariantCulture)];
        // The detail label starts empty and is refreshed here, after the format and its parameters
        // are both set. A bagReward of 50 reads "Take 50 coins", and the same tuning value goes to
        // offer.reward, so the text matches the sum credited.
        reward.OnFormatParamsChange();
        var offer = bag.AddComponent<IdleBagOffer>();
        offer.zone = zone;
        offer.popup = popup;
        offer.reward = tuning.bagReward;
        // The credit comes from offer.Take alone, so a click that Take rejects pays nothing even
        // though the button reacted.
        take.onClick.AddListener(offer.Take);
        popupObject.SetActive(true);
        return reward;
    }

    /// <summary>
    /// The money bag's own rule (the kit's offers grant nothing): a ready stand at the bag opens its popup,
    /// leaving closes it, and taking credits the money and puts the bag away once the popup has closed.
    /// </summary>
    public sealed class IdleBagOffer : Behaviour
    {
        public WaitZone? zone;
        public Popup? popup;
        public int reward = 50;
        /// <summary>
        /// True from a successful Take until the bag is next enabled. It stops a second payout,
        /// keeps the popup from reopening, and tells Closed whether the bag should go.
        /// </summary>
        private bool _taken;
        private Action? _open;
        private Action? _close;
        private Action? _closed;

        /// <summary>
        /// The handlers are created once and kept, so adding and removing use the same delegate
        /// objects. This has to come before OnEnable, which passes _closed on as non-null.
        /// </summary>
        protected override void Awake()
        {
            _open = Open;
            _close = Close;
            _closed = Closed;
        }

        /// <summary>
        /// Each appearance of the bag is a fresh offer, so the flag is cleared here. A zone or
        /// popup that is null at this moment is skipped and is not picked up until the next enable.
        /// </summary>
        protected override void OnEnable()
        {
            _taken = false;
            if (zone != null)
            {
                zone.onZoneReady += _open;
                zone.onZoneExit += _close;
            }
            popup?.onDidHide.AddListener(_closed!);
        }

        /// <summary>
        /// Mirrors OnEnable exactly. Without it a bag that returns several times would pile up
        /// handlers and answer one event repeatedly.
        /// </summary>
        protected override void OnDisable()
        {
            if (zone != null)
            {
                zone.onZoneReady -= _open;
                zone.onZoneExit -= _close;
            }
            popup?.onDidHide.RemoveListener(_closed!);
        }

        /// <summary>
        /// After a take the player may still be standing in the zone, so a further ready signal
        /// must not bring the popup back.
        /// </summary>
        private void Open()
        {
            if (!_taken)
                popup?.Show();
        }

        /// <summary>
        /// Leaving without taking also ends in Closed, but _taken is still false then, so the bag
        /// stays where it is.
        /// </summary>
        private void Close() => popup?.Hide();

        public void Take()
        {
            // Only a popup in its Showing state can pay, which rejects clicks outside that state
            // as well as a second click after the first has counted.
            if (_taken || popup is not { state: Popup.State.Showing })
                return;
            // The flag is set before the money and before Hide, because Hide leads to Closed,
            // which puts the bag away only if it sees the flag.
            _taken = true;
            IdleInventory.EarnMoney(reward);
            popup.Hide();
        }

        /// <summary>
        /// Putting the bag away here and not in Take lets the popup finish hiding first, since
        /// disabling the bag also removes this listener.
        /// </summary>
        private void Closed()
        {
            if (_taken)
                gameObject.SetActive(false);
        }
    }

    /// <summary>The worker hire on the HUD: a price, how many are hired, and a button that buys the next one.</summary>
    private static void Hire(SceneBuilder scene, LoopParts loop, Currency money)
    {
        // Without a worker item or events there is nothing to sell, so the hire is left out and
        // loop's WorkerDoor and HirePopup stay null.
        if (loop.WorkerItem == null || loop.Events == null)
            return;
        GameObject spawner = scene.Create(nameof(CharacterSpawner));
        spawner.AddComponent<CharacterSpawner>();
        GameObject door = scene.Create("WorkerDoor");
        door.transform.position = new Vector3(-4f, 0f, 11f);
        // The same transform serves as the door in loop and as the manager's spawn point, so
        // moving the door moves where hired workers appear.
        loop.WorkerDoor = door.transform;
        GameObject managerObject = scene.Create(nameof(WorkerManager));
        var manager = managerObject.AddComponent<WorkerManager>();
        manager.spawnPoint = door.transform;
        // The channel is replaced by a new one before the relay takes it. A listener added to an
        // earlier channel on this field would not hear purchases.
        loop.Events.onCharacterBuy = new ObjectEvent();
        var onBuy = managerObject.AddComponent<IdleRelay>();
        onBuy.channel = loop.Events.onCharacterBuy;
        onBuy.raised = manager.OnCharacterBuy;

        // The hire shows while the player stands at the worker door (the door opens it).
        Canvas canvas = UiParts.Canvas(scene, "IdleHireHud", 11);
        GameObject popupObject = scene.Create("HirePopup", canvas.transform);
        RectTransform box = UiParts.Box(scene, "Hire", popupObject.transform, new Vector2(0.5f, 0.62f), new Vector2(340f, 220f));
        // The backdrop is told not to catch the pointer, so the panel's area does not swallow
        // input meant for what lies behind it.
        UiParts.Fill(box, new Color(0f, 0f, 0f, 0.45f), catchesPointer: false);
        Text title = UiParts.Label(scene, "Title", box.transform, new Vector2(0.5f, 0.82f), new Vector2(280f, 50f), 30f, "");
        title.color = UiParts.Ink;
        Text badge = UiParts.Label(scene, "Badge", box.transform, new Vector2(0.9f, 0.82f), new Vector2(60f, 50f), 30f, "");
        badge.color = UiParts.Accent;
        Button button = UiParts.Button(scene, "HireButton", box.transform, new Vector2(0.5f, 0.33f), new Vector2(240f, 90f), "ButtonGreen", "");
        Text price = UiParts.Label(scene, "Price", button.transform, new Vector2(0.5f), new Vector2(220f, 80f), 36f, "");
        price.color = UiParts.Ink;
        // The box is inactive while the view gets its item, texts and button, so the view does not
        // start with half its fields empty.
        box.gameObject.SetActive(false);
        var view = box.gameObject.AddComponent<CharacterHireView>();
        view.item.idleItem = loop.WorkerItem;
        view.item.title = "HIRE WORKER";
        view.titleText = title;
        view.badgeText = badge;
        view.priceText = price;
        view.buyButton = button.gameObject.AddComponent<AnimatedButton>();
        button.onClick.AddListener(view.BuyButtonClick);
        // The refresher sits on the box itself, so it polls the money only while the box is
        // active.
        box.gameObject.AddComponent<IdleHireRefresher>().view = view;
        box.gameObject.SetActive(true);
        var popup = popupObject.AddComponent<Popup>();
        popup.popupContent = box;
        loop.HirePopup = popup;
    }

    /// <summary>Forwards a channel's payloads to one handler while enabled.</summary>
    public sealed class IdleRelay : Behaviour, IGameEventListener<object?>
    {
        public ObjectEvent? channel;
        public Action<object?>? raised;

        /// <summary>
        /// Adding and removing follow the component's enabled state, and a null channel is skipped.
        /// The channel must be set before an enable for that enable to subscribe.
        /// </summary>
        protected override void OnEnable() => channel?.AddListener(this);

        protected override void OnDisable() => channel?.RemoveListener(this);

        /// <summary>
        /// A payload that arrives while raised is null is dropped, not kept for later.
        /// </summary>
        public void OnEventRaised(object? item) => raised?.Invoke(item);
    }

    /// <summary>Redraws the hire when the money changes, so its button follows what the player can pay.</summary>
    public sealed class IdleHireRefresher : Behaviour
    {
        public CharacterHireView? view;
        /// <summary>
        /// Money last drawn. It starts at -1 so that even a player with 0 coins gets a first
        /// redraw, since 0 differs from -1.
        /// </summary>
        private int _money = -1;

        protected override void Update()
        {
            int money = IdleInventory.TotalMoney;
            // Polling is cheap because the view is redrawn only on a change: 40 to 40 returns
            // here, 40 to 90 reloads. With no view the total is not stored, so the redraw is still
            // due once one is set.
            if (view == null || money == _money)
                return;
            _money = money;
            view.Reload();
        }
    }

    /// <summary>Bobs the children of its object up and down (the floating guide arrow).</summary>
    public sealed class IdleBob : Behaviour
    {
        public float height = 0.3f;
        public float speed = 4f;
        /// <summary>
        /// Resting heights by child index, read once in Start. Children reordered later would swap
        /// heights, and children added later are not moved.
        /// </summary>
        private readonly List<float> _baseHeights = [];

        protected override void Start()
        {
            for (int i = 0; i < transform.childCount; i++)
                _baseHeights.Add(transform.GetChild(i).localPosition.Y);
        }

        protected override void Update()
        {
            // The offset is worked out from the time and added to the resting height, never to the
            // current one, so it cannot drift. With the defaults it stays within 0.3 either way
            // and repeats about every 1.57 seconds.
            float y = MathF.Sin(Time.time * speed) * height;
            // Both bounds are checked, so removing a child after Start does not read past the end.
            for (int i = 0; i < _baseHeights.Count && i < transform.childCount; i++)
            {
                Transform t = transform.GetChild(i);
                Vector3 p = t.localPosition;
                t.localPosition = new Vector3(p.X, _baseHeights[i] + y, p.Z);
            }
        }
    }

    /// <summary>
    /// The guide's steps after the blue pad: the first crate on the pad points at the belt's bills, the first
    /// bill the magnet takes points at the till, and the magnet at the till ends the guide (it says so itself);
    /// the reward offers then begin.
    /// </summary>
    public sealed class IdleGuideSteps : Behaviour
    {
        public InputStorage? pad;
        public OutputStorage? beltOutput;
        public CurrencyMagnet? magnet;
        public OnBoarding? guide;
        public RewardOfferManager? offers;
        /// <summary>
        /// Runs from 0 to 2 and never back: 0 waits for a crate on the pad, 1 waits for the
        /// magnet's first pickup, 2 has the arrow at the till.
        /// </summary>
        private int _step;
        private bool _offersStarted;

        protected override void Update()
        {
            if (guide == null)
                return;
            // At most one step is taken per frame. If a crate and a pickup are both there already,
            // the second step follows in the next Update.
            if (_step == 0 && pad != null && pad.items.Count > 0)
            {
                _step = 1;
                // Each step passes the target being left with false and the next one with true, in
                // that order, so that only the new target is left marked.
                OnBoarding.AddTarget(guide.firstBlenderInput, 2, 2, false);
                OnBoarding.AddTarget(guide.firstBlenderOutput, 2, 2, true);
            }
            else if (_step == 1 && magnet != null && magnet.Collected > 0)
            {
                _step = 2;
                OnBoarding.AddTarget(guide.firstBlenderOutput, 2, 2, false);
                OnBoarding.AddTarget(guide.firstMarketOutput, 2, 2, true);
            }
            // This does not depend on _step, so a player whose tutorial is already recorded as
            // done gets the offers even if no step ran. The latch makes it happen once per
            // component.
            if (!_offersStarted && offers != null && PersistManager.Instance is { IsTutorialDone: true })
            {
                _offersStarted = true;
                // The alternative onboarding control is optional; a scene without one skips this
                // call.
                FindFirstObjectByType<OlvoStudio.ArcadeIdleSystem.Utils.AlternativeOnboarding.OnBoardingControl>()?.OnboardingDone();
                // Done wherever the player stood: no arrow stays behind.
                guide.StartTutorial(new TransformWithBool(guide.currentTransform, false));
                offers.OnOnboardingDone();
                // Its arrows have nothing left to point at: the guide goes.
                guide.Control();
            }
        }
    }
}
