using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.DropZones;
using _Game.Scripts.Scripts_Korvath.Tutorial;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using static Korvath.Content.Scenes.Props;

namespace Korvath.Content.Scenes;

/// <summary>
/// What grows and lies around the base, and the ground it stands on: trees that give wood and rocks that give
/// stone (both grow back), the paths between the zones, the sea and the beach at the south shore, the fences
/// round the base, blob shadows under the props; then the last wiring that needs every other builder done:
/// the boss tutorial's stage doors and boat, and the developer's start spot. Tuning: "Base/Base" (nature).
/// </summary>
public static class Level1Nature
{
    /// <summary>Names a scene object the player starts at (for screenshots): "Zone stage1_door", "BossRoom mini_gun_boss", "Boat"...
    /// With ",war" after the name the player starts in the war stance (fights at once).</summary>
    public const string StartAtVariable = "KORVATH_START_AT";

    public const string TreeName = "Tree";
    public const string RockName = "Rock";

    public static readonly Color PathColor = new(0.72f, 0.62f, 0.44f, 1f);
    private static readonly Color Trunk = new(0.45f, 0.3f, 0.18f, 1f);
    private static readonly Color Leaves = new(0.22f, 0.55f, 0.25f, 1f);
    private static readonly Color LeavesDark = new(0.16f, 0.42f, 0.2f, 1f);
    private static readonly Color Stone = new(0.55f, 0.55f, 0.58f, 1f);
    private static readonly Color StoneDark = new(0.42f, 0.42f, 0.46f, 1f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.28f);
    private static readonly Color Water = new(0.18f, 0.45f, 0.72f, 1f);
    private static readonly Color Foam = new(0.85f, 0.92f, 0.95f, 1f);
    private static readonly Color Sand = new(0.86f, 0.79f, 0.58f, 1f);
    private static readonly Color Fence = new(0.6f, 0.42f, 0.25f, 1f);

    public static void Build(Level1Layout layout)
    {
        SceneBuilder scene = layout.Scene;
        NatureTuning t = BaseTuning.Load().nature;
        GameObject root = scene.Create("Nature");

        CurrencyItem wood = WalletItem(scene, CurrencyTypes.Wood);
        CurrencyItem stone = WalletItem(scene, CurrencyTypes.Stone);
        Level1Economy.EarningRates(scene, t, wood, stone);
        for (int i = 0; i < t.trees.Count; i++)
            Tree(layout, root.transform, BaseTuning.Point(t.trees[i]), t, wood, i);
        for (int i = 0; i < t.rocks.Count; i++)
            Rock(layout, root.transform, BaseTuning.Point(t.rocks[i]), t, stone, i);
        for (int i = 0; i < t.paths.Count; i++)
            Path(root.transform, t.paths[i], i);
        Shore(layout, root.transform, t);
        for (int i = 0; i < t.fences.Count; i++)
            FenceLine(layout, root.transform, t.fences[i], i);
        StartMarker(scene);
        WireTutorial(scene);
        StartAt(scene, layout.Player);
    }

    // ---- resources ---------------------------------------------------------------------------------------

