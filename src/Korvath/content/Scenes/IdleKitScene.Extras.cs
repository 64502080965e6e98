/*
 * Adds the finishing pieces to a scene whose player, buildings and HUD canvas already exist, and
 * which are passed in as arguments. BuildExtras makes the production bars and then runs the
 * builders for shop, level track, doors, gate, ring and fence; Dress and CharacterModel each
 * finish one building or one model. The builders place shapes and set component fields, while the
 * movement and refreshing happen later in small nested behaviours, several of which poll their
 * source in Update. Animators act here as parameter stores: one side sets "Open" or the walking
 * float, and a behaviour reads it and moves the transform. The two animator controllers are cached
 * in static fields and shared by the objects that use them.
 */
using System.Globalization;
using System.Numerics;
using _Game.Scripts.Play;
using _Game.Scripts.UI;
using Korvath.Engine;
using Korvath.Engine.Animation;
using Korvath.Engine.Audio;
using Korvath.Engine.Cameras;
using Korvath.Engine.Feedback;
using Korvath.Engine.Haptics;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.ArcadeIdleSystem.Buildings;
using OlvoStudio.ArcadeIdleSystem.Buildings.ObjectOpeners;
using OlvoStudio.ArcadeIdleSystem.Characters;
using OlvoStudio.ArcadeIdleSystem.Configs;
using OlvoStudio.ArcadeIdleSystem.Items;
using OlvoStudio.ArcadeIdleSystem.Stacks;
using OlvoStudio.ArcadeIdleSystem.UI;
using OlvoStudio.ArcadeIdleSystem.Utils.AlternativeOnboarding;
using OlvoStudio.ArcadeIdleSystem.Zones;
using OlvoStudio.Events;
using OlvoStudio.UIElements;

namespace Korvath.Content.Scenes;

/// <summary>
/// The scene's finish: how the buildings open (an opener, a poof, a sound, the produce icon over each), their
/// production bars, the worker-speed shop and the orchard's level track on the HUD, the characters' animators,
/// the worker door that opens for the player, the start ring of a first visit and the yard's fence.
/// </summary>
public static partial class IdleKitScene
{
    /// <summary>
    /// These names are also lookup keys: the clip names are passed to AudioClip.Get before a clip
    /// is created, so changing one changes which clip is found.
    /// </summary>
    public const string CharacterControllerName = "IdleCharacter";
    public const string BuildingUnlockClip = "BuildingUnlock";
    public const string DoorClip = "DoorCreak";
    public const string GateName = "OrchardGate";
    public const string BarnDoorName = "BarnDoor";

    /// <summary>The farm's barn door, north-east of the farm.</summary>
    public static readonly Vector3 BarnDoorPosition = new(-6.5f, 0f, 23.2f);

    /// <summary>The middle of the orchard's garden gate, between the yard and the orchard's pad.</summary>
    public static readonly Vector3 GatePosition = new(-7.8f, 0f, 10f);

    /// <summary>A camera at rest (priority -100) that looks at <paramref name="at"/> from <paramref name="offset"/> when a door raises it.</summary>
    private static VirtualCamera LookerCamera(SceneBuilder scene, string name, Transform at, Vector3 offset)
    {
        // The camera both follows and looks at the same transform, so the offset alone decides the
        // viewing side. The negated LookerPriority keeps it below the cameras in use until its
        // priority is raised.
        var camera = scene.Create(name).AddComponent<VirtualCamera>();
        camera.Follow = at;
        camera.LookAt = at;
        camera.FollowOffset = offset;
        camera.Priority = -DoorOpener.LookerPriority;
        return camera;
    }

