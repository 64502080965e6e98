/*
 * Builds a complete runner level from primitives in one call to Build. Registration and tags come
 * first, then the Level with its event channels, then the track, runner, obstacles, gates, coins,
 * finish and cameras, whose results are joined up near the end. Z runs along the track and y = 0
 * is the road surface. The before-success channel starts HighScoreRun, which turns the coins
 * gained into a score, carries the runner to that step and then calls the level's
 * OnLevelBeforeSuccess. Shape, ObstacleModel, Label and Listen are helpers shared by the build
 * steps.
 */
using System.Numerics;
using _Game.Scripts.LevelManagement;
using _Game.Scripts.Play;
using _Game.Scripts.Play.Collectibles;
using _Game.Scripts.Play.Doors;
using _Game.Scripts.Play.HighScore;
using _Game.Scripts.Play.Obstacles;
using _Game.Scripts.Play.ThirdPerson;
using _Game.Scripts.UI;
using Korvath.Engine;
using Korvath.Engine.Audio;
using Korvath.Engine.Cameras;
using Korvath.Engine.Feedback;
using Korvath.Engine.Haptics;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Events;

namespace Korvath.Content.Scenes;

/// <summary>
/// The template's runner level: a straight track over water with a start pad, a spinning bar, a sliding
/// block and a swinging hammer, two rows of math gates, coins along the lanes, the finish line and the
/// high-score steps behind it. The runner trails its swipe point under the track parent, which trails the
/// leader running forward once the level starts; a follower camera looks on from behind and above.
/// </summary>
public static class RunnerLevelScene
{
    /// <summary>
    /// The road runs from -4 to TrackLength + 4 = 100, which leaves room for the last score step,
    /// centred at 84 + 2 + 9 × 1.2 = 96.8. Lengthening the finish stretch means checking this sum
    /// again.
    /// </summary>
    public const float TrackLength = 96f;
    /// <summary>
    /// The stripes, the leader's limit, the finish line and the score steps follow this value.
    /// Obstacles, gates and coins stand at literal z positions and have to be moved by hand.
    /// </summary>
    public const float FinishZ = 84f;
    /// <summary>
    /// Road, rails, gates and tunnel scale with the width. The coin lanes at ±1.8, the slider's
    /// waypoints, the hammer's posts and the finish squares are literals fitted to a width of 6.
    /// </summary>
    public const float TrackWidth = 6f;
    public const float TunnelZ = 46f;
    public const string SurfClip = "Surf";

    private static readonly Color Road = new(0.42f, 0.44f, 0.5f, 1f);
    private static readonly Color Rail = new(0.95f, 0.6f, 0.25f, 1f);
    private static readonly Color Water = new(0.25f, 0.55f, 0.78f, 1f);
    private static readonly Color Danger = new(0.9f, 0.3f, 0.28f, 1f);
    private static readonly Color Coin = new(0.98f, 0.78f, 0.2f, 1f);

