/*
 * Assembles the invasion under one inactive root and switches it on when the wiring is done. Build
 * loads the tuning, creates the controller, then the helicopter, cameras, movie bars and question
 * mark, storing each in a controller field, and finally adds the shops' handlers. Helicopter lays
 * out the road and connects the road player's events to the helicopter and its speed adjuster, so
 * reaching a dot drives both. Invader templates come from builders registered under prefab paths.
 * Part and Effect supply the tinted shapes and particle systems for the other builders, the shops
 * included.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Content.Prefabs;
using Korvath.Engine;
using Korvath.Engine.Audio;
using Korvath.Engine.Cameras;
using Korvath.Engine.Json;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;

namespace Korvath.Content.Scenes;

/// <summary>
/// The helicopter invasions of Level1: the helicopter on its road from the sea in the south-east down to the
/// landing clearing, its three invaders, the invasion's cameras and movie bars, and for every shop the base
/// built an attack handler with the invaders' places, aiming points, a ruin and a repair zone. The shops are
/// found by their opening animators and zone keys, so the base's own builder needs no change. Tuning:
/// assets/resources/Invasion/Invasion.json. Everything stays idle unless remote configuration switches
/// invasions on ("invade_remote_settings" with "is_enabled").
/// </summary>
public static partial class Level1Invasion
{
    /// <summary>Set to 1 to start an invasion shortly after start (screenshots): invasions on, the weapon shop bought.</summary>
    public const string InvadeNowVariable = "KORVATH_INVADE_NOW";

    public const string TuningPath = "Invasion/Invasion";
    public const string HelicopterName = "InvadeHelicopter";
    /// <summary>
    /// Joined with the template's name to form its prefab path: "InvaderLeft" is registered as
    /// "Invasion/InvaderLeft".
    /// </summary>
    public const string InvaderPrefabPrefix = "Invasion/";

    private static readonly Color HullColor = new(0.3f, 0.36f, 0.24f, 1f);
    private static readonly Color HullDark = new(0.2f, 0.23f, 0.17f, 1f);
    private static readonly Color GlassColor = new(0.45f, 0.7f, 0.9f, 1f);
    private static readonly Color RotorColor = new(0.12f, 0.12f, 0.13f, 1f);
    private static readonly Color RopeColor = new(0.55f, 0.45f, 0.3f, 1f);
    /// <summary>
    /// This and the charred tone colour the shops' ruins.
    /// </summary>
    private static readonly Color RuinColor = new(0.35f, 0.3f, 0.27f, 1f);
    private static readonly Color CharColor = new(0.15f, 0.13f, 0.12f, 1f);
    /// <summary>
    /// Shared by the ruins' flames and fire effect and the rocket's exhaust, so a change shows in
    /// both.
    /// </summary>
    private static readonly Color FireColor = new(1f, 0.45f, 0.1f, 1f);
    private static readonly Color SmokeColor = new(0.3f, 0.3f, 0.3f, 1f);
    /// <summary>
    /// Shared by the helicopter's rotor dust and the cloud at a shop.
    /// </summary>
    private static readonly Color DustColor = new(0.75f, 0.68f, 0.5f, 1f);
    private static readonly Color ZoneColor = new(1f, 0.85f, 0.55f, 0.9f);

    /// <summary>
    /// Call this after the base is built, because Shops looks for finished shops in the scene. The
    /// order inside matters too: the cameras take the helicopter's position, and the shops'
    /// handlers go into the controller made here.
    /// </summary>
    public static void Build(Level1Layout layout)
    {
        SceneBuilder scene = layout.Scene;
        InvasionTuning t = InvasionTuning.Load();
        // Only the exact value "1" switches the hook on; an unset variable or any other text
        // leaves it off. The settings override is in place before the controller exists, so the
        // controller never wakes without it.
        bool invadeNow = Environment.GetEnvironmentVariable(InvadeNowVariable) == "1";
        if (invadeNow)
            InvadeController.settingsOverride = InvadeNowSettings(t);

        GameObject root = scene.Create("Invasion");
        // While the root is inactive, components added below it do not wake, so they can be filled
        // in any order. Activating it earlier would wake them with empty references.
        root.SetActive(false);

        GameObject controllerObject = new("InvadeController");
        controllerObject.transform.SetParent(root.transform, false);
        var controller = controllerObject.AddComponent<InvadeController>();
        controller.maxInvadeSeconds = t.maxInvadeSeconds;
        controller.invadeGroupHandler = controllerObject.AddComponent<InvadeGroupHandler>();

        InvadeHelicopter helicopter = Helicopter(root.transform, t);
        controller.invadeHelicopter = helicopter;

        Cameras(scene, root.transform, t, controller, helicopter);
        // The bars live on a canvas of their own outside the invasion's root, so the root's
        // activation does not touch them.
        controller.cinematicEffect = MovieBars();

        var question = new GameObject("QuestionMark");
        question.transform.SetParent(root.transform, false);
        // The mark floats four units above the centre of the landing clearing.
        question.transform.position = InvasionTuning.Point(t.clearingCentre) + new Vector3(0f, 4f, 0f);
        // The effect does not loop, so the rate of 2 goes unused and the mark is a single burst of
        // 24 particles.
        controller.questionMark = Effect(question.transform, "QuestionMarkFx", new Color(1f, 0.9f, 0.2f, 1f), 24, 0.8f, 2f, false);

        Shops(layout, root.transform, t, controller, invadeNow);

        // Wakes the assembled parts together. Objects switched off on their own, such as cameras,
        // ruins and repair zones, stay off until something activates them.
        root.SetActive(true);
        if (invadeNow)
            scene.Create<InvadeNowAtStart>(nameof(InvadeNowAtStart));
    }

    /// <summary>What the developer hook switches on: the shipped record with invasions enabled and no building required.</summary>
    private static InvadeRemoteSettings InvadeNowSettings(InvasionTuning t) => new()
    {
        isEnabled = true,
        openingConditions = new InvadeOpeningConditions { dieCount = 0, requiredBuildingsBeforeFirstShow = [] },
        intervalConditions = new InvadeIntervalConditions { dieCount = 1, cooldown = 360 },
        lootDurationToGetDropZoneCost = 1,
        invadeConfigsPerStage = [new InvadeStageConfig { buildingsToAttack = [.. t.targets], minBuildingCountToAttack = 1, maxBuildingCountToAttack = 1 }],
    };

    // ---- the helicopter --------------------------------------------------------------------------------

    private static InvadeHelicopter Helicopter(Transform parent, InvasionTuning t)
    {
        // Builds the road first, since the helicopter starts on its first dot and the player, the
        // waiting dot and the speed entries refer to its dots.
        var roadObject = new GameObject("InvadeHelicopterRoad");
        roadObject.transform.SetParent(parent, false);
        var road = roadObject.AddComponent<BasicRoad>();
        List<Vector3> points = [];
        for (int i = 0; i < t.road.Count; i++)
            points.Add(InvasionTuning.Point(t.road[i]));
        // Keeps the waiting index on the road: with six points a tuned 9 becomes 5 and a negative
        // value becomes 0. The inner Max keeps the upper bound at 0 for an empty road, where Clamp
        // would otherwise throw.
        int waiting = Math.Clamp(t.waitingDot, 0, Math.Max(0, points.Count - 1));
        for (int i = 0; i < points.Count; i++)
        {
            var dotObject = new GameObject("RoadDot" + i);
            dotObject.transform.SetParent(roadObject.transform, false);
            dotObject.transform.position = points[i];
            // Picks the heading at each dot. The waiting dot faces the tuned look point, other
            // dots face the next one, and the last keeps the direction of arrival from the dot
            // before it.
            Vector3 ahead = i == waiting
                ? InvasionTuning.Point(t.lookFromWaitingDotTowards) - points[i]
                : i + 1 < points.Count ? points[i + 1] - points[i] : points[i] - points[Math.Max(0, i - 1)];
            // Dropping the height keeps the helicopter level on a descending stretch: a step of
            // (3, -4, 0) gives the heading (3, 0, 0).
            ahead.Y = 0f;
            dotObject.transform.rotation = Quat.LookRotation(ahead, Vec3.up);
            road.roadDots.Add(dotObject.AddComponent<BasicRoadDot>());
        }
        // Runs after the loop, when the list of dots is complete.
        road.NumberDots();

        var go = new GameObject(HelicopterName);
        go.transform.SetParent(parent, false);
        go.AddComponent<InvadeHelicopterHandler>();
        // Starts at the first dot's place and heading; with an empty road the helicopter stays at
        // its parent's origin.
        if (road.roadDots.Count > 0)
            go.transform.SetPositionAndRotation(road.roadDots[0].GetPosition(), road.roadDots[0].GetRotation());
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        // Only the model is scaled, not the helicopter object. Children of the model use unscaled
        // offsets, while things hung on the helicopter itself must include the scale themselves,
        // as the drop points do.
        model.transform.localScale = new Vector3(t.helicopterScale);
        Transform m = model.transform;

        // Hull, cockpit glass, tail boom and fin, skids: read as a helicopter from high above.
        Part(PrimitiveType.Capsule, "Hull", m, new Vector3(0f, 0f, 0.2f), new Vector3(1.9f, 1.5f, 1.9f), HullColor).transform.localRotation = Quat.Euler(90f, 0f, 0f);
        // The nose points along +z, cockpit at 1.35 and tail fin at -3.85, so the model flies
        // forwards when the object takes a dot's rotation.
        Part(PrimitiveType.Sphere, "Cockpit", m, new Vector3(0f, 0.15f, 1.35f), new Vector3(1.4f, 1.1f, 1.3f), GlassColor);
        Part(PrimitiveType.Cube, "TailBoom", m, new Vector3(0f, 0.25f, -2.4f), new Vector3(0.4f, 0.4f, 3.2f), HullColor);
        Part(PrimitiveType.Cube, "TailFin", m, new Vector3(0f, 0.85f, -3.85f), new Vector3(0.12f, 1.1f, 0.7f), HullDark);
        Part(PrimitiveType.Cube, "Stabiliser", m, new Vector3(0f, 0.3f, -3.5f), new Vector3(1.4f, 0.08f, 0.4f), HullDark);
        // A cylinder's length runs along its y axis, so the quarter turn about x lays the skid
        // along the hull and the scale of 1.3 sets its length.
        Part(PrimitiveType.Cylinder, "SkidL", m, new Vector3(-0.85f, -1.05f, 0.3f), new Vector3(0.1f, 1.3f, 0.1f), HullDark).transform.localRotation = Quat.Euler(90f, 0f, 0f);
        Part(PrimitiveType.Cylinder, "SkidR", m, new Vector3(0.85f, -1.05f, 0.3f), new Vector3(0.1f, 1.3f, 0.1f), HullDark).transform.localRotation = Quat.Euler(90f, 0f, 0f);
        Part(PrimitiveType.Cylinder, "Mast", m, new Vector3(0f, 0.95f, 0.2f), new Vector3(0.2f, 0.25f, 0.2f), RotorColor);

        // The blades are centred on an empty pivot above the mast, so turning the pivot spins both
        // about their middle. The two bars, each 7 long, form a cross.
        var rotor = new GameObject("Propeller");
        rotor.transform.SetParent(m, false);
        rotor.transform.localPosition = new Vector3(0f, 1.2f, 0.2f);
        Part(PrimitiveType.Cube, "BladeA", rotor.transform, Vector3.Zero, new Vector3(7f, 0.05f, 0.32f), RotorColor);
        Part(PrimitiveType.Cube, "BladeB", rotor.transform, Vector3.Zero, new Vector3(0.32f, 0.05f, 7f), RotorColor);
        // These blades are thin along x, so the tail rotor's disc stands upright, and the pivot's
        // x of 0.2 holds it clear of the fin.
        var tailRotor = new GameObject("TailPropeller");
        tailRotor.transform.SetParent(m, false);
        tailRotor.transform.localPosition = new Vector3(0.2f, 0.85f, -3.9f);
        Part(PrimitiveType.Cube, "TailBladeA", tailRotor.transform, Vector3.Zero, new Vector3(0.05f, 1.3f, 0.16f), RotorColor);
        Part(PrimitiveType.Cube, "TailBladeB", tailRotor.transform, Vector3.Zero, new Vector3(0.05f, 0.16f, 1.3f), RotorColor);

        // The hatch: a belly door hinged at its front edge.
        var hinge = new GameObject("Hatch");
        hinge.transform.SetParent(m, false);
        hinge.transform.localPosition = new Vector3(0f, -0.78f, 0.9f);
        // With a length of 1.4 and its centre at -0.7, the door's front edge falls exactly on the
        // hinge, so turning the hinge swings the door about that edge.
        Part(PrimitiveType.Cube, "HatchDoor", hinge.transform, new Vector3(0f, 0f, -0.7f), new Vector3(1.2f, 0.08f, 1.4f), HullDark);

        var helicopter = go.AddComponent<InvadeHelicopter>();
        // Comes after the helicopter has been placed on the road, because the shadow takes its
        // first position from it.
        HeliShadow(parent, go.transform, t);
        helicopter.propeller = rotor.transform;
        helicopter.tailPropeller = tailRotor.transform;
        helicopter.engineStartDuration = t.engineStartDuration;
        helicopter.maxEngineSpeed = t.maxEngineSpeed;
        helicopter.invadeHelicopterCargoPart.hatch = hinge.transform;

        var sound = go.AddComponent<AudioSource>();
        // When no clip of this name is found, one is created under the same name, so the source
        // has a clip to play either way.
        sound.clip = AudioClip.Get("HelicopterRotor") ?? AudioClip.Create("HelicopterRotor", 2f);
        sound.loop = true;
        // The rotor starts unplayed and at volume zero; the helicopter gets the source as flySound
        // to bring it up.
        sound.playOnAwake = false;
        sound.volume = 0f;
        // A blend of 0.6 lies between flat sound and fully positional sound, and the two distances
        // below bound the fall-off.
        sound.spatialBlend = 0.6f;
        sound.minDistance = 10f;
        sound.maxDistance = 120f;
        helicopter.flySound = sound;
        // Effect turns the looping rate of 3 into 30 particles a second. The emitter hangs on the
        // unscaled helicopter object, so its 1.5 drop is not multiplied by the model's scale.
        helicopter.dustParticle = Effect(go.transform, "Dust", DustColor, 0, 1.2f, 3f, true, new Vector3(0f, -1.5f, 0f));

        // The drop points are tuned in the model's space. Each is used twice, as a rope's top and
        // as an invader's place, so a change moves both.
        Vector3 left = InvasionTuning.Point(t.dropPoints.left);
        Vector3 right = InvasionTuning.Point(t.dropPoints.right);
        Vector3 leader = InvasionTuning.Point(t.dropPoints.leader);
        helicopter.invadeHelicopterCargoPart.leftRope = Rope(m, "LeftRope", left);
        helicopter.invadeHelicopterCargoPart.rightRope = Rope(m, "RightRope", right);
        helicopter.invadeHelicopterCargoPart.midRope = Rope(m, "MidRope", leader);
        InvadeHelicopterEnemySpawner spawner = helicopter.invadeHelicopterEnemySpawner;
        // The spawn points hang on the unscaled helicopter object, so the scale is applied here:
        // at scale 1.5 an offset of (1, 0, -1) becomes (1.5, 0, -1.5), which is where the rope
        // ends up through the scaled model.
        spawner.leftEnemyPos = DropPoint(go.transform, "LeftDropPoint", left * t.helicopterScale);
        spawner.rightEnemyPos = DropPoint(go.transform, "RightDropPoint", right * t.helicopterScale);
        spawner.bossEnemyPos = DropPoint(go.transform, "LeaderDropPoint", leader * t.helicopterScale);
        // Invader can return null, in which case that template stays empty.
        spawner.leftEnemyTemplate = Invader("InvaderLeft", t.invaders.left, t);
        spawner.rightEnemyTemplate = Invader("InvaderRight", t.invaders.right, t);
        spawner.bossEnemyTemplate = Invader("InvaderLeader", t.invaders.leader, t);

        var player = go.AddComponent<BasicRoadPlayer>();
        player.basicRoad = road;
        player.speed = t.startSpeed;
        helicopter.basicRoadPlayer = player;
        // The clamp above keeps this index valid for any road with dots; without dots the field is
        // null.
        helicopter.waitingDot = road.roadDots.Count > 0 ? road.roadDots[waiting] : null;

        var adjuster = go.AddComponent<InvadeCopterSpeedAdjuster>();
        adjuster.basicRoadPlayer = player;
        for (int i = 0; i < t.speeds.Count; i++)
        {
            int dot = t.speeds[i].dot;
            // Entries for dots that do not exist are dropped, and so is one for the waiting dot,
            // so the adjuster holds no speed for that stop. With six dots and waiting at 3, the
            // indices 0, 1, 2, 4 and 5 can get a speed.
            if (dot >= 0 && dot < road.roadDots.Count && dot != waiting)
                adjuster.invadeCopterSpeedPerDots.Add(new InvadeCopterSpeedPerDot { basicRoadDot = road.roadDots[dot], speed = t.speeds[i].speed });
        }
        // A reached dot is reported to the helicopter and to the speed adjuster. Each listener
        // receives its target as an argument and captures nothing.
        player.onRoadDotReached.AddPersistentListener(helicopter, static (h, dot) => h.OnReachPointReached(dot));
        player.onRoadDotReached.AddPersistentListener(adjuster, static (a, dot) => a.OnDotReached(dot));
        player.onEndReached.AddPersistentListener(helicopter, static h => h.OnRealEndReached());
        return helicopter;
    }

    public const string HeliShadowName = "HeliShadow";

    // A dark disc on the ground that keeps under the helicopter: its ground position from the helicopter, its height
    // from a fixed point just above the ground.
    private static void HeliShadow(Transform parent, Transform heli, InvasionTuning t)
    {
        // The follower takes height from this fixed object and the ground position from the
        // helicopter, so climbing or descending does not lift the disc.
        var ground = new GameObject("HeliShadowGround");
        ground.transform.SetParent(parent, false);
        ground.transform.position = new Vector3(0f, t.heliShadowHeightMetres, 0f);
        float diameter = t.heliShadowRadiusMetres * 2f;
        // The disc hangs on the invasion's root, not on the helicopter, so it takes over neither
        // the helicopter's rotation nor its scale. A cylinder is one unit wide at scale one, hence
        // the diameter as the scale.
        GameObject shadow = Part(PrimitiveType.Cylinder, HeliShadowName, parent, Vector3.Zero, new Vector3(diameter, 0.01f, diameter), new Color(0f, 0f, 0f, 0.35f));
        // Placed under the helicopter at once, so it is right even before the follower first runs.
        shadow.transform.position = new Vector3(heli.position.X, t.heliShadowHeightMetres, heli.position.Z);
        var follower = shadow.AddComponent<MultiTargetFollower>();
        follower.yFollower = ground.transform;
        follower.xzFollower = heli;
    }

    /// <summary>
    /// Makes a rope of length zero. The line's centre lies half a unit below the holder, so its top
    /// stays at the holder while the y scale grows: a scale of 4 reaches 4 model units down.
    /// </summary>
    private static Transform Rope(Transform parent, string name, Vector3 at)
    {
        var holder = new GameObject(name);
        holder.transform.SetParent(parent, false);
        holder.transform.localPosition = at;
        holder.transform.localScale = new Vector3(InvadeHelicopterCargoPart.RopeWidth, 0f, InvadeHelicopterCargoPart.RopeWidth);
        // A unit cube hanging below the holder: the holder's y scale is the rope's length.
        Part(PrimitiveType.Cube, "Line", holder.transform, new Vector3(0f, -0.5f, 0f), Vector3.One, RopeColor);
        return holder.transform;
    }

    /// <summary>
    /// Makes an empty marker under the helicopter, so a spawn place travels and turns with it.
    /// </summary>
    private static Transform DropPoint(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go.transform;
    }

    // An invader from an existing kind of the cast, with the invasion's brain and, for the leader, the bazooka and its rocket.
    private static Enemy? Invader(string name, InvaderTuning tuning, InvasionTuning t)
    {
        // Registers a builder under the prefab path and then asks for that prefab. The result is
        // null when no prefab comes back or it carries no Enemy.
        string path = InvaderPrefabPrefix + name;
        Engine.Prefabs.Register(path, () =>
        {
            CastTuning cast = CastTuning.Load();
            FighterKind? source = null;
            // The search does not stop at a match, so if two kinds share the name the later one is
            // used.
            for (int i = 0; i < cast.enemyKinds.Count; i++)
            {
                if (cast.enemyKinds[i].name == tuning.kind)
                    source = cast.enemyKinds[i];
            }
            if (source is null)
            {
                Log.Warning("Invasion: the cast has no enemy kind '" + tuning.kind + "'; a grunt stands in.");
                source = new FighterKind();
            }
            // A deep copy through the reader the cast was loaded with: the general serializer would emit and compile
            // an accessor for each of the kind's fields on the window thread while the level builds.
            FighterKind kind = FieldJson.FromJson<FighterKind>(FieldJson.ToJson(source));
            // These changes go to the copy, so the cast's own kind keeps its name, role and weapon
            // for its other users.
            kind.name = name;
            kind.role = "Invader";
            kind.weapon = tuning.weapon;
            // Zero or a negative value means "not tuned": the fire interval, and likewise the
            // range below, then stays as the source kind has it.
            if (tuning.fireIntervalSeconds > 0f)
                kind.fireIntervalSeconds = tuning.fireIntervalSeconds;
            if (tuning.weaponRangeMetres > 0f)
                kind.weaponRangeMetres = tuning.weaponRangeMetres;
            // Called once the overrides are in, because the fighter is built from the kind as it
            // stands at this moment.
            Enemy enemy = FighterFactory.BuildEnemy(kind);
            // The bazooka is tested first, so it gets the rocket even where it would also pass as
            // a ranged weapon. Weapons that match neither case stay as the factory made them.
            if (enemy.currentEquippedWeapon is DefaultBazooka bazooka)
            {
                bazooka.bulletPrefab = Rocket(t.rocket);
                bazooka.bulletSpeed = t.rocket.speedMetresPerSecond;
                bazooka.accuracy = 10000f;
            }
            else if (enemy.currentEquippedWeapon is RangedWeapon gun)
            {
                gun.bulletPrefab = FighterFactory.BuildBullet<InvadeBullet>();
            }
            return enemy.gameObject;
        });
        // The pattern rules out null, and the second test asks the engine whether the object is
        // still alive.
        return Engine.Prefabs.Get(path) is { } prefab && prefab ? prefab.GetComponent<Enemy>() : null;
    }

    /// <summary>
    /// Builds the leader's rocket as a hidden template: two shapes for the look, and one rigidbody
    /// with a sphere on the root for the flight and the hits.
    /// </summary>
    private static DefaultRocket Rocket(RocketTuning t)
    {
        GameObject go = Engine.Prefabs.CreateHidden("InvaderRocket");
        GameObject body = Primitives.Create(PrimitiveType.Capsule, "RocketBody");
        body.transform.SetParent(go.transform, false);
        body.transform.localRotation = Quat.Euler(90f, 0f, 0f);
        // A capsule is two units tall at scale one, so half the length is the right scale: a tuned
        // length of 1.2 gives 0.6. The rotation above lays it along the flight axis z.
        body.transform.localScale = new Vector3(t.width, t.length * 0.5f, t.width);
        // The shapes lose their own colliders, which leaves the root's sphere as the one shape
        // that hits.
        if (body.GetComponent<Collider>() is { } bodyCollider)
            EngineObject.Destroy(bodyCollider);
        Props.Tint(body, new Color(0.35f, 0.38f, 0.3f, 1f));
        GameObject flame = Primitives.Create(PrimitiveType.Sphere, "Exhaust");
        flame.transform.SetParent(go.transform, false);
        // The body ends at half the length, so 0.55 puts the flame's centre just behind it: at
        // length 1.2 that is -0.66 against -0.6.
        flame.transform.localPosition = new Vector3(0f, 0f, -t.length * 0.55f);
        flame.transform.localScale = new Vector3(t.width * 0.9f);
        if (flame.GetComponent<Collider>() is { } flameCollider)
            EngineObject.Destroy(flameCollider);
        Props.Tint(flame, FireColor);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // With a mass equal to the physics step, a force applied for one step changes the speed by
        // its own number, since F × dt / m = F. Changing the mass would change how strongly such
        // forces act.
        rb.mass = Time.fixedDeltaTime;
        // Asks for swept collision tests, so a fast rocket does not jump across a thin wall
        // between two physics steps.
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var sphere = go.AddComponent<SphereCollider>();
        // Slightly wider than the body, whose radius is half the width.
        sphere.radius = t.width * 0.6f;
        var rocket = go.AddComponent<DefaultRocket>();
        rocket.rb = rb;
        rocket.col = sphere;
        // Left inactive, so the template itself neither flies nor collides.
        go.SetActive(false);
        return rocket;
    }

    // ---- cameras and bars ------------------------------------------------------------------------------

    private static void Cameras(SceneBuilder scene, Transform parent, InvasionTuning t, InvadeController controller, InvadeHelicopter helicopter)
    {
        // The clearing is the first aim of both the mirror camera and the attack camera's smooth
        // target.
        Vector3 clearing = InvasionTuning.Point(t.clearingCentre);

        // The heli camera follows a point that rides on the helicopter while an invasion runs.
        var followObject = new GameObject("HeliCamTarget");
        followObject.transform.SetParent(parent, false);
        // Starts on the helicopter, so the camera has the right point before the follower is
        // enabled.
        followObject.transform.position = helicopter.transform.position;
        var follower = followObject.AddComponent<TargetFollower>();
        follower.target = helicopter.transform;
        follower.enabled = false;
        controller.targetFollower = follower;

        var heliObject = new GameObject("HeliCam");
        heliObject.transform.SetParent(parent, false);
        var heliCam = heliObject.AddComponent<VirtualCamera>();
        heliCam.Follow = followObject.transform;
        heliCam.LookAt = followObject.transform;
        heliCam.FollowOffset = InvasionTuning.Point(t.heliCameraOffset);
        // Held back twice, by the disabled priority and by the inactive object, so both have to
        // change before this camera can show. The mirror camera below is set up the same way.
        heliCam.Priority = CameraManager.DisabledPriority;
        heliObject.SetActive(false);
        controller.heliCam = heliCam;

        var mirrorTarget = new GameObject("MirrorStartTarget");
        mirrorTarget.transform.SetParent(parent, false);
        // Nothing here moves this target, so the mirror camera keeps looking at the clearing.
        mirrorTarget.transform.position = clearing;
        var mirrorObject = new GameObject("MirrorStartCam");
        mirrorObject.transform.SetParent(parent, false);
        var mirror = mirrorObject.AddComponent<VirtualCamera>();
        mirror.Follow = mirrorTarget.transform;
        mirror.LookAt = mirrorTarget.transform;
        mirror.FollowOffset = InvasionTuning.Point(t.mirrorCameraOffset);
        mirror.Priority = CameraManager.DisabledPriority;
        mirrorObject.SetActive(false);
        controller.mirrorStartCam = mirror;

        // The attack camera frames the shop under attack and the invaders; it outranks the heli camera while on.
        var handlerObject = new GameObject("InvadeCameraHandler");
        handlerObject.transform.SetParent(parent, false);
        var handler = handlerObject.AddComponent<InvadeCameraHandler>();
        var smoothObject = new GameObject("InvadeCamTarget");
        smoothObject.transform.SetParent(parent, false);
        smoothObject.transform.position = clearing;
        // The attack camera follows this object, not the shop directly, so a change of target is a
        // glide and not a jump.
        var smooth = smoothObject.AddComponent<SmoothTargetFollower>();
        smooth.followSpeed = 2f;
        smoothObject.SetActive(false);
        var groupObject = new GameObject("InvadeTargetGroup");
        groupObject.transform.SetParent(parent, false);
        var group = groupObject.AddComponent<TargetGroup>();
        // Reserves the first slots for the invaders. They point at the group itself with weight
        // zero, so they do not pull the framing until filled. The smooth target must be added
        // after them: its index equals InvaderMembers.
        for (int i = 0; i < InvadeCameraHandler.InvaderMembers; i++)
            group.AddMember(groupObject.transform, 0f, 1f);
        group.AddMember(smoothObject.transform, 1f, t.shopCamera.radius);
        groupObject.SetActive(false);
        var camObject = new GameObject("InvadeCam");
        camObject.transform.SetParent(parent, false);
        var cam = camObject.AddComponent<VirtualCamera>();
        cam.Follow = smoothObject.transform;
        cam.LookAt = smoothObject.transform;
        cam.FollowOffset = InvasionTuning.Point(t.shopCamera.followOffset);
        // Unlike the other two cameras, this one already has its full priority and is held back by
        // its inactive object alone, so activating the object is enough to bring it in.
        cam.Priority = CameraManager.EnabledPriority + 1;
        camObject.SetActive(false);
        handler.cinemachineVirtualCamera = cam;
        handler.smoothTargetFollower = smooth;
        handler.cinemachineTargetGroup = group;
        controller.invadeCameraHandler = handler;
    }

    /// <summary>
    /// Sorting order 10 + 5 = 15 lays the bars over the HUD. Both start outside the screen, and the
    /// effect gets their images to move.
    /// </summary>
    private static MovieEffect MovieBars()
    {
        Canvas canvas = Level1Hud.Canvas("InvasionMovieBars", Level1Hud.HudSortingOrder + 5);
        var effect = canvas.gameObject.AddComponent<MovieEffect>();
        effect.top = Bar(canvas, "TopBar", 1f);
        effect.bottom = Bar(canvas, "BottomBar", 0f);
        return effect;
    }

    /// <summary>
    /// Makes a full-width black bar for one screen edge; anchorY is 1 for the top and 0 for the
    /// bottom. Anchors and pivot share that edge, so a y position of zero means fully in view.
    /// </summary>
    private static Image Bar(Canvas canvas, string name, float anchorY)
    {
        const float height = 150f;
        var go = new GameObject(name);
        go.transform.SetParent(canvas.transform, false);
        RectTransform rect = RectTransform.Of(go);
        rect.anchorMin = new Vector2(0f, anchorY);
        rect.anchorMax = new Vector2(1f, anchorY);
        rect.pivot = new Vector2(0.5f, anchorY);
        // The anchors span the whole width, so a width delta of zero matches the canvas at any
        // window size.
        rect.sizeDelta = new Vector2(0f, height);
        // Moves the bar outwards by its own height: the top one to +150 and the bottom one to
        // -150, just out of view.
        rect.anchoredPosition = new Vector2(0f, anchorY > 0.5f ? height : -height);
        var image = go.AddComponent<Image>();
        image.color = Color.black;
        image.raycastTarget = false;
        go.SetActive(false);
        return image;
    }

    // ---- shared shapes ---------------------------------------------------------------------------------

    private static GameObject Part(PrimitiveType type, string name, Transform parent, Vector3 localPosition, Vector3 scale, Color color)
    {
        // The primitive comes with a collider, which is removed so that decoration neither blocks
        // movement nor catches shots. Position and scale are local to the parent; callers that
        // need a rotation set it on the returned object.
        GameObject go = Primitives.Create(type, name);
        if (go.GetComponent<Collider>() is { } collider)
            EngineObject.Destroy(collider);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localScale = scale;
        Props.Tint(go, color);
        return go;
    }

    /// <summary>
    /// Creates a particle system that waits to be played. A looping effect emits ten times the
    /// given rate per second and a non-looping one ignores the rate; a burst fires at time zero
    /// when its count is above zero. Without a local position the effect sits at the parent's
    /// origin.
    /// </summary>
    private static ParticleSystem Effect(Transform parent, string name, Color color, int burst, float lifetime, float rate, bool loop, Vector3? local = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local ?? Vector3.Zero;
        var particles = go.AddComponent<ParticleSystem>();
        particles.main.loop = loop;
        particles.main.playOnAwake = false;
        // The lifetime serves twice, as the length of a cycle and as the life of a particle.
        particles.main.duration = lifetime;
        particles.main.startLifetime = lifetime;
        particles.main.startSpeed = 3f;
        particles.main.startSize = 0.6f;
        particles.main.startColor = color;
        // Particles stay where they were emitted, so the helicopter's dust trails behind it and
        // does not travel along.
        particles.main.simulationSpace = ParticleSystemSimulationSpace.World;
        particles.emission.rateOverTime = loop ? rate * 10f : 0f;
        if (burst > 0)
            particles.emission.SetBursts([new Burst(0f, burst)]);
        particles.shape.shapeType = ParticleSystemShapeType.Sphere;
        particles.shape.radius = 0.8f;
        return particles;
    }
}