    /// <summary>
    /// The orchard's garden gate: a panel on a hinge that the player pushes open walking through and that swings
    /// itself shut again.
    /// </summary>
    private static void OrchardGate(SceneBuilder scene)
    {
        // The hinge line lies 0.8 left of the gate's middle. The panel is 1.5 wide, so its left
        // edge is at -0.75, and the posts' inner faces are at 0.82 on either side, which leaves
        // 0.07 of clearance at each end for the swing.
        Vector3 hinge = GatePosition + new Vector3(-0.8f, 0f, 0f);
        // A step of 2 from -1 gives just the two values -1 and 1, one pass for the left and one
        // for the right.
        for (int side = -1; side <= 1; side += 2)
            Shape(scene, PrimitiveType.Cube, "GatePost", GatePosition + new Vector3(side * 0.9f, 0.6f, 0f), new Vector3(0.16f, 1.2f, 0.16f), new Color(0.45f, 0.3f, 0.18f, 1f));
        // Each hedge is 1.6 wide and centred 1.7 out, so it runs from 0.9 to 2.5 and starts at the
        // middle of its post, leaving no gap beside the gate.
        for (int side = -1; side <= 1; side += 2)
            Shape(scene, PrimitiveType.Cube, "Hedge", GatePosition + new Vector3(side * 1.7f, 0.45f, 0f), new Vector3(1.6f, 0.9f, 0.6f), new Color(0.22f, 0.5f, 0.26f, 1f));
        // The gate object itself stays unscaled and carries the physics, while the scaled cube is
        // a child for looks. That way the collider size and the joint anchor can be given in plain
        // world lengths.
        GameObject gate = scene.Create(GateName);
        gate.transform.position = GatePosition + new Vector3(0f, 0.55f, 0f);
        // The panel is placed in world coordinates first, so it is parented with its world
        // position kept; otherwise the gate's own offset would be added a second time.
        Shape(scene, PrimitiveType.Cube, "GatePanel", gate.transform.position, new Vector3(1.5f, 0.8f, 0.08f), new Color(0.75f, 0.58f, 0.36f, 1f)).SetParent(gate.transform, true);
        var solid = gate.AddComponent<BoxCollider>();
        solid.size = new Vector3(1.5f, 0.8f, 0.12f);
        var body = gate.AddComponent<Rigidbody>();
        // Without gravity the joint has no weight to hold up, and pushes and the motor do the
        // moving. The angular drag slows the swing after a push.
        body.useGravity = false;
        body.mass = 2f;
        body.angularDrag = 2f;
        var joint = gate.AddComponent<HingeJoint>();
        // The anchor is local to the gate: -8.6 minus -7.8 gives -0.8. This holds because the
        // gate's X equals GatePosition.X; moving the gate object sideways would need the same
        // shift here.
        joint.anchor = new Vector3(hinge.X - GatePosition.X, 0f, 0f);
        joint.axis = Vector3.UnitY;
        // The panel can turn up to 110 degrees to either side, so it gives way from the yard and
        // from the orchard alike. The limits take effect through useLimits below.
        joint.limits = new JointLimits { min = -110f, max = 110f };
        joint.useLimits = true;
        joint.motor = new JointMotor { force = 6f };
        joint.useMotor = true;
        gate.AddComponent<HingeDoor>();
    }

    [ProcessWide("a built animator controller: immutable, rebuilt when the host that made it has destroyed it")]
    private static AnimatorController? _characterController;

    /// <summary>The kit characters' animator: walking speed, carrying, resting, the walk's pace and dancing.</summary>
    public static AnimatorController CharacterController()
    {
        // The test uses the engine object's own truth value, so a controller that was destroyed
        // counts as absent and is built again. A plain null check would hand back the dead one.
        if (_characterController)
            return _characterController!;
        var c = new AnimatorController(CharacterControllerName);
        // The parameter names come from nameof, and IdleWalkBob hashes the same member name for
        // Magnitude, so renaming the member keeps both in step.
        c.AddParameter(nameof(CharacterAnimationParams.IsCarrying), AnimatorControllerParameterType.Bool);
        c.AddParameter(nameof(CharacterAnimationParams.IsResting), AnimatorControllerParameterType.Bool);
        c.AddParameter(nameof(CharacterAnimationParams.Magnitude), AnimatorControllerParameterType.Float);
        // The pace starts at 1 so that an animator nobody has set yet runs at normal speed rather
        // than at zero.
        c.AddParameter(nameof(CharacterAnimationParams.SpeedMultiplier), AnimatorControllerParameterType.Float, 1f);
        // This text must match the one hashed for DancingId in IdleWalkBob, since no shared
        // constant ties them together.
        c.AddParameter("Dancing", AnimatorControllerParameterType.Bool);
        // A single state is enough, because the visible motion comes from IdleWalkBob reading the
        // parameters and not from switching states.
        c.AddState("Move");
        return _characterController = c;
    }

    /// <summary>An animator on <paramref name="model"/> whose walking float bobs the model as it goes.</summary>
    private static Animator CharacterModel(GameObject model)
    {
        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterController();
        // The bob goes on the model because it moves the transform it sits on. Placed on an object
        // that other code moves, it would overwrite that object's local height in each Update.
        model.AddComponent<IdleWalkBob>().animator = animator;
        return animator;
    }