    public static void Build(SceneBuilder scene)
    {
        // These three calls come before anything below asks for a channel or assigns one of the
        // runner tags, so keep them at the top.
        TemplateScenes.EnsureRegistered();
        TemplateScenes.EnsureInitialize();
        RunnerTags.Ensure();
        RenderSettings.ambientLight = new Color(0.45f, 0.48f, 0.55f, 1f);

        GameObject sun = scene.Create("Directional Light");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        light.shadows = LightShadows.Soft;
        sun.transform.rotation = Quat.Euler(55f, -25f, 0f);

        var level = scene.Create<Level>("RunnerLevel");
        Transform root = level.transform;
        // The channels are looked up by name, and the listeners below use the same name constants.
        // Giving the level a channel under another name would leave those listeners waiting on one
        // it does not raise.
        level.levelEvents = new LevelEvents
        {
            onLevelLoad = TemplateScenes.Channel(TemplateScenes.OnLevelLoad),
            onLevelUnload = TemplateScenes.Channel(TemplateScenes.OnLevelUnload),
            onLevelStart = TemplateScenes.Channel(TemplateScenes.OnLevelStart),
            onLevelSuccess = TemplateScenes.Channel(TemplateScenes.OnLevelSuccess),
            onLevelBeforeSuccess = TemplateScenes.Channel(TemplateScenes.OnLevelBeforeSuccess),
            onLevelFail = TemplateScenes.Channel(TemplateScenes.OnLevelFail),
            onLevelBeforeFail = TemplateScenes.Channel(TemplateScenes.OnLevelBeforeFail),
            onLevelFinished = TemplateScenes.Channel(TemplateScenes.OnLevelFinished),
        };
        // ManagersScene gives the input manager its first-touch channel under this same name,
        // which is how a touch in one scene can start the level built in another.
        Listen(level, EventChannels.OnFirstTouch, l => l.OnFirstTouch());
        // Past the finish line the runner first runs up the score steps, then the level succeeds.
        var scoreRun = level.gameObject.AddComponent<HighScoreRun>();
        // Wired by hand because Listen can only target the Level, and this response must go to the
        // score run. Level.OnLevelBeforeSuccess is then called by HighScoreRun.Begin, not directly
        // from the channel.
        var beforeSuccess = level.gameObject.AddComponent<VoidEventListener>();
        beforeSuccess.GameEvent = TemplateScenes.Channel(TemplateScenes.OnLevelBeforeSuccess);
        beforeSuccess.EventResponse!.AddPersistentListener(scoreRun, (r, _) => r.Begin());
        Listen(level, TemplateScenes.OnLevelBeforeFail, l => l.OnLevelBeforeFail());

        BuildTrack(root);
        (Player player, RelativeFollower swipePoint, Transform trackParent) = BuildRunner(scene, root);
        // Sorting order 5 puts the world labels below the menu canvas, which uses 10.
        Canvas labels = UiParts.Canvas(scene, "LevelLabels", 5);
        RectTransform labelRoot = UiParts.Stretched(scene, "Labels", labels.transform);
        BuildObstacles(root);
        BuildGates(scene, root, labelRoot);
        BuildCoins(root);
        HighScorePlatform platform = BuildFinish(scene, root, labelRoot);
        BuildCamera(scene, trackParent, player);
        platform.virtualCam = ScoreCamera(scene);
        // HighScoreRun was added early so that the listener could point at it, but what it needs
        // comes from several build steps, so its fields are filled here. Without the level, Begin
        // does nothing; without any of the other three, it skips the run and finishes at once.
        scoreRun.level = level;
        scoreRun.platform = platform;
        scoreRun.trackParent = trackParent;
        scoreRun.player = player;
        BuildSurroundings(root, player);

        var swipe = root.gameObject.AddComponent<RunnerSwipeInput>();
        swipe.follower = swipePoint;
        root.gameObject.AddComponent<ObstacleManager>();
    }

    private static void BuildTrack(Transform root)
    {
        Shape(PrimitiveType.Cube, "Water", root, new Vector3(0f, -1.2f, TrackLength / 2f), new Vector3(80f, 0.4f, TrackLength + 80f), Water);
        // Half a metre thick and centred at -0.25, the road has its top at y = 0, the ground
        // height the other builders count from.
        Shape(PrimitiveType.Cube, "Road", root, new Vector3(0f, -0.25f, TrackLength / 2f), new Vector3(TrackWidth, 0.5f, TrackLength + 8f), Road);
        // A rail 0.4 wide, centred 0.2 beyond the road's half width, has its inner face flush with
        // the road edge at ±3.
        for (int side = -1; side <= 1; side += 2)
            Shape(PrimitiveType.Cube, side < 0 ? "RailLeft" : "RailRight", root, new Vector3(side * (TrackWidth / 2f + 0.2f), 0.1f, TrackLength / 2f), new Vector3(0.4f, 0.5f, TrackLength + 8f), Rail);
        // Lane stripes every 4 m, so the speed reads.
        for (float z = 2f; z < FinishZ; z += 4f)
            Shape(PrimitiveType.Cube, "Stripe", root, new Vector3(0f, 0.005f, z), new Vector3(0.15f, 0.02f, 1.6f), new Color(0.92f, 0.92f, 0.9f, 1f));
        Shape(PrimitiveType.Cube, "StartPad", root, new Vector3(0f, 0.01f, 0f), new Vector3(TrackWidth, 0.04f, 2f), new Color(0.3f, 0.7f, 0.4f, 1f));
        // Scenery islands with low-poly trees either side.
        for (int i = 0; i < 8; i++)
        {
            float z = 6f + i * 12f;
            // Even islands go left and odd ones right, at a distance cycling through 9, 10 and 11:
            // the first four stand at x = -9, 10, -11 and 9. With a 5 m wide base, the nearest
            // still ends 6.5 m from the centre line, clear of the rails.
            float x = (i % 2 == 0 ? -1f : 1f) * (9f + (i % 3));
            Shape(PrimitiveType.Cylinder, "Island", root, new Vector3(x, -0.9f, z), new Vector3(5f, 0.4f, 5f), new Color(0.42f, 0.66f, 0.35f, 1f));
            Shape(PrimitiveType.Cylinder, "Trunk", root, new Vector3(x, 0.2f, z), new Vector3(0.4f, 0.9f, 0.4f), new Color(0.5f, 0.34f, 0.2f, 1f));
            Shape(PrimitiveType.Sphere, "Crown", root, new Vector3(x, 1.8f, z), new Vector3(2f, 2.2f, 2f), new Color(0.22f, 0.55f, 0.3f, 1f));
        }
    }