    // A tree in three phases (full, cut crown, stump), chopped for wood; it grows back after a while.
    private static void Tree(Level1Layout layout, Transform parent, Vector3 at, NatureTuning t, CurrencyItem wood, int index)
    {
        float scale = 0.9f + (index * 37 % 5) * 0.06f;
        GameObject go = Group(parent, TreeName, at);
        go.layer = Math.Max(0, LayerMask.NameToLayer("Breakable"));
        var collider = go.AddComponent<BoxCollider>();
        collider.center = new Vector3(0f, 1f, 0f);
        collider.size = new Vector3(0.9f, 2f, 0.9f);
        BlobShadow(go.transform, 2.2f * scale);
        GameObject phases = Group(go.transform, "Phases", at);
        GameObject full = Group(phases.transform, "Full", at);
        Props.Shape(PrimitiveType.Cylinder, "Trunk", full.transform, new Vector3(0f, 0.9f, 0f), new Vector3(0.45f, 0.9f, 0.45f) * scale, Trunk);
        GameObject crown = Props.Shape(PrimitiveType.Sphere, "Crown", full.transform, new Vector3(0f, 2.4f * scale, 0f), new Vector3(1.9f) * scale, index % 2 == 0 ? Leaves : LeavesDark);
        GameObject crownTop = Props.Shape(PrimitiveType.Sphere, "CrownTop", full.transform, new Vector3(0.2f, 3.2f * scale, 0.1f), new Vector3(1.1f) * scale, Leaves);
        SeeThroughCrown(full, crown, crownTop);
        GameObject cut = Group(phases.transform, "Cut", at);
        Props.Shape(PrimitiveType.Cylinder, "Trunk", cut.transform, new Vector3(0f, 0.6f, 0f), new Vector3(0.45f, 0.6f, 0.45f) * scale, Trunk);
        SeeThroughCrown(cut, Props.Shape(PrimitiveType.Sphere, "Crown", cut.transform, new Vector3(0f, 1.5f, 0f), new Vector3(1.1f) * scale, LeavesDark));
        cut.SetActive(false);
        GameObject stump = Group(phases.transform, "Stump", at);
        Props.Shape(PrimitiveType.Cylinder, "Stump", stump.transform, new Vector3(0f, 0.15f, 0f), new Vector3(0.55f, 0.15f, 0.55f), Trunk);
        stump.SetActive(false);
        Resource(layout.Scene, go, phases.transform, [full, cut, stump], t.treeHealth, t.treeLoot, t.treeRegrowSeconds, wood, TreeTagHeight * scale);
        layout.AddObstacle(new Bounds(at + new Vector3(0f, 1f, 0f), new Vector3(0.9f, 2f, 0.9f)));
    }

    /// <summary>Lets the camera see through the crown of <paramref name="phase"/> (shown with that phase) while it hides the player.</summary>
    internal static FadingCrown SeeThroughCrown(GameObject phase, params GameObject[] leaves)
    {
        var crown = phase.AddComponent<FadingCrown>();
        for (int i = 0; i < leaves.Length; i++)
            if (leaves[i].GetComponent<MeshRenderer>() is { } renderer)
                crown.renderers.Add(renderer);
        return crown;
    }

    // A rock in three phases (whole, split, rubble), broken for stone; it grows back after a while.
    private static void Rock(Level1Layout layout, Transform parent, Vector3 at, NatureTuning t, CurrencyItem stone, int index)
    {
        float scale = 0.9f + (index * 53 % 4) * 0.08f;
        GameObject go = Group(parent, RockName, at);
        go.layer = Math.Max(0, LayerMask.NameToLayer("Breakable"));
        var collider = go.AddComponent<BoxCollider>();
        collider.center = new Vector3(0f, 0.6f, 0f);
        collider.size = new Vector3(1.4f, 1.2f, 1.4f);
        BlobShadow(go.transform, 1.9f * scale);
        GameObject phases = Group(go.transform, "Phases", at);
        GameObject whole = Group(phases.transform, "Whole", at);
        Props.Shape(PrimitiveType.Sphere, "Boulder", whole.transform, new Vector3(0f, 0.55f, 0f), new Vector3(1.5f, 1.1f, 1.3f) * scale, Stone);
        Props.Shape(PrimitiveType.Sphere, "Side", whole.transform, new Vector3(0.55f, 0.3f, 0.35f), new Vector3(0.7f, 0.55f, 0.6f) * scale, StoneDark);
        GameObject split = Group(phases.transform, "Split", at);
        Props.Shape(PrimitiveType.Sphere, "HalfA", split.transform, new Vector3(-0.35f, 0.35f, 0f), new Vector3(0.8f, 0.7f, 0.9f) * scale, Stone);
        Props.Shape(PrimitiveType.Sphere, "HalfB", split.transform, new Vector3(0.4f, 0.3f, 0.1f), new Vector3(0.7f, 0.6f, 0.8f) * scale, StoneDark);
        split.SetActive(false);
        GameObject rubble = Group(phases.transform, "Rubble", at);
        for (int k = 0; k < 3; k++)
            Props.Shape(PrimitiveType.Sphere, "Pebble" + k, rubble.transform, new Vector3(-0.4f + k * 0.4f, 0.12f, (k % 2) * 0.3f - 0.15f), new Vector3(0.35f, 0.25f, 0.35f), StoneDark);
        rubble.SetActive(false);
        Resource(layout.Scene, go, phases.transform, [whole, split, rubble], t.rockHealth, t.rockLoot, t.rockRegrowSeconds, stone, RockTagHeight * scale);
        layout.AddObstacle(new Bounds(at + new Vector3(0f, 0.6f, 0f), new Vector3(1.4f, 1.2f, 1.4f)));
    }