    /// <summary>A building's opener, its poof, its unlock sound and the produce icon floating over it.</summary>
    private static void Dress(SceneBuilder scene, Building building, Vector3 at, Color iconColor)
    {
        // Each component made here is stored in a field of the building, which is how the building
        // reaches its poof, feedbacks and icon.
        building.gameObject.AddComponent<DefaultOpener>().showItemDuration = 0.3f;
        GameObject poofObject = scene.Create(building.name + "Poof", building.transform);
        poofObject.transform.position = at + new Vector3(0f, 0.6f, 0f);
        var poof = poofObject.AddComponent<ParticleSystem>();
        // The poof must wait until the building plays it. With looping off, one play gives one
        // puff.
        poof.main.playOnAwake = false;
        poof.main.loop = false;
        poof.main.duration = 0.6f;
        poof.main.startLifetime = 0.6f;
        poof.main.startSpeed = 2.5f;
        poof.main.startSize = 0.35f;
        poof.main.startColor = new Color(0.85f, 0.82f, 0.75f, 1f);
        // With no steady rate, the particles come from the burst alone: 24 at time 0, each living
        // 0.6 seconds, the same as the system's duration.
        poof.emission.rateOverTime = 0f;
        poof.emission.SetBursts([new Burst(0f, 24)]);
        poof.shape.shapeType = ParticleSystemShapeType.Sphere;
        poof.shape.radius = 0.8f;
        building.dirtyPoofParticle = poof;

        var feedbacks = building.gameObject.AddComponent<FeedbackPlayer>();
        var source = building.gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        // A clip already known under this name is used first, and one is created just when Get
        // returns null, so several buildings can share the same clip.
        feedbacks.feedbacks.Add(new AudioFeedback { clip = AudioClip.Get(BuildingUnlockClip) ?? AudioClip.Create(BuildingUnlockClip, 0.5f), source = source });
        feedbacks.feedbacks.Add(new HapticFeedback { preset = HapticPreset.MediumImpact });
        var buildingFeedbacks = building.gameObject.AddComponent<BuildingFeedbacks>();
        // The feedbacks are reached in two steps: the building holds BuildingFeedbacks, whose
        // unlock entry is the player with the sound and the haptic.
        buildingFeedbacks.unlockFeedbacks = feedbacks;
        building.buildingFeedbacks = buildingFeedbacks;

        GameObject iconObject = scene.Create(building.name + "Icon", building.transform);
        iconObject.transform.position = at + new Vector3(0f, 3.6f, 0f);
        iconObject.transform.localScale = new Vector3(0.9f);
        var icon = iconObject.AddComponent<SpriteRenderer>();
        icon.color = iconColor;
        iconObject.AddComponent<LookAtCamera>();
        building.spriteRenderer = icon;
    }

    /// <summary>The bars that fill while a producer works, pinned over it; and the level views of the HUD.</summary>
    private static void BuildExtras(SceneBuilder scene, Tuning tuning, GameObject player, LoopParts loop, IdleEvents events, Canvas hud)
    {
        Canvas world = UiParts.Canvas(scene, "IdleWorldUi", 5);
        // Either producer may be missing from the loop, in which case its bar is left out and the
        // other is still built.
        foreach (Producer? producer in new[] { loop.Orchard, loop.Farm })
        {
            if (producer == null)
                continue;
            // The pin holds the components and stays active, while its child "Content" holds the
            // visible parts. Hiding the pin itself would stop IdleProduceProgress, and nothing
            // would show the bar again.
            RectTransform pin = UiParts.Box(scene, producer.name + "Bar", world.transform, new Vector2(0.5f), new Vector2(150f, 26f));
            var label = pin.gameObject.AddComponent<WorldLabel>();
            label.anchor = producer.transform;
            label.offset = new Vector3(0f, 3f, 0f);
            label.maxDistance = 40f;
            RectTransform content = UiParts.Box(scene, "Content", pin.transform, new Vector2(0.5f), new Vector2(150f, 26f));
            UiParts.Fill(content, new Color(0f, 0f, 0f, 0.55f), catchesPointer: false);
            // The fill is 140 by 16 inside a 150 by 26 back, which leaves a dark border of 5 on
            // each side.
            RectTransform fillBox = UiParts.Box(scene, "Fill", content.transform, new Vector2(0.5f), new Vector2(140f, 16f));
            Image fill = UiParts.Fill(fillBox, new Color(0.45f, 0.9f, 0.4f, 1f), catchesPointer: false);
            fill.type = Image.Type.Filled;
            fill.fillMethod = Image.FillMethod.Horizontal;
            fill.fillAmount = 0f;
            var progress = pin.gameObject.AddComponent<ProgressUI>();
            progress.content = content.gameObject;
            progress.fillBarImage = fill;
            progress.localMoveY = 6f;
            // The content starts hidden to agree with the driver's _shown, which starts false.
            // Were it visible here, an idle producer's bar would stay up until its first cycle had
            // come and gone.
            content.gameObject.SetActive(false);
            var driver = pin.gameObject.AddComponent<IdleProduceProgress>();
            driver.producer = producer;
            driver.bar = progress;
        }

        WorkerShop(scene, tuning, loop, events, hud);
        // The track is attached to the HUD's "OrchardUpgrade" object, so that shop has to exist on
        // the canvas before this call.
        OrchardTrack(scene, loop, hud);
        WorkerDoor(scene, loop);
        BarnDoor(scene, loop);
        OrchardGate(scene);
        StartRing(scene, player);
        Fence(scene);
    }

