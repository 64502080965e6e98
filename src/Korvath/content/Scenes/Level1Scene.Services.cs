/*
 * Creates the manager objects that the later level builders and the running game rely on, and
 * connects them to the HUD. BuildServices does this in one pass: data first, then the camera,
 * pooling and tween managers, then the HUD canvas with the level bar, experience, economy and
 * store, and last the canvas for floating texts. The HUD canvas and the level bar are made once
 * and shared by several of these parts. The remaining methods build what BuildServices hands out:
 * the experience orb, the effect templates and the showcase panel.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.Poolings;

namespace Korvath.Content.Scenes;

/// <summary>
/// The level's game services and screens: the upgrade data (first to wake), experience with the HUD's level
/// bar, the HUD and scene hubs, the camera director's camera, pooled effects, the floating-text canvas and
/// the developer showcase of the widget kit (F6).
/// </summary>
public static partial class Level1Scene
{
    /// <summary>The developer key that shows the widget kit over the level.</summary>
    public const KeyCode WidgetShowcaseKey = KeyCode.F6;

    /// <summary>
    /// Called by Build once the main camera and the first solids exist, and before the other Level1
    /// builders; Level1Range, for one, searches the scene for the CameraManager made here. The
    /// marker list must not be empty, because Showcase takes its first entry.
    /// </summary>
    private static void BuildServices(SceneBuilder scene, Camera mainCamera, List<Transform> markers)
    {
        // Made ahead of the other services so that upgrade data is there when they ask for it. If
        // the catalogue cannot be loaded, the manager is still created and keeps its own initial
        // values.
        var data = scene.Create<DataManager>(nameof(DataManager));
        if (Resources.Load<UpgradeDataCatalog>(UpgradeDataCatalog.ResourcePath) is { } catalog)
        {
            var (all, saved, player) = catalog.Load();
            data.allDatas = all;
            data.saveableDatas = saved;
            data.playerData = player;
        }

        scene.Create<CameraManager>(nameof(CameraManager)).mainCamera = mainCamera;
        scene.Create<PoolManager>(nameof(PoolManager));
        scene.Create<FpsManager>(nameof(FpsManager));
        scene.Create<OTweenManager>(nameof(OTweenManager));
        scene.Create<TweenManager>(nameof(TweenManager));
        scene.Create<FxManager>(nameof(FxManager)).fxContainers = Effects(scene);

        Canvas hud = Level1Hud.Canvas("HudCanvas", Level1Hud.HudSortingOrder);
        // The bar is built before its users: XpManager, GameUIManager and the showcase are all
        // given this same instance.
        LevelBar levelBar = Level1Hud.LevelBar(hud);
        var xp = scene.Create<XpManager>(nameof(XpManager));
        xp.xpDataPerLevel = Level1Hud.LevelTable();
        xp.levelBar = levelBar;
        xp.experienceBallPrefab = ExperienceOrb(scene);

        var ui = scene.Create<GameUIManager>(nameof(GameUIManager));
        ui.uiParts = [levelBar.GetComponent<UIPart>()!];
        ui.normalSprite = Sprites.Get("ButtonGreen");
        ui.ticketSprite = Sprites.Get("ButtonYellow");
        Level1Economy.Build(scene, hud, ui);
        Level1Store.Build(scene, hud);

        // Floating texts get a canvas with its own sorting order, apart from the HUD. The
        // MiniGameManager receives its transform as the parent for texts placed over world
        // positions.
        Canvas floaters = Level1Hud.Canvas("FloaterCanvas", Level1Hud.FloaterSortingOrder);
        Level1Hud.FloaterCreator(floaters);
        var hub = scene.Create<MiniGameManager>(nameof(MiniGameManager));
        hub.worldToUiCanvas = floaters.transform;

        Showcase(scene, hud, levelBar, markers);
    }

    // The orb a beaten enemy drops: a small glowing sphere that drifts and then rushes into the player. It
    // waits under a switched-off holder, so it is awake (and its copies fly) only once copied out of it.
    private static GameObject ExperienceOrb(SceneBuilder scene)
    {
        GameObject holder = scene.Create("ExperienceOrbTemplate");
        // The holder is off while the orb's own flag stays on, so a copy placed outside the holder
        // is active at once, with no SetActive call.
        holder.SetActive(false);
        GameObject orb = Primitives.Create(PrimitiveType.Sphere, "ExperienceOrb");
        orb.transform.SetParent(holder.transform, false);
        orb.transform.localScale = new Vector3(0.32f, 0.32f, 0.32f);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", new Color(0.35f, 0.75f, 1f, 1f));
        block.SetColor("_EmissionColor", new Color(0.2f, 0.55f, 1f, 1f));
        orb.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        // The movement is added first because the ball component takes a reference to it.
        var flight = orb.AddComponent<_Game.Scripts.Scripts_Korvath.Experience.ExperienceBallMovement>();
        orb.AddComponent<_Game.Scripts.Scripts_Korvath.Experience.ExperienceBall>().movement = flight;
        return orb;
    }

    // The three pooled one-shot effects: small bursts in their own colours.
    private static List<FxContainer> Effects(SceneBuilder scene)
    {
        GameObject holder = scene.Create("FxTemplates");
        return
        [
            new FxContainer { fxTypes = FxTypes.BulletHit, fx = Burst(holder.transform, "BulletHitFx", new Color(1f, 0.85f, 0.4f, 1f), 10, 0.25f) },
            new FxContainer { fxTypes = FxTypes.TreeBreakDown, fx = Burst(holder.transform, "TreeBreakDownFx", new Color(0.45f, 0.32f, 0.18f, 1f), 18, 0.6f) },
            new FxContainer { fxTypes = FxTypes.Lightning, fx = Burst(holder.transform, "LightningFx", new Color(0.6f, 0.85f, 1f, 1f), 24, 0.4f) },
        ];
    }

    /// <summary>
    /// Makes one effect template. Unlike the orb, the object itself is switched off under an active
    /// holder, so a copy has to be switched on before it plays.
    /// </summary>
    private static ParticleSystem Burst(Transform parent, string name, Color color, int count, float lifetime)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.SetActive(false);
        go.AddComponent<PoolObject>();
        var particles = go.AddComponent<ParticleSystem>();
        particles.main.loop = false;
        // Duration and particle lifetime are equal, and the particles all start at time 0, so the
        // last one fades as the system ends. BulletHit's live 0.25 s at speed 4 and fly about 1 m;
        // TreeBreakDown's live 0.6 s and reach about 2.4 m.
        particles.main.duration = lifetime;
        particles.main.startLifetime = lifetime;
        particles.main.startSpeed = 4f;
        particles.main.startSize = 0.25f;
        particles.main.startColor = color;
        // Particles stay where they were emitted, even if the pooled object is moved while they
        // are still alive.
        particles.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // No steady stream: the single burst at time 0 supplies the whole particle count.
        particles.emission.rateOverTime = 0f;
        particles.emission.SetBursts([new Burst(0f, count)]);
        particles.shape.shapeType = ParticleSystemShapeType.Sphere;
        particles.shape.radius = 0.3f;
        return particles;
    }

    // The developer showcase: a panel of price buttons and a countdown at the bottom of the HUD.
    private static void Showcase(SceneBuilder scene, Canvas hud, LevelBar levelBar, List<Transform> markers)
    {
        RectTransform panel = Level1Hud.Rect("WidgetShowcase", hud, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(980f, 520f));
        Image frame = panel.gameObject.AddComponent<Image>();
        frame.spriteName = "PanelDark";
        frame.type = Image.Type.Sliced;
        Text title = Level1Hud.Label("Title", panel, new Vector2(0f, 200f), new Vector2(900f, 70f), 44f, Color.white);
        title.text = "Widget kit (F6)";

        // The one-argument Vector2 sets both parts to 0.5, which anchors the button at the panel's
        // centre. At 400 wide and 230 off centre, the two columns leave a gap of 60 between them.
        CostButton free = Level1Hud.CostButton("FreeButton", panel, new Vector2(0.5f), new Vector2(-230f, 80f), new Vector2(400f, 120f));
        CostButton advertisement = Level1Hud.CostButton("AdButton", panel, new Vector2(0.5f), new Vector2(230f, 80f), new Vector2(400f, 120f));
        CostButton unaffordable = Level1Hud.CostButton("UnaffordableButton", panel, new Vector2(0.5f), new Vector2(-230f, -70f), new Vector2(400f, 120f));
        CostButton compound = Level1Hud.CostButton("CompoundButton", panel, new Vector2(0.5f), new Vector2(230f, -60f), new Vector2(400f, 120f));
        // The second price hangs under the compound button: 85 below its centre, where the
        // button's lower half takes up 60. The button itself sits 10 higher than its neighbour.
        Text extra = Level1Hud.Label("ExtraPrice", compound, new Vector2(0f, -85f), new Vector2(400f, 50f), 34f, Color.white);
        extra.richText = true;
        compound.hasMultipleCurrency = true;
        compound.multipleCurrencyTexts = [extra];

        Text clock = Level1Hud.Label("CountDown", panel, new Vector2(0f, -195f), new Vector2(400f, 70f), 50f, Color.white);
        var countDown = clock.gameObject.AddComponent<CountDown>();
        countDown.text = clock;

        // Texts float over the marker and three points around it, so they stay in view of the start camera.
        var targets = new List<Transform>(markers.Count + 3) { markers[0] };
        // These are world positions, not offsets from markers[0]. They surround it only because
        // Build puts the marker at (0, 1, 0); if it moves, these must move too.
        Vector3[] around = [new(-3f, 1f, 0f), new(3f, 1f, 0f), new(0f, 1f, -2.5f)];
        for (int i = 0; i < around.Length; i++)
        {
            GameObject point = scene.Create("ShowcasePoint" + i);
            point.transform.position = around[i];
            targets.Add(point.transform);
        }

        // Comes last, since it takes references to the buttons, the clock and the targets made
        // above.
        var showcase = scene.Create<WidgetShowcase>(nameof(WidgetShowcase));
        showcase.key = WidgetShowcaseKey;
        showcase.panel = panel.gameObject;
        showcase.freeButton = free;
        showcase.advertisementButton = advertisement;
        showcase.unaffordableButton = unaffordable;
        showcase.compoundButton = compound;
        showcase.countDown = countDown;
        showcase.targets = targets;
        showcase.levelBar = levelBar;
    }
}