    private static void Resource(SceneBuilder scene, GameObject go, Transform phaseParent, GameObject[] phases, int health, int loot, float regrowSeconds, CurrencyItem item, float tagHeight)
    {
        // The root's box is what blades hit and what blocks; the phases' shapes are only looks.
        for (int i = 0; i < phases.Length; i++)
        {
            foreach (Collider collider in phases[i].GetComponentsInChildren<Collider>(true))
                EngineObject.Destroy(collider);
        }
        var healthController = go.AddComponent<BreakableHealthController>();
        healthController.health = Math.Max(1, health);
        var popper = go.AddComponent<LootPopper>();
        popper.lootPopPosition = go.transform;
        popper.circlePoint = go.transform;
        popper.popRadius = 1.8f;
        var breakable = go.AddComponent<BreakableBuilding>();
        breakable.phaseParent = phaseParent;
        breakable.phases = [.. Array.ConvertAll(phases, p => new BuildingPhase { parent = p })];
        breakable.healthController = healthController;
        breakable.lootPopper = popper;
        breakable.breakableBuildingItem = new BreakableBuildingItem { resettingDuration = Math.Max(1f, regrowSeconds), currencyItem = item };
        breakable.SetLootCount(Math.Max(1, loot));
        breakable.currencyBar = LootTag(scene, go.transform, tagHeight);
    }

    /// <summary>Height over a tree's and a rock's foot (times its size) of the tag that shows what a full break gives.</summary>
    public const float TreeTagHeight = 4.2f, RockTagHeight = 2.2f;

    /// <summary>Camera distance within which a resource's loot tag shows.</summary>
    public const float LootTagDistance = 24f;

    // What one full break gives (the currency's icon and the amount), floating over the resource on the
    // floating canvas while the camera is near it.
    private static _Game.Scripts.Scripts_Korvath.UI.CurrencyBar LootTag(SceneBuilder scene, Transform resource, float height)
    {
        Transform canvas = (FindRoot(scene, Level1Base.CountersCanvasName) ?? scene.Create(Level1Base.CountersCanvasName)).transform;
        RectTransform tag = UiParts.Box(scene, "LootTag " + resource.name, canvas, new Vector2(0.5f), new Vector2(120f, 56f));
        var follower = tag.gameObject.AddComponent<ZoneCounterFollower>();
        follower.anchor = resource;
        follower.offset = new Vector3(0f, height, 0f);
        follower.maxDistance = LootTagDistance;
        Image back = UiParts.Sliced(tag, "PanelDark", catchesPointer: false);
        back.color = new Color(1f, 1f, 1f, 0.8f);
        var amount = tag.gameObject.AddComponent<_Game.Scripts.Scripts_Korvath.Exchange.CurrencyUIGroup>();
        RectTransform icon = UiParts.Box(scene, "Icon", tag.transform, new Vector2(0f, 0.5f), new Vector2(44f, 44f), new Vector2(30f, 0f));
        amount.icon = UiParts.Fill(icon, Color.white, catchesPointer: false);
        amount.icon.preserveAspect = true;
        amount.text = UiParts.Label(scene, "Amount", tag.transform, new Vector2(1f, 0.5f), new Vector2(64f, 50f), 36f, "", new Vector2(-38f, 0f));
        amount.text.bold = true;
        amount.text.raycastTarget = false;
        var row = tag.gameObject.AddComponent<_Game.Scripts.Scripts_Korvath.UI.CurrencyBar>();
        row.currencyUiGroups = [amount];
        return row;
    }

    // ---- ground ------------------------------------------------------------------------------------------