    /// <summary>The worker-speed shop: the next level's price on its button, the levels bought on its bar.</summary>
    private static void WorkerShop(SceneBuilder scene, Tuning tuning, LoopParts loop, IdleEvents events, Canvas hud)
    {
        if (loop.WorkerItem == null)
            return;
        RectTransform box = UiParts.Box(scene, "WorkerSpeed", hud.transform, new Vector2(0.8f, 0.32f), new Vector2(380f, 250f));
        UiParts.Fill(box, new Color(0f, 0f, 0f, 0.45f), catchesPointer: false);
        // The box is inactive while the view is added and its fields are set, and is switched on
        // at the end, so the view does not wake with empty fields.
        box.gameObject.SetActive(false);
        Text title = UiParts.Label(scene, "Title", box.transform, new Vector2(0.5f, 0.84f), new Vector2(360f, 60f), 34f, "");
        title.color = UiParts.Ink;
        RectTransform track = UiParts.Box(scene, "Track", box.transform, new Vector2(0.5f, 0.6f), new Vector2(300f, 22f));
        UiParts.Fill(track, new Color(1f, 1f, 1f, 0.2f), catchesPointer: false);
        Image bar = UiParts.Fill(UiParts.Box(scene, "Fill", track.transform, new Vector2(0.5f), new Vector2(300f, 22f)), UiParts.Accent, catchesPointer: false);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;
        Text badge = UiParts.Label(scene, "Badge", box.transform, new Vector2(0.9f, 0.84f), new Vector2(60f, 50f), 30f, "");
        badge.color = UiParts.Accent;
        Button button = UiParts.Button(scene, "SpeedButton", box.transform, new Vector2(0.5f, 0.25f), new Vector2(300f, 100f), "ButtonGreen", "");
        Text price = UiParts.Label(scene, "Price", button.transform, new Vector2(0.5f), new Vector2(280f, 90f), 40f, "");
        price.color = UiParts.Ink;
        // Until a worker is hired the shop is dimmed.
        RectTransform dim = UiParts.Stretched(scene, "Unavailable", box.transform);
        Image unavailable = UiParts.Fill(dim, new Color(0f, 0f, 0f, 0.6f), catchesPointer: false);
        var view = box.gameObject.AddComponent<CharacterUpgradeView>();
        view.item.idleItem = loop.WorkerItem;
        view.item.upgradeType = CharacterUpgradeType.MovementSpeed;
        view.item.title = "WORKER SPEED";
        view.titleText = title;
        view.badgeText = badge;
        view.priceText = price;
        view.progressImage = bar;
        view.unavailableImage = unavailable;
        view.buyButton = button.gameObject.AddComponent<AnimatedButton>();
        button.onClick.AddListener(view.BuyButtonClick);
        // The refresher calls Reload on its first Update too, so the texts left empty above are
        // filled without a separate first call.
        box.gameObject.AddComponent<IdleViewRefresher>().reload = view.Reload;
        box.gameObject.SetActive(true);

        // A level bought speeds up every worker (and the player's pile follows its own upgrades).
        events.onCharacterLevelUpgrade ??= new ObjectEvent();
        // The channel is created above just when the events have none, so listeners on an existing
        // channel keep theirs. The relay listens there and passes the raised item on to
        // IdleLevelRelay.
        var relay = box.gameObject.AddComponent<IdleRelay>();
        relay.channel = events.onCharacterLevelUpgrade;
        relay.raised = IdleLevelRelay.Raise;
        _ = tuning;
    }