    /// <summary>
    /// Creates the leader and the TrackParent as separate children of the level, with the swipe
    /// point and the player side by side under TrackParent. Moving TrackParent therefore carries
    /// both forward together, which HighScoreRun relies on for the run up the steps.
    /// </summary>
    private static (Player, RelativeFollower, Transform) BuildRunner(SceneBuilder scene, Transform root)
    {
        GameObject leader = scene.Create("Leader", root);
        // No field set here joins TrackParent to the leader; the tag is the leader's mark, so keep
        // it when changing this object.
        leader.tag = RunnerTags.Follower;
        // The limit is 84 + 4 = 88, beyond the far face of the finish trigger at 84.25. The runner
        // trails the leader, so a shorter limit could leave it standing before the line.
        leader.AddComponent<RunnerForwardMover>().trackLength = FinishZ + 4f;

        var trackParent = scene.Create<MoveParent>("TrackParent", root);
        var swipePoint = scene.Create<RelativeFollower>("RelativeFollower", trackParent.transform);

        var player = scene.Create<Player>("Player", trackParent.transform);
        player.relativeFollower = swipePoint.transform;
        player.tag = RunnerTags.Player;
        // The visible parts hang under Model, while the collider and body sit on the player object
        // itself, so the model can be animated without shifting what the runner hits.
        GameObject model = scene.Create("Model", player.transform);
        Transform body = Shape(PrimitiveType.Capsule, "Body", model.transform, new Vector3(0f, 0.9f, 0f), new Vector3(0.8f, 0.9f, 0.8f), new Color(0.24f, 0.43f, 0.9f, 1f));
        Shape(PrimitiveType.Sphere, "Head", model.transform, new Vector3(0f, 2.05f, 0f), new Vector3(0.6f), new Color(0.96f, 0.8f, 0.66f, 1f));
        Shape(PrimitiveType.Cube, "Backpack", model.transform, new Vector3(0f, 1.1f, -0.45f), new Vector3(0.55f, 0.6f, 0.3f), new Color(0.95f, 0.55f, 0.2f, 1f));
        _ = body;
        var collider = player.gameObject.AddComponent<BoxCollider>();
        collider.isTrigger = true;
        collider.center = new Vector3(0f, 1f, 0f);
        collider.size = new Vector3(0.8f, 2f, 0.8f);
        // Gates, coins and the finish have trigger colliders but no body of their own, so the
        // runner's body is the one that takes part in those contacts. It is kinematic because the
        // runner is moved through its transform, not by forces.
        var rb = player.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        return (player, swipePoint, trackParent.transform);
    }

    private static void BuildObstacles(Transform root)
    {
        // A bar spinning about the vertical axis across the middle of the track.
        Obstacle spinner = ObstacleRoot(root, "Spinner", new Vector3(0f, 0f, 20f), Obstacle.Type.Rotating);
        Shape(PrimitiveType.Cylinder, "Hub", spinner.transform, new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 0.5f, 0.6f), Rail);
        // The model is the bar alone, so the hub beside it stays still. The bar reaches 2.3 m from
        // the centre, which leaves 0.7 m of road at either edge when it lies straight across.
        spinner.model = ObstacleModel(spinner.transform, "Bar", new Vector3(0f, 0.8f, 0f), new Vector3(4.6f, 0.35f, 0.35f));
        spinner.speed = 2f;
        spinner.rotating.angles = Obstacle.Rotating.Angles.Y;

        // A block sliding from lane to lane.
        Obstacle slider = ObstacleRoot(root, "Slider", new Vector3(0f, 0f, 40f), Obstacle.Type.Moving);
        slider.model = ObstacleModel(slider.transform, "Block", new Vector3(-1.8f, 0.6f, 0f), new Vector3(1.4f, 1.2f, 1.2f));
        // The first waypoint repeats the position the block is built at, so it does not jump when
        // it starts to move. Change both together.
        slider.moving.waypoints = [new Vector3(-1.8f, 0.6f, 0f), new Vector3(1.8f, 0.6f, 0f)];
        slider.speed = 1.2f;
        slider.easeType = Ease.InOutSine;