    // A path strip between two points, a little above the grass.
    private static void Path(Transform parent, PathTuning p, int index)
    {
        Vector3 a = BaseTuning.Point(p.from);
        Vector3 b = BaseTuning.Point(p.to);
        Vector3 d = b - a;
        float length = new Vector2(d.X, d.Z).Length();
        if (length < 0.1f)
            return;
        GameObject strip = Level1Base.Flat(Props.Shape(PrimitiveType.Cube, "Path" + index, parent, (a + b) * 0.5f + new Vector3(0f, 0.008f + index * 0.0004f, 0f), new Vector3(p.width, 0.01f, length + p.width * 0.5f), PathColor));
        strip.transform.rotation = Quat.Euler(0f, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
        strip.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
    }

    // The beach and the sea along the south edge; the water is not walkable.
    private static void Shore(Level1Layout layout, Transform parent, NatureTuning t)
    {
        float half = layout.GroundSize * 0.5f;
        float sand = t.beachNorthZ;
        float sea = t.seaNorthZ;
        Level1Base.Flat(Props.Shape(PrimitiveType.Cube, "Beach", parent, new Vector3(0f, 0.006f, (sand + sea) * 0.5f), new Vector3(layout.GroundSize, 0.012f, sand - sea), Sand));
        Level1Base.Flat(Props.Shape(PrimitiveType.Cube, "Sea", parent, new Vector3(0f, 0.02f, (sea - half) * 0.5f), new Vector3(layout.GroundSize, 0.02f, sea + half), Water));
        Level1Base.Flat(Props.Shape(PrimitiveType.Cube, "Foam", parent, new Vector3(0f, 0.024f, sea), new Vector3(layout.GroundSize, 0.02f, 0.35f), Foam));
        var water = new Bounds();
        water.SetMinMax(new Vector3(-half, 0f, -half), new Vector3(half, 1f, sea - 0.2f));
        layout.AddObstacle(water);
    }

    // A fence of posts and two rails between two points; it blocks walking.
    private static void FenceLine(Level1Layout layout, Transform parent, PathTuning f, int index)
    {
        Vector3 a = BaseTuning.Point(f.from);
        Vector3 b = BaseTuning.Point(f.to);
        Vector3 d = b - a;
        float length = new Vector2(d.X, d.Z).Length();
        if (length < 0.1f)
            return;
        GameObject line = Group(parent, "Fence" + index, (a + b) * 0.5f);
        line.transform.rotation = Quat.Euler(0f, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);
        int posts = Math.Max(2, (int)(length / 2f) + 1);
        for (int i = 0; i < posts; i++)
            Props.Shape(PrimitiveType.Cube, "Post" + i, line.transform, new Vector3(0f, 0.55f, -length * 0.5f + i * length / (posts - 1)), new Vector3(0.18f, 1.1f, 0.18f), Fence);
        Props.Shape(PrimitiveType.Cube, "RailTop", line.transform, new Vector3(0f, 0.85f, 0f), new Vector3(0.08f, 0.12f, length), Fence);
        Props.Shape(PrimitiveType.Cube, "RailLow", line.transform, new Vector3(0f, 0.4f, 0f), new Vector3(0.08f, 0.12f, length), Fence);
        var box = new Bounds();
        box.SetMinMax(Vector3.Min(a, b) - new Vector3(0.25f, 0f, 0.25f), Vector3.Max(a, b) + new Vector3(0.25f, 1.1f, 0.25f));
        layout.AddObstacle(box);
    }

    private static void BlobShadow(Transform parent, float diameter)
    {
        GameObject blob = Level1Base.Flat(Props.Shape(PrimitiveType.Cylinder, "Shadow", parent, new Vector3(0f, 0.015f, 0f), new Vector3(diameter, 0.005f, diameter), Shadow));
        blob.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
    }

    // ---- wiring -------------------------------------------------------------------------------------------

    // The level's old start marker stood in the player's way like a figure: it becomes a sign post by the start.
    private static void StartMarker(SceneBuilder scene)
    {
        if (FindRoot(scene, "Marker") is not { } marker)
            return;
        marker.transform.position = new Vector3(2.6f, 0.9f, 2.2f);
        marker.transform.localScale = new Vector3(0.3f, 0.9f, 0.3f);
        Props.Tint(marker, Fence);
        Props.Shape(PrimitiveType.Cube, "Board", marker.transform, new Vector3(0f, 0.75f, 0f), new Vector3(4f, 0.7f, 0.4f), new Color(0.8f, 0.66f, 0.42f, 1f));
    }

    // The boss tutorial points at the next stage's door after a delivery and at the boat with a part in hand.
    private static void WireTutorial(SceneBuilder scene)
    {
        if (FindRoot(scene, nameof(BossTutorialHandler))?.GetComponent<BossTutorialHandler>() is not { } boss)
            return;
        if (FindRoot(scene, "Base") is not { } baseRoot)
            return;
        BaseTuning tuning = BaseTuning.Load();
        var zones = new Dictionary<string, CurrencyDropZone>(StringComparer.Ordinal);
        foreach (CurrencyDropZone zone in baseRoot.GetComponentsInChildren<CurrencyDropZone>(true))
            zones[zone.key] = zone;
        if (boss.tutorialStageElements.Count == 0)
        {
            // Indexed by the current stage: after stage n's boss the player respawns in stage n + 1 and delivers part n there.
            for (int index = 1; index <= 3; index++)
            {
                StageTuning? s = tuning.stages.Find(x => x.index == index);
                CurrencyDropZone? zone = s is not null && zones.TryGetValue(s.doorZone, out CurrencyDropZone? z) ? z : null;
                boss.tutorialStageElements.Add(new TutorialStageElements { stage = index, dropZone = zone, dropZoneLookPoint = zone ? zone!.transform : null });
            }
        }
        if (!boss.boatZone && baseRoot.transform.Find(Level1Base.BoatName) is { } boat)
            boss.boatZone = boat;
    }

    private static void StartAt(SceneBuilder scene, Player? player)
    {
        string? value = Environment.GetEnvironmentVariable(StartAtVariable);
        if (string.IsNullOrWhiteSpace(value) || !player)
            return;
        string[] parts = value.Split(',', StringSplitOptions.TrimEntries);
        var start = scene.Create<StartAtObject>(nameof(StartAtObject));
        start.targetName = parts[0];
        start.forWar = parts.Length > 1 && parts[1] == "war";
        start.player = player;
    }

    // ---- helpers ------------------------------------------------------------------------------------------

    private static CurrencyItem WalletItem(SceneBuilder scene, CurrencyTypes type) =>
        FindRoot(scene, nameof(CurrencyManager))?.GetComponent<CurrencyManager>() is { } wallet
        && wallet.currencyItemsList.Find(i => i && i.currencyType == type) is { } item
            ? item
            : new CurrencyItem { currencyType = type, value = 1f };

}

/// <summary>Places the player at a named scene object a moment after the start (developer screenshots).</summary>
public sealed class StartAtObject : Behaviour
{
    public string targetName = string.Empty;
    public bool forWar;
    public Player? player;
    private float _wait = 0.5f;