    /// <summary>The orchard's levels on its shop: a bar of the levels bought.</summary>
    private static void OrchardTrack(SceneBuilder scene, LoopParts loop, Canvas hud)
    {
        // Without an orchard, its building item or a shop on the HUD there is nothing to attach
        // to, and the track is skipped.
        if (loop.Orchard?.buildingItem is not { } item || hud.transform.Find("OrchardUpgrade") is not { } shop)
            return;
        RectTransform track = UiParts.Box(scene, "LevelTrack", shop, new Vector2(0.5f, 0.45f), new Vector2(300f, 16f));
        UiParts.Fill(track, new Color(1f, 1f, 1f, 0.2f), catchesPointer: false);
        Image bar = UiParts.Fill(UiParts.Box(scene, "Fill", track.transform, new Vector2(0.5f), new Vector2(300f, 16f)), new Color(0.45f, 0.9f, 0.4f, 1f), catchesPointer: false);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;
        // The view sits on a holder of its own, so it can be kept inactive while it is wired
        // without switching the shop itself off.
        GameObject holder = scene.Create("OrchardLevels", shop);
        holder.SetActive(false);
        var view = holder.AddComponent<BuildingUpgradeView>();
        view.item.idleItem = item;
        view.item.upgradeType = BuildingUpgradeType.ProduceDuration;
        view.progressImage = bar;
        holder.AddComponent<IdleViewRefresher>().reload = view.Reload;
        holder.SetActive(true);
    }

    /// <summary>The door the hired workers come out of: it swings open while the player stands at it.</summary>
    private static void WorkerDoor(SceneBuilder scene, LoopParts loop)
    {
        if (loop.WorkerDoor == null)
            return;
        Transform door = loop.WorkerDoor;
        // Doorway sets defaults such as the animation type and adds the parts both doors share;
        // the lines after it then set what differs for this door, so they must follow the call.
        DoorOpener opener = Doorway(scene, door, unlocked: true);
        // Standing at it, the view turns to the door and the hire shows.
        opener.openerType = DoorOpener.OpenerType.AnimatedWithCamAndUI;
        opener.uiType = DoorOpener.UIType.HireUI;
        opener.hireUI = loop.HirePopup;
        opener.target = door;
        opener.brain = loop.Brain;
        opener.lookerCamera = LookerCamera(scene, "WorkerDoorCamera", door, new Vector3(3f, 6f, -7f));
    }

    /// <summary>The farm's barn door: shut and locked until the farm is bought, then it swings open and the view turns to it when the player comes.</summary>
    private static void BarnDoor(SceneBuilder scene, LoopParts loop)
    {
        if (loop.Farm == null)
            return;
        GameObject door = scene.Create(BarnDoorName);
        door.transform.position = BarnDoorPosition;
        // The wall is 1.2 deep and centred 0.7 behind the door, so its front is at 0.1, just
        // behind the panel, whose back is at 0.06. A thicker panel or a nearer wall would make the
        // two overlap.
        Shape(scene, PrimitiveType.Cube, "BarnWall", BarnDoorPosition + new Vector3(0f, 1.3f, 0.7f), new Vector3(3.4f, 2.6f, 1.2f), new Color(0.7f, 0.25f, 0.2f, 1f)).SetParent(door.transform, true);
        Shape(scene, PrimitiveType.Cube, "BarnRoof", BarnDoorPosition + new Vector3(0f, 2.75f, 0.7f), new Vector3(3.8f, 0.3f, 1.6f), new Color(0.35f, 0.3f, 0.3f, 1f)).SetParent(door.transform, true);
        DoorOpener opener = Doorway(scene, door.transform, unlocked: false);
        opener.openerType = DoorOpener.OpenerType.AnimatedWithCam;
        // This replaces the Type1 that Doorway has just set.
        opener.animationType = DoorOpener.AnimationType.Type2;
        opener.brain = loop.Brain;
        opener.lookerCamera = LookerCamera(scene, "BarnDoorCamera", door.transform, new Vector3(-4f, 5f, -6f));
        // The door is built locked, and the unlocker is what opens it, by watching the farm.
        var unlocker = door.AddComponent<IdleDoorUnlocker>();
        unlocker.building = loop.Farm;
        unlocker.door = opener;
    }