        // A hammer swinging over the track from a gantry.
        Obstacle hammer = ObstacleRoot(root, "Hammer", new Vector3(0f, 0f, 56f), Obstacle.Type.Oscillation);
        for (int side = -1; side <= 1; side += 2)
            Shape(PrimitiveType.Cube, "Post", hammer.transform, new Vector3(side * 3.2f, 2f, 0f), new Vector3(0.35f, 4f, 0.35f), Rail);
        Shape(PrimitiveType.Cube, "Beam", hammer.transform, new Vector3(0f, 4f, 0f), new Vector3(6.8f, 0.35f, 0.35f), Rail);
        GameObject pivot = new("Pivot");
        pivot.transform.SetParent(hammer.transform, false);
        pivot.transform.localPosition = new Vector3(0f, 4f, 0f);
        Shape(PrimitiveType.Cylinder, "Arm", pivot.transform, new Vector3(0f, -1.5f, 0f), new Vector3(0.15f, 1.5f, 0.15f), Rail);
        Transform head = ObstacleModel(pivot.transform, "Head", new Vector3(0f, -3.1f, 0f), new Vector3(1.6f, 0.8f, 0.8f));
        _ = head;
        // The pivot is the moving part, not the head, so arm and head swing as one about the beam
        // at a height of 4. The head hangs 3.1 below: upright it is 0.9 above the road, and at 55
        // degrees it is about 2.5 m off the vertical and 2.2 m up.
        hammer.model = pivot.transform;
        hammer.speed = 0.6f;
        hammer.oscillation.firstAngle = -55f;
        hammer.oscillation.lastAngle = 55f;