    protected override void Update()
    {
        _wait -= Time.deltaTime;
        if (_wait > 0f)
            return;
        enabled = false;
        if (!player || FindNamed(targetName) is not { } target)
        {
            Log.Warning("Start at: no scene object named '" + targetName + "'.");
            return;
        }
        // In front of the object (south of it, where the camera looks from), on walkable ground.
        player!.Teleport(target.position + new Vector3(0f, 0f, -2.5f));
        if (forWar)
        {
            player.SetForWar(true);
            StageController.RaisePlayerGoesToStage();
        }
    }

    private Transform? FindNamed(string name)
    {
        var roots = new List<GameObject>();
        gameObject.scene.GetRootGameObjects(roots);
        for (int i = 0; i < roots.Count; i++)
        {
            if (Search(roots[i].transform, name) is { } hit)
                return hit;
        }
        return null;
    }

    private static Transform? Search(Transform t, string name)
    {
        if (t.name == name)
            return t;
        for (int i = 0; i < t.childCount; i++)
        {
            if (Search(t.GetChild(i), name) is { } hit)
                return hit;
        }
        return null;
    }
}

/// <summary>The designer's numbers for the base's trees, rocks, paths, shore and fences.</summary>
public sealed class NatureTuning
{
    public List<float[]> trees = [];
    public int treeHealth = 40;
    public int treeLoot = 6;
    public float treeRegrowSeconds = 20f;
    public List<float[]> rocks = [];
    public int rockHealth = 60;
    public int rockLoot = 5;
    public float rockRegrowSeconds = 25f;
    public List<PathTuning> paths = [];
    public List<PathTuning> fences = [];
    public float beachNorthZ = -47f;
    public float seaNorthZ = -53f;
}

public sealed class PathTuning
{
    public float[] from = [0f, 0f, 0f];
    public float[] to = [0f, 0f, 0f];
    public float width = 2f;
}