    /// <summary>A doorway at <paramref name="door"/>: posts, a lintel and a panel that swings on its hinge while the door's animator says "Open".</summary>
    private static DoorOpener Doorway(SceneBuilder scene, Transform door, bool unlocked)
    {
        // The parts are offset along the world's axes from this position, so the method expects a
        // door that is not rotated.
        Vector3 at = door.position;
        for (int side = -1; side <= 1; side += 2)
            Shape(scene, PrimitiveType.Cube, "DoorPost", at + new Vector3(side * 0.8f, 1.1f, 0f), new Vector3(0.2f, 2.2f, 0.2f), new Color(0.45f, 0.3f, 0.18f, 1f)).SetParent(door, true);
        Shape(scene, PrimitiveType.Cube, "DoorLintel", at + new Vector3(0f, 2.3f, 0f), new Vector3(1.8f, 0.2f, 0.2f), new Color(0.45f, 0.3f, 0.18f, 1f)).SetParent(door, true);
        GameObject hinge = scene.Create("DoorHinge", door);
        // The hinge stands at the panel's left edge: the panel is 1.4 wide, so its edge is 0.7
        // from the middle, which is also the post's inner face. As the panel is the hinge's child,
        // turning the hinge swings it about that edge.
        hinge.transform.position = at + new Vector3(-0.7f, 0f, 0f);
        Shape(scene, PrimitiveType.Cube, "DoorPanel", at + new Vector3(0f, 1.05f, 0f), new Vector3(1.4f, 2f, 0.12f), new Color(0.7f, 0.5f, 0.3f, 1f)).SetParent(hinge.transform, true);
        var animator = door.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = DoorController();
        var trigger = door.gameObject.AddComponent<BoxCollider>();
        // The box is a trigger, so it notices the player without blocking the way. It reaches 1.2
        // from the door to each side and from the ground up to 2.
        trigger.isTrigger = true;
        trigger.size = new Vector3(2.4f, 2f, 2.4f);
        trigger.center = new Vector3(0f, 1f, 0f);
        var opener = door.gameObject.AddComponent<DoorOpener>();
        opener.unlockDoor = unlocked;
        opener.animationType = DoorOpener.AnimationType.Type1;
        opener.animator = animator;
        // The opener and the swing share one animator: the swing watches the parameter named by
        // DoorOpener.OpenParameter and turns the hinge to match.
        var swing = door.gameObject.AddComponent<IdleDoorSwing>();
        swing.animator = animator;
        swing.hinge = hinge.transform;
        var creak = door.gameObject.AddComponent<AudioSourceController>();
        creak.audioClip = AudioClip.Get(DoorClip) ?? AudioClip.Create(DoorClip, 1.5f);
        creak.volume = 0.3f;
        creak.maxDistance = 4f;
        door.gameObject.AddComponent<SoundSwitchFollower>().source = creak;
        return opener;
    }

    /// <summary>Opens a locked door once its building is bought (also when it was bought before the scene started).</summary>
    public sealed class IdleDoorUnlocker : Behaviour
    {
        public Building? building;
        public DoorOpener? door;

        protected override void Update()
        {
            // The state is polled rather than taken from an event, so a purchase made before the
            // scene started is noticed as well. The IsLocked test keeps OpenDoor from being called
            // on a door that is not locked.
            if (building != null && door != null && door.IsLocked && building.isUnlocked)
                door.OpenDoor();
        }
    }

    [ProcessWide("a built animator controller: immutable, rebuilt when the host that made it has destroyed it")]
    private static AnimatorController? _doorController;

    /// <summary>
    /// Returns the cached controller while it is alive and builds it otherwise. It is shared by the
    /// doors, whose animators each hold their own parameter values.
    /// </summary>
    private static AnimatorController DoorController()
    {
        if (_doorController)
            return _doorController!;
        var c = new AnimatorController("IdleDoor");
        c.AddParameter(DoorOpener.OpenParameter, AnimatorControllerParameterType.Bool);
        // One trigger is added per animation type, named after the enum value, so a type added to
        // the enum gets its trigger without a change here.
        foreach (string type in Enum.GetNames<DoorOpener.AnimationType>())
            c.AddParameter(type, AnimatorControllerParameterType.Trigger);
        c.AddState("Closed");
        return _doorController = c;
    }