        // Two fixed crates narrowing the lanes before the finish.
        ObstacleModel(root, "Crate", new Vector3(-2f, 0.5f, 70f), new Vector3(1.2f, 1f, 1.2f));
        // The crates are bare obstacle models with no Obstacle component, so they stay still. They
        // cover x from -2.6 to -1.4 and from 1.4 to 2.6, which leaves the middle lane open.
        ObstacleModel(root, "Crate", new Vector3(2f, 0.5f, 74f), new Vector3(1.2f, 1f, 1.2f));
    }

    private static Obstacle ObstacleRoot(Transform root, string name, Vector3 position, Obstacle.Type type)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root, false);
        go.transform.localPosition = position;
        var obstacle = go.AddComponent<Obstacle>();
        obstacle.type = type;
        return obstacle;
    }

    /// <summary>
    /// Makes the part that hurts the runner. Tag and collider sit on the shape itself and so follow
    /// it when it, or the pivot above it, is moved. The collider is left solid, as the runner's own
    /// collider is already a trigger.
    /// </summary>
    private static Transform ObstacleModel(Transform parent, string name, Vector3 position, Vector3 scale)
    {
        Transform model = Shape(PrimitiveType.Cube, name, parent, position, scale, Danger);
        model.gameObject.tag = RunnerTags.Obstacle;
        model.gameObject.AddComponent<BoxCollider>();
        return model;
    }

    private static void BuildGates(SceneBuilder scene, Transform root, RectTransform labels)
    {
        // Gates are listed from left to right, so in both rows the helpful gate stands on the
        // left.
        GateRow(scene, root, labels, 30f, (DoorType.Positive, OperationType.Add, 5f, "BONUS"), (DoorType.Negative, OperationType.Subtract, 2f, "TOLL"));
        GateRow(scene, root, labels, 64f, (DoorType.Positive, OperationType.Multiply, 2f, "DOUBLE"), (DoorType.Negative, OperationType.Divide, 2f, "HALF"));
    }

    /// <summary>
    /// Splits the road evenly among the gates: two gates are 3 m wide each, centred at x = -1.5 and
    /// 1.5. Doors are built in a first pass and introduced to their neighbours in a second.
    /// </summary>
    private static void GateRow(SceneBuilder scene, Transform root, RectTransform labels, float z, params (DoorType Type, OperationType Op, float Factor, string Title)[] gates)
    {
        // The three materials are made once per row and shared by its doors. Their alpha of 0.55
        // is meant to let the track show through the pane.
        var positive = new Material(Primitives.DefaultMaterial) { color = new Color(0.25f, 0.75f, 0.95f, 0.55f) };
        var negative = new Material(Primitives.DefaultMaterial) { color = new Color(0.95f, 0.35f, 0.35f, 0.55f) };
        var neutral = new Material(Primitives.DefaultMaterial) { color = new Color(0.8f, 0.8f, 0.8f, 0.55f) };
        var row = new Door[gates.Length];
        float width = TrackWidth / gates.Length;
        for (int i = 0; i < gates.Length; i++)
        {
            float x = -TrackWidth / 2f + width * (i + 0.5f);
            var go = new GameObject("Gate" + gates[i].Title);
            go.transform.SetParent(root, false);
            go.transform.localPosition = new Vector3(x, 0f, z);
            var door = go.AddComponent<Door>();
            door.doorItem = new DoorItem { type = gates[i].Type, operation = gates[i].Op, factor = gates[i].Factor, title = gates[i].Title };
            // The pane takes its colour from the gate's materials, so it carries no tint of its own.
            GameObject paneObject = Primitives.Create(PrimitiveType.Cube, "Pane");
            Transform pane = paneObject.transform;
            pane.SetParent(go.transform, false);
            pane.localPosition = new Vector3(0f, 1.1f, 0f);
            pane.localScale = new Vector3(width - 0.3f, 2.2f, 0.1f);
            door.objRenderer = pane.GetComponent<MeshRenderer>();
            door.positiveMaterial = positive;
            door.negativeMaterial = negative;
            door.neutralMaterial = neutral;
            for (int side = -1; side <= 1; side += 2)
                Shape(PrimitiveType.Cube, "Post", go.transform, new Vector3(side * (width / 2f - 0.1f), 1.2f, 0f), new Vector3(0.15f, 2.4f, 0.15f), Rail);
            var trigger = go.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.center = new Vector3(0f, 1.1f, 0f);
            // The trigger is a little narrower than the gate, so two neighbours cover -2.9 to -0.1
            // and 0.1 to 2.9. A runner 0.8 m wide at x = 0 overlaps both, and neighbourDoors is
            // what tells each door about the other.
            trigger.size = new Vector3(width - 0.2f, 2.2f, 0.4f);
            // Both texts are created empty here; the gate's title only names the label objects.
            door.operationText = Label(scene, labels, "Operation" + gates[i].Title, go.transform, new Vector3(0f, 1.5f, 0f), 64f);
            door.titleText = Label(scene, labels, "Title" + gates[i].Title, go.transform, new Vector3(0f, 0.8f, 0f), 30f);
            row[i] = door;
        }
        // This needs a second pass because a door's neighbours include ones built after it. In a
        // row of two each gets the other, and a single gate gets an empty list.
        for (int i = 0; i < row.Length; i++)
        {
            var neighbours = new List<Door>();
            for (int j = 0; j < row.Length; j++)
            {
                if (j != i)
                    neighbours.Add(row[j]);
            }
            row[i].neighbourDoors = [.. neighbours];
        }
    }

    private static void BuildCoins(Transform root)
    {
        float[] lanes = [-1.8f, 0f, 1.8f];
        for (int i = 0; i < 18; i++)
        {
            float z = 8f + i * 4f;
            // Leaves out the coins that would stand in the spinner (z = 20) and under the hammer
            // (z = 56), so 16 of the 18 are made. The index still advances, so the lane pattern is
            // not shifted by the gaps.
            if (z is > 17f and < 23f or > 52f and < 60f)
                continue;
            // Integer division keeps three coins in a row in one lane: indexes 0 to 2 use -1.8, 3
            // to 5 use 0, 6 to 8 use 1.8, and 9 starts again at -1.8.
            float x = lanes[(i / 3) % lanes.Length];
            Transform coin = Shape(PrimitiveType.Cylinder, "Coin", root, new Vector3(x, 0.7f, z), new Vector3(0.6f, 0.06f, 0.6f), Coin);
            // A cylinder lies with its flat faces up and down; a quarter turn about x stands the
            // coin up to face the runner.
            coin.localRotation = Quat.Euler(90f, 0f, 0f);
            var collectible = coin.gameObject.AddComponent<Collectible>();
            collectible.valueOfCollectible = 1;
            var trigger = coin.gameObject.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            trigger.radius = 0.6f;
        }
    }

    private static HighScorePlatform BuildFinish(SceneBuilder scene, Transform root, RectTransform labels)
    {
        var finish = new GameObject("FinishLine");
        finish.transform.SetParent(root, false);
        finish.transform.localPosition = new Vector3(0f, 0f, FinishZ);
        // The tag marks this object as the finish, and its trigger spans the full road so the
        // runner cannot pass beside it.
        finish.tag = RunnerTags.Finish;
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1f, 0f);
        trigger.size = new Vector3(TrackWidth, 2f, 0.5f);
        // Eight squares of 0.75 fill the 6 m road exactly, with centres from -2.625 to 2.625.
        // Another track width needs another count or size.
        for (int i = 0; i < 8; i++)
            Shape(PrimitiveType.Cube, "Check", finish.transform, new Vector3(-TrackWidth / 2f + 0.375f + i * 0.75f, 0.01f, 0f), new Vector3(0.75f, 0.03f, 0.75f), i % 2 == 0 ? Color.white : new Color(0.1f, 0.1f, 0.12f, 1f));
        for (int side = -1; side <= 1; side += 2)
            Shape(PrimitiveType.Cube, "FlagPost", finish.transform, new Vector3(side * (TrackWidth / 2f + 0.3f), 1.6f, 0f), new Vector3(0.2f, 3.2f, 0.2f), Color.white);
        Shape(PrimitiveType.Cube, "Banner", finish.transform, new Vector3(0f, 3.1f, 0f), new Vector3(TrackWidth + 0.8f, 0.6f, 0.1f), new Color(0.96f, 0.74f, 0.25f, 1f));

        var platform = new GameObject("HighScorePlatform").AddComponent<HighScorePlatform>();
        platform.transform.SetParent(root, false);
        platform.transform.localPosition = new Vector3(0f, 0f, FinishZ + 2f);
        // These bounds match the loop below, which adds the blocks in rising order, so the block
        // for score s sits at index s - 1. Change the bounds, the loop and the divisor 9 together.
        platform.minScore = 1;
        platform.maxScore = 10;
        for (int s = 1; s <= 10; s++)
        {
            var block = new GameObject("Block" + s).AddComponent<HighScoreBlock>();
            block.transform.SetParent(platform.transform, false);
            block.transform.localPosition = new Vector3(0f, 0f, (s - 1) * 1.2f);
            // Runs from 0 on the first step to 1 on the tenth, so the colour goes from (0.3, 0.75,
            // 0.9) to (0.9, 0.35, 0.3).
            float t = (s - 1) / 9f;
            block.color = new Color(0.3f + 0.6f * t, 0.75f - 0.4f * t, 0.9f - 0.6f * t, 1f);
            // Centre and height grow together so that the underside stays at -0.05 while the top
            // rises by 0.16 per step: 0.21 for score 1 and 1.65 for score 10.
            block.leftBox = Shape(PrimitiveType.Cube, "Left", block.transform, new Vector3(-1.5f, s * 0.08f, 0f), new Vector3(2.9f, 0.1f + s * 0.16f, 1.1f), Color.white).GetComponent<MeshRenderer>();
            block.rightBox = Shape(PrimitiveType.Cube, "Right", block.transform, new Vector3(1.5f, s * 0.08f, 0f), new Vector3(2.9f, 0.1f + s * 0.16f, 1.1f), Color.white).GetComponent<MeshRenderer>();
            // Labels go on steps 1, 4, 7 and 10; the others have no leftText. The label floats
            // 0.25 above the step's top.
            if (s % 3 == 1 || s == 10)
                block.leftText = Label(scene, labels, "Score" + s, block.transform, new Vector3(0f, 0.3f + s * 0.16f, 0f), 36f);
            block.SetScore(s);
            // Running onto a step gives a light tap.
            var step = block.gameObject.AddComponent<BoxCollider>();
            step.isTrigger = true;
            step.center = new Vector3(0f, 1f, 0f);
            step.size = new Vector3(5.8f, 2f, 1.1f);
            var feedbacks = block.gameObject.AddComponent<FeedbackPlayer>();
            feedbacks.feedbacks.Add(new HapticFeedback { preset = HapticPreset.LightImpact });
            block.feedbacks = feedbacks;
            platform.blocks.Add(block);
        }
        return platform;
    }

    /// <summary>The score steps' camera, at rest under the follower camera until the run up the steps.</summary>
    private static VirtualCamera ScoreCamera(SceneBuilder scene)
    {
        // No Follow or LookAt target is set here. The platform holds this camera and is given the
        // runner's transform when StartAction is called.
        GameObject go = scene.Create("HighScoreCam");
        var camera = go.AddComponent<VirtualCamera>();
        camera.FollowOffset = new Vector3(6f, 6f, -8f);
        camera.TrackedObjectOffset = new Vector3(0f, 1f, 2f);
        camera.FieldOfView = 60f;
        camera.Priority = 0;
        return camera;
    }

    /// <summary>
    /// The run up the score steps: the coins the run collected are the score; the platform's camera takes over, the
    /// runner moves onto the step of that score and then the level succeeds.
    /// </summary>
    public sealed class HighScoreRun : Behaviour
    {
        public Level? level;
        public HighScorePlatform? platform;
        public Transform? trackParent;
        public Player? player;
        /// <summary>
        /// Coins held when the level started, subtracted later so that earlier coins do not count
        /// towards this run.
        /// </summary>
        private int _coinsAtStart;
        /// <summary>
        /// Set on the first accepted Begin and never cleared, so a repeated before-success event
        /// cannot start a second run or finish the level twice.
        /// </summary>
        private bool _running;

        /// <summary>The score of the run and the step it landed on, once it has begun.</summary>
        public int Score { get; private set; }

        /// <summary>
        /// Stays null when a reference is missing or the platform returns no block.
        /// </summary>
        public HighScoreBlock? Landed { get; private set; }

        protected override void Start() => _coinsAtStart = CollectibleManager.Instance?.GetCollectibleType1Amount() ?? 0;

        /// <summary>
        /// Starts the run up the steps. Once past the guard, each path leads to
        /// level.OnLevelBeforeSuccess: at once when there is nowhere to run, otherwise when the
        /// tween completes. A new early return must make that call too, or the level would not
        /// finish.
        /// </summary>
        public void Begin()
        {
            if (_running || level == null)
                return;
            _running = true;
            // With 12 coins at the start and 19 now, the score is 7. No gain, or a net loss, still
            // gives 1, the platform's lowest score. Nothing caps it here, so it can exceed the
            // platform's maximum of 10, and the platform decides which step that means.
            Score = Math.Max(1, (CollectibleManager.Instance?.GetCollectibleType1Amount() ?? 0) - _coinsAtStart);
            if (platform == null || trackParent == null || player == null)
            {
                level.OnLevelBeforeSuccess();
                return;
            }
            (HighScoreBlock? block, float duration) = platform.CalculateDestinationExact(player.transform.position, Score);
            Landed = block;
            platform.StartAction(player.transform, Score);
            // A zero or negative duration means there is no distance left to animate, so the level
            // finishes straight away.
            if (block == null || duration <= 0f)
            {
                level.OnLevelBeforeSuccess();
                return;
            }
            // Only z changes, so the parent keeps its height and side position. For score 4 the
            // target is 86 + 3 × 1.2 = 89.6. TrackParent is moved instead of the player so that
            // the swipe point comes along and the two do not drift apart.
            Vector3 to = trackParent.position with { Z = block.transform.position.Z };
            Level finishing = level;
            trackParent.TweenMove(to, duration).SetEase(Ease.OutQuad).OnComplete(finishing.OnLevelBeforeSuccess);
        }
    }

    private static void BuildCamera(SceneBuilder scene, Transform trackParent, Player player)
    {
        GameObject cameraObject = scene.Create("Main Camera");
        cameraObject.tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.62f, 0.82f, 0.95f, 1f);
        cameraObject.AddComponent<AudioListener>();
        // The brain sits on the real camera, while the virtual cameras only describe a view. That
        // is why the offsets are set on FollowerCam and not on Main Camera.
        var brain = cameraObject.AddComponent<CameraBrain>();

        GameObject follow = scene.Create("FollowerCam");
        follow.tag = RunnerTags.FollowerCam;
        var virtualCamera = follow.AddComponent<VirtualCamera>();
        virtualCamera.Follow = player.transform;
        virtualCamera.LookAt = player.transform;
        virtualCamera.FollowOffset = new Vector3(0f, 8.5f, -10f);
        // The view aims 9 m ahead of the runner, which keeps the coming obstacles in sight and the
        // runner in the lower part of the picture.
        virtualCamera.TrackedObjectOffset = new Vector3(0f, 0f, 9f);
        virtualCamera.FieldOfView = 60f;
        follow.AddComponent<RunnerCameraShake>();
        // The small trigger and kinematic body give the camera a physical presence, so that the
        // tunnel's fade volume can notice it entering and leaving.
        var lens = follow.AddComponent<SphereCollider>();
        lens.isTrigger = true;
        lens.radius = 0.5f;
        var lensBody = follow.AddComponent<Rigidbody>();
        lensBody.isKinematic = true;
        lensBody.useGravity = false;
        _ = trackParent;

        var changer = scene.Create<CameraChanger>(nameof(CameraChanger));
        changer.brain = brain;
        // The changer knows only the follower camera. The score camera is left out because it is
        // reached through the platform.
        changer.cameras = [new CamItem { type = CamType.Follower, cam = virtualCamera }];
    }

    /// <summary>
    /// What rides and stands around the run: the runner's shadow and the glow at its feet follow it, a tunnel
    /// fades while the camera passes through it, crabs watch from the banks, and the sea is heard along the track.
    /// </summary>
    private static void BuildSurroundings(Transform root, Player player)
    {
        // Shadow and glow are children of the level, not of the player, and start at its origin;
        // their follower components place them.
        Transform shadow = Shape(PrimitiveType.Cylinder, "RunnerShadow", root, Vector3.Zero, new Vector3(1.1f, 0.01f, 1.1f), new Color(0.12f, 0.13f, 0.16f, 1f));
        shadow.gameObject.AddComponent<TopViewFollower>(); // finds the level's runner itself
        Transform glow = Shape(PrimitiveType.Cylinder, "RunnerGlow", root, Vector3.Zero, new Vector3(0.5f, 0.012f, 0.5f), new Color(0.98f, 0.85f, 0.4f, 1f));
        glow.gameObject.AddComponent<PlayerFollower>().player = player.transform;

        // A tunnel the follower camera runs through: it fades to let the runner be seen.
        var tunnel = new GameObject("Tunnel");
        tunnel.transform.SetParent(root, false);
        tunnel.transform.localPosition = new Vector3(0f, 0f, TunnelZ);
        for (int side = -1; side <= 1; side += 2)
            Shape(PrimitiveType.Cube, "Wall", tunnel.transform, new Vector3(side * (TrackWidth / 2f + 0.6f), 3f, 0f), new Vector3(0.8f, 6f, 8f), new Color(0.55f, 0.5f, 0.62f, 1f));
        Shape(PrimitiveType.Cube, "Roof", tunnel.transform, new Vector3(0f, 6.3f, 0f), new Vector3(TrackWidth + 2f, 0.6f, 8f), new Color(0.48f, 0.43f, 0.55f, 1f));
        var fade = tunnel.AddComponent<BoxCollider>();
        fade.isTrigger = true;
        // The volume reaches from y = 1 to 13 and from z = 33 to 55, high enough for the camera at
        // 8.5. As the camera trails by 10 m, it enters when the runner is near z = 43, just inside
        // the tunnel mouth at 42.
        fade.center = new Vector3(0f, 7f, -2f);
        fade.size = new Vector3(TrackWidth + 4f, 12f, 22f);
        tunnel.AddComponent<Fader>();

        // Crabs on the banks: the level's enemies, carrying their channels.
        for (int i = 0; i < 4; i++)
        {
            var crab = new GameObject("Crab" + i);
            crab.transform.SetParent(root, false);
            // Crabs alternate left and right, 1.6 m beyond the road edge, at z = 14, 31, 48 and
            // 65.
            crab.transform.localPosition = new Vector3((i % 2 == 0 ? -1f : 1f) * (TrackWidth / 2f + 1.6f), 0f, 14f + i * 17f);
            crab.AddComponent<EnemyRunner>();
            Shape(PrimitiveType.Sphere, "Shell", crab.transform, new Vector3(0f, 0.35f, 0f), new Vector3(1f, 0.5f, 0.8f), Danger);
            for (int claw = -1; claw <= 1; claw += 2)
                Shape(PrimitiveType.Sphere, "Claw", crab.transform, new Vector3(claw * 0.6f, 0.5f, 0.35f), new Vector3(0.3f, 0.25f, 0.3f), Danger);
        }

        // The sea along the track.
        for (int i = 0; i < 3; i++)
        {
            var surf = new GameObject("Surf" + i);
            surf.transform.SetParent(root, false);
            surf.transform.localPosition = new Vector3(i == 1 ? 8f : -8f, 0f, 10f + i * 30f);
            var sound = surf.AddComponent<AudioSourceController>();
            // Uses the clip already known by this name, or creates one, so the level can be built
            // without a ready-made surf sound.
            sound.audioClip = AudioClip.Get(SurfClip) ?? AudioClip.Create(SurfClip, 3f);
            sound.minDistance = 2f;
            sound.maxDistance = 16f;
            surf.AddComponent<SoundSwitchFollower>().source = sound;
        }
    }

    /// <summary>
    /// The text lives on the shared canvas, not under its anchor; WorldLabel ties it to the
    /// anchor's position plus the offset. The box height follows the font, so size 64 gets 89.6
    /// units.
    /// </summary>
    private static Text Label(SceneBuilder scene, RectTransform labels, string name, Transform anchor, Vector3 offset, float fontSize)
    {
        Text text = UiParts.Label(scene, name, labels.transform, new Vector2(0.5f), new Vector2(320f, fontSize * 1.4f), fontSize, string.Empty);
        text.bold = true;
        text.color = Color.white;
        var pin = text.gameObject.AddComponent<WorldLabel>();
        pin.anchor = anchor;
        pin.offset = offset;
        pin.maxDistance = 45f;
        return text;
    }

    /// <summary>
    /// Adds a fresh listener component per call, so one Level can listen to several channels. The
    /// response passes a second argument, which is dropped because the Level methods used here take
    /// none.
    /// </summary>
    private static void Listen(Level level, string channel, Action<Level> call)
    {
        var listener = level.gameObject.AddComponent<VoidEventListener>();
        listener.GameEvent = TemplateScenes.Channel(channel);
        listener.EventResponse!.AddPersistentListener(level, (l, _) => call(l));
    }

    /// <summary>
    /// Makes a tinted primitive in the parent's frame. The property block colours this renderer
    /// alone and leaves the shared material untouched. Callers add whatever collider, tag or
    /// behaviour they need to the returned transform.
    /// </summary>
    private static Transform Shape(PrimitiveType type, string name, Transform parent, Vector3 position, Vector3 scale, Color color)
    {
        GameObject go = Primitives.Create(type, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", color);
        go.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        return go.transform;
    }
}