    /// <summary>A first visit starts on a ring at the crate maker; it goes once the guide is done.</summary>
    private static void StartRing(SceneBuilder scene, GameObject player)
    {
        GameObject control = scene.Create(nameof(OnBoardingControl));
        var onboarding = control.AddComponent<OnBoardingControl>();
        GameObject ring = scene.Create("StartRing");
        // The ring is moved to the player before its shapes are attached, because they keep their
        // world positions when parented.
        ring.transform.position = player.transform.position;
        Shape(scene, PrimitiveType.Cylinder, "Ring", player.transform.position + new Vector3(0f, 0.02f, 0f), new Vector3(1.6f, 0.02f, 1.6f), ArrowColor).SetParent(ring.transform, true);
        // A smaller disc in the ground's colour lies 0.01 above the larger one. With widths of 1.6
        // and 1.2, a band 0.2 wide stays visible and reads as a ring; at equal heights the two
        // would flicker.
        Shape(scene, PrimitiveType.Cylinder, "Hole", player.transform.position + new Vector3(0f, 0.03f, 0f), new Vector3(1.2f, 0.02f, 1.2f), GroundColor).SetParent(ring.transform, true);
        GameObject pivot = scene.Create("Pivot", ring.transform);
        pivot.transform.position = player.transform.position;
        ring.AddComponent<AlternativeOnboarding>().characterPivot = pivot.transform;
        // The ring is left hidden and handed to OnBoardingControl, which has the list of
        // onboardings to show.
        ring.SetActive(false);
        onboarding.allOnboardings = [ring];
    }

    /// <summary>The yard's south fence: its posts and rails merged into one mesh when the scene starts.</summary>
    private static void Fence(SceneBuilder scene)
    {
        GameObject fence = scene.Create("Fence");
        var filter = fence.AddComponent<MeshFilter>();
        var renderer = fence.AddComponent<MeshRenderer>();
        // A copy of the default material is coloured, since changing the shared one would tint the
        // other shapes that use it.
        var material = new Material(Primitives.DefaultMaterial);
        material.SetColor("_BaseColor", new Color(0.62f, 0.46f, 0.3f, 1f));
        renderer.sharedMaterial = material;
        var combiner = fence.AddComponent<MeshCombiner>();
        combiner.targetMeshFilter = filter;
        Mesh cube = Mesh.Primitive(PrimitiveType.Cube);
        // Fifteen posts stand 1.5 apart, from -10.5 to -10.5 + 14 * 1.5 = 10.5. The rails below
        // are 21 long and centred on 0 to span the same stretch, so a change to the count or
        // spacing needs a new rail length.
        for (int i = 0; i <= 14; i++)
        {
            GameObject post = scene.Create("Post", fence.transform);
            post.transform.position = new Vector3(-10.5f + i * 1.5f, 0.5f, -3.2f);
            post.transform.localScale = new Vector3(0.18f, 1f, 0.18f);
            // Posts and rails get a mesh filter but no renderer: they are sources for the
            // combiner, and the fence's own renderer draws the merged mesh.
            var source = post.AddComponent<MeshFilter>();
            source.sharedMesh = cube;
            combiner.sourceMeshFilters.Add(source);
        }
        for (int r = 0; r < 2; r++)
        {
            GameObject rail = scene.Create("Rail", fence.transform);
            rail.transform.position = new Vector3(0f, 0.35f + r * 0.4f, -3.2f);
            rail.transform.localScale = new Vector3(21f, 0.08f, 0.08f);
            var source = rail.AddComponent<MeshFilter>();
            source.sharedMesh = cube;
            combiner.sourceMeshFilters.Add(source);
        }
        // Merging waits for Start, when the list of sources is complete: 15 posts and 2 rails.
        fence.AddComponent<IdleCombineAtStart>().combiner = combiner;
    }

    /// <summary>Shows a producer's cycle on its bar while it works, and hides the bar while it waits for room.</summary>
    public sealed class IdleProduceProgress : Behaviour
    {
        public Producer? producer;
        public ProgressUI? bar;
        private bool _shown;

        protected override void Update()
        {
            if (producer == null || bar == null)
                return;
            bool working = producer.CanProduce;
            if (working != _shown)
            {
                // ShowHideUI is called on a change and not in each frame, so a show or hide under
                // way is not started over.
                _shown = working;
                bar.ShowHideUI(working);
            }
            if (working)
                bar.ChangeProgressBar(producer.ProduceProgress, 0f);
        }
    }

    /// <summary>Redraws a view when the money changes, so its buttons follow what the player can pay.</summary>
    public sealed class IdleViewRefresher : Behaviour
    {
        public Action? reload;
        /// <summary>
        /// No real balance is expected to be -1, so the first Update with a reload set counts as a
        /// change and draws the view once.
        /// </summary>
        private int _money = -1;

        protected override void Update()
        {
            int money = IdleInventory.TotalMoney;
            // While reload is missing the amount is not stored, so the first redraw is still due
            // when one is assigned later.
            if (reload == null || money == _money)
                return;
            // The amount is stored before the call, so if the redraw itself changes the money, the
            // next Update sees the difference and redraws again.
            _money = money;
            reload();
        }
    }

    /// <summary>Hands a character's level upgrade to the scene's brains and piles.</summary>
    public static class IdleLevelRelay
    {
        public static void Raise(object? item)
        {
            // The receivers are looked up anew at each raise, so workers hired since the last one
            // are included and no one has to register. The item is passed on unchanged.
            CharacterBrainBase[] brains = FindAll<CharacterBrainBase>();
            for (int i = 0; i < brains.Length; i++)
                brains[i].OnCharacterLevelUpgrade(item);
            IdleStack[] stacks = FindAll<IdleStack>();
            for (int i = 0; i < stacks.Length; i++)
                stacks[i].OnCharacterLevelUpgrade(item);
        }

        private static T[] FindAll<T>() where T : EngineObject => EngineObject.FindObjectsByType<T>();
    }

    /// <summary>Bobs a character's model with its animator's walking float; a dancer spins.</summary>
    public sealed class IdleWalkBob : Behaviour
    {
        public Animator? animator;
        public float height = 0.12f;
        public float pace = 14f;
        private float _phase;
        /// <summary>
        /// NaN marks the resting height as not yet taken. It is read in the first Update with an
        /// animator, after the builder has placed the model; zero could not serve as the mark,
        /// being a valid height.
        /// </summary>
        private float _baseY = float.NaN;
        private static readonly int MagnitudeId = Animator.StringToHash(nameof(CharacterAnimationParams.Magnitude));
        private static readonly int DancingId = Animator.StringToHash("Dancing");

        protected override void Update()
        {
            if (animator == null)
                return;
            if (float.IsNaN(_baseY))
                _baseY = transform.localPosition.Y;
            float magnitude = Math.Clamp(animator.GetFloat(MagnitudeId), 0f, 1f);
            // The phase grows with the walking float, so slower walking bobs more slowly. At full
            // speed it gains 14 radians a second, and as the absolute sine repeats after pi, that
            // makes about 4.5 bobs a second.
            _phase += Time.deltaTime * pace * magnitude;
            Vector3 p = transform.localPosition;
            // The height is scaled by the same float: at 1 the peak is 0.12 above rest, at 0.5 it
            // is 0.06, and at 0 the model is back at its resting height. X and Z are left as they
            // were.
            transform.localPosition = p with { Y = _baseY + MathF.Abs(MathF.Sin(_phase)) * height * magnitude };
            // The spin does not depend on walking: a dancer turns once a second even when standing
            // still.
            if (animator.GetBool(DancingId))
                transform.Rotate(0f, 360f * Time.deltaTime, 0f);
        }
    }

    /// <summary>Swings the door's panel open on its hinge while the door's animator says "Open".</summary>
    public sealed class IdleDoorSwing : Behaviour
    {
        public Animator? animator;
        public Transform? hinge;
        public float openAngle = 100f;
        public float speed = 240f;
        private float _angle;
        private static readonly int OpenId = Animator.StringToHash(DoorOpener.OpenParameter);

        public float Angle => _angle;

        protected override void Update()
        {
            if (animator == null || hinge == null)
                return;
            float target = animator.GetBool(OpenId) ? openAngle : 0f;
            // The angle moves towards its target by at most speed * deltaTime and lands on it
            // exactly once within one step. At 60 frames a second a step is 4 degrees, so from 98
            // the door goes straight to 100 instead of overshooting to 102 and shaking. A full
            // swing takes about 0.42 seconds.
            _angle = MathF.Abs(target - _angle) <= speed * Time.deltaTime ? target : _angle + MathF.Sign(target - _angle) * speed * Time.deltaTime;
            // The whole local rotation is replaced, with degrees turned into radians, so the hinge
            // cannot carry a rotation of its own.
            hinge.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
        }
    }

    /// <summary>Merges its combiner's meshes at the scene's start.</summary>
    public sealed class IdleCombineAtStart : Behaviour
    {
        public MeshCombiner? combiner;

        /// <summary>
        /// Without a combiner this does nothing.
        /// </summary>
        protected override void Start() => combiner?.CombineMeshes();
    }
}
