/*
 * Builds the base part of the first level in code. Build loads BaseTuning, makes the paying zones
 * in one pass, links their follow-ups in a second and puts up what they buy in a third; stages,
 * crate stack, chest, boat and player parts follow. The steps share the dictionary of zones by key
 * and the StageDoorUnLocker, which the third pass fills and the boat's trigger handler receives.
 * The methods here create objects and wire references, and the components they add do the work
 * during play. The tuning classes at the end hold the numbers and mend bad ones on loading.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Activation;
using _Game.Scripts.Scripts_Korvath.Boat;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.DropZones;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Persistence;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;
using static Korvath.Content.Scenes.Props;

namespace Korvath.Content.Scenes;

/// <summary>
/// The base and its road, from the first campfire to the escape boat: the drop zones and what they buy
/// (campfire, shops, exchanger, stage doors, boat levels), the walls and the stage-1 area behind its door
/// with the boss room, a breakable crate stack and a chest near the start, the boat at the south shore and
/// the player's paying, fight switch-off and proximity parts. Positions and prices come from
/// "Base/Base.json".
/// </summary>
public static partial class Level1Base
{
    /// <summary>
    /// Resource path given to Resources.LoadJson, written without a file extension.
    /// </summary>
    public const string TuningPath = "Base/Base";
    /// <summary>
    /// Name of the root that carries the price counters. Build looks for a root of this name first
    /// and creates one only when there is none, so a rename elsewhere would leave two canvases.
    /// </summary>
    public const string CountersCanvasName = "FloaterCanvas";
    /// <summary>
    /// Name of the root whose Canvas hosts the boat popups; BoatPopup falls back to a root of its
    /// own when no such canvas is found.
    /// </summary>
    public const string HudCanvasName = "HudCanvas";

    /// <summary>Scene name of the escape boat's root.</summary>
    public const string BoatName = "Boat";

    private static readonly Color ZoneColor = new(1f, 1f, 1f, 0.9f);
    private static readonly Color WallColor = new(0.52f, 0.47f, 0.4f, 1f);
    private static readonly Color BankColor = new(0.42f, 0.36f, 0.27f, 1f);
    private static readonly Color WoodColor = new(0.55f, 0.36f, 0.2f, 1f);
    private static readonly Color RoofRed = new(0.82f, 0.22f, 0.18f, 1f);
    private static readonly Color RoofBlue = new(0.2f, 0.42f, 0.85f, 1f);
    private static readonly Color RoofPurple = new(0.55f, 0.3f, 0.75f, 1f);
    private static readonly Color RoofGreen = new(0.25f, 0.65f, 0.35f, 1f);
    private static readonly Color Metal = new(0.45f, 0.47f, 0.52f, 1f);
    private static readonly Color Canvas = new(0.8f, 0.74f, 0.6f, 1f);
    private static readonly Color Water = new(0.18f, 0.45f, 0.7f, 1f);
    private static readonly Color Sand = new(0.86f, 0.79f, 0.58f, 1f);
    private static readonly Color Fire = new(1f, 0.55f, 0.1f, 1f);
    private static readonly Color Lock = new(0.95f, 0.8f, 0.2f, 1f);

    /// <summary>
    /// Runs once per level build, and the order matters: zones exist before they are linked, doors
    /// before the boat popup that refers to them, and the zone dictionary is complete before the
    /// player's proxies are made from it.
    /// </summary>
    public static void Build(Level1Layout layout)
    {
        SceneBuilder scene = layout.Scene;
        BaseTuning tuning = BaseTuning.Load();
        Player? player = layout.Player;

        scene.Create<SaveManager>(nameof(SaveManager));
        Transform counters = FindRoot(scene, CountersCanvasName) is { } floaters ? floaters.transform : scene.Create(CountersCanvasName).transform;
        GameObject root = scene.Create("Base");

        // Keys compare ordinally, so "Boat_1" and "boat_1" are different zones. Follow-ups, stages
        // and boat levels are found through these keys.
        var zones = new Dictionary<string, CurrencyDropZone>(StringComparer.Ordinal);
        var zoneTunings = new Dictionary<string, ZoneTuning>(StringComparer.Ordinal);
        for (int i = 0; i < tuning.zones.Count; i++)
        {
            ZoneTuning z = tuning.zones[i];
            layout.ClaimKey(z.key, "the drop zone '" + z.key + "'");
            zones[z.key] = Zone(root.transform, counters, z);
            zoneTunings[z.key] = z;
        }
        // Linking waits until the zones are made because a zone may name one that stands later in
        // the list. If the first zone names the third as its follow-up, a single pass would not
        // find it yet.
        foreach ((string key, ZoneTuning z) in zoneTunings)
        {
            for (int n = 0; n < z.next.Count; n++)
            {
                // An unknown follow-up costs only that one link and a log line; the zone keeps its
                // other follow-ups.
                if (zones.TryGetValue(z.next[n], out CurrencyDropZone? next))
                    zones[key].nextDropZones.Add(next);
                else
                    Log.Warning("Level1Base: the zone '" + key + "' names an unknown follow-up '" + z.next[n] + "'.");
            }
        }

        // Created before the building pass, which adds the zones waiting for a boat part to it.
        // Boat later hands the same instance to the trigger handler.
        var unlocker = root.AddComponent<StageDoorUnLocker>();
        foreach ((string key, ZoneTuning z) in zoneTunings)
        {
            CurrencyDropZone zone = zones[key];
            // Only kinds with a building of their own have a case. A zone of another kind still
            // has its pad, price and links from the passes above; the boat zones, for example, are
            // picked up by key in Boat.
            switch (z.kind)
            {
                case "campfire":
                    Campfire(root.transform, zone, z, FindRoot(scene, "Directional Light")?.GetComponent<Light>());
                    break;
                case "weapon_shop":
                    Shop(root.transform, zone, z, RoofRed, "WeaponShop");
                    break;
                case "mle_wpn_shop":
                    Shop(root.transform, zone, z, RoofPurple, "MeleeShop");
                    break;
                case "upgrade_shop":
                    Shop(root.transform, zone, z, RoofBlue, "UpgradeShop");
                    break;
                case "exchanger":
                    Shop(root.transform, zone, z, RoofGreen, "Exchanger");
                    break;
                case "shooting_range":
                    RangeStand(root.transform, zone, z);
                    break;
            }
            // The number is cast straight to the currency, so 6 makes the zone wait for the
            // anchor. Zero or less registers nothing.
            if (z.waitsForPart > 0)
                unlocker.doorByUniqueItems.Add(new DoorByUniqueItem { currencyTypes = (CurrencyTypes)z.waitsForPart, currencyDropZone = zone });
        }

        // Has to come before Boat, which passes this list on to the popup, where position in the
        // list decides which door is which.
        List<Door> doors = Stages(layout, scene, root.transform, tuning, zones);
        Breakable(layout, root.transform, tuning.breakable);
        Chest(layout, root.transform, tuning.chest);
        Boat(layout, scene, root.transform, tuning, zones, unlocker, doors);

        // Without a player the base is still built, but it gets no paying or fight controllers and
        // no activation proxies.
        if (player)
            PlayerParts(player!, tuning, zones.Values);
    }

    // ---- zones -----------------------------------------------------------------------------------------

    private static CurrencyDropZone Zone(Transform parent, Transform counters, ZoneTuning z)
    {
        // One drop zone: trigger, ground model, jump point, padlock and counters. The steps below
        // rely on the CurrencyDropZone being on the object before Counters runs, since the remote
        // handler fetches it from there.
        var go = new GameObject("Zone " + z.key);
        go.transform.SetParent(parent, false);
        go.transform.position = BaseTuning.Point(z.position);
        go.layer = BaseTuning.ZoneLayer;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Centred half a metre up with a height of 1, the trigger reaches from the ground to 1 m,
        // and 1.3 m out from the middle on each side.
        trigger.center = new Vector3(0f, 0.5f, 0f);
        trigger.size = new Vector3(2.6f, 1f, 2.6f);
        var zone = go.AddComponent<CurrencyDropZone>();
        zone.key = z.key;
        zone.isDefaultEnabled = z.enabled;
        // The spread makes a new collection, so adding or removing entries on the zone does not
        // change the tuning's own price list.
        zone.dropZoneOpeningRequirements = [.. z.price];

        // The ground model: a flat white pad with a darker rim, so the paying spot reads from above.
        Vector3 at = go.transform.position;
        // The model is an unscaled holder: the animator pops it between scale 0 and 1.
        GameObject model = Group(go.transform, "Model", at);
        // The three discs are centred at heights 0.02, 0.04 and 0.06, so their tops lie one above
        // the other and do not fight for the same depth when seen from above.
        Part(PrimitiveType.Cylinder, "Rim", model.transform, new Vector3(0f, 0.02f, 0f), new Vector3(2.9f, 0.02f, 2.9f), new Color(0.2f, 0.2f, 0.22f, 1f));
        Part(PrimitiveType.Cylinder, "Pad", model.transform, new Vector3(0f, 0.04f, 0f), new Vector3(2.6f, 0.02f, 2.6f), ZoneColor);
        GameObject ring = Part(PrimitiveType.Cylinder, "Ring", model.transform, new Vector3(0f, 0.06f, 0f), new Vector3(2.8f, 0.01f, 2.8f), new Color(1f, 1f, 1f, 0.6f));
        // The ring starts hidden; the animator receives it as its outline object.
        ring.SetActive(false);
        var animator = go.AddComponent<DropZoneAnimator>();
        animator.model = model.transform;
        animator.outLineObj = ring.transform;
        zone.dropzoneAnimator = animator;

        // An empty point 0.4 m over the pad. The zone uses it as its jump point, and the counters
        // take their place from it.
        var jump = new GameObject("JumpPoint");
        jump.transform.SetParent(go.transform, false);
        jump.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        zone.dropZoneJumpPoint = jump.transform;

        // The padlock hangs on the zone object and not on the model, so the model's scaling
        // between 0 and 1 does not squash it.
        GameObject padlock = Shape(PrimitiveType.Cube, "Locked", go.transform, at + new Vector3(0f, 1.2f, 0f), new Vector3(0.8f, 0.7f, 0.3f), Lock);
        // Its position is given in world space but its scale is multiplied by the padlock's: 0.5 x
        // 0.8 makes it 0.4 wide, and 0.1 x 0.7 gives a vertical scale of 0.07.
        Shape(PrimitiveType.Cylinder, "Shackle", padlock.transform, at + new Vector3(0f, 1.6f, 0f), new Vector3(0.5f, 0.1f, 0.2f), Metal);
        padlock.SetActive(false);
        zone.lockedObject = padlock;

        zone.dropZoneUI = Counters(go, counters, jump.transform, z.key);
        return zone;
    }

    /// <summary>A zone's price counters on the floating canvas, following the zone's jump point.</summary>
    internal static DropZoneUI Counters(GameObject zoneObject, Transform canvas, Transform anchor, string key)
    {
        // The counters live under the shared canvas, apart from the zone in the hierarchy. The
        // ZoneCounterFollower ties them to a point at the zone, and the vertical layout group
        // stacks the price rows that are put under this object.
        var rootObject = new GameObject("Counters " + key);
        rootObject.transform.SetParent(canvas, false);
        RectTransform rt = RectTransform.Of(rootObject);
        rt.anchorMin = new Vector2(0.5f, 0.5f);
        rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(300f, 64f);
        var stack = rootObject.AddComponent<VerticalLayoutGroup>();
        stack.spacing = 8f;
        stack.childAlignment = TextAnchor.MiddleCenter;
        var label = rootObject.AddComponent<ZoneCounterFollower>();
        // The follower's initial offset is read here and built into the position of the holder it
        // will follow. The next line then zeroes it; left in place, it would be added a second
        // time.
        label.anchor = GroundedOrAir(zoneObject, anchor, label.offset, rootObject);
        label.offset = Vector3.Zero;

        var templateObject = new GameObject("CounterTemplate");
        // The template is switched off and kept under the zone, outside the layout group, so it is
        // neither visible nor takes up a row in the stack.
        templateObject.SetActive(false);
        templateObject.transform.SetParent(zoneObject.transform, false);
        RectTransform templateRect = RectTransform.Of(templateObject);
        templateRect.sizeDelta = new Vector2(300f, 60f);
        var text = templateObject.AddComponent<Text>();
        text.fontSize = 52f;
        text.bold = true;
        text.alignment = TextAlignment.Center;
        text.color = Color.white;
        text.outlineWidth = 0.25f;
        text.outlineColor = new Color(0f, 0f, 0f, 0.85f);
        // The text must not catch pointer input, or a price floating over the screen could swallow
        // touches meant for something else.
        text.raycastTarget = false;
        var template = templateObject.AddComponent<DropZoneUIContainer>();
        template.text = text;

        var ui = zoneObject.AddComponent<DropZoneUI>();
        ui.parent = rootObject.transform;
        ui.lootContainer = template;
        // The handler is certain to be there because GroundedOrAir added it a few lines up; moving
        // that call below this line would break the null-forgiving access.
        zoneObject.GetComponent<DropZonePositionRemoteHandler>()!.dropZoneUI = ui;
        return ui;
    }

    /// <summary>Lying in front of the pad instead of floating over it: where the counters stand when remote configuration grounds them.</summary>
    public static readonly Vector3 GroundedCountersLocal = new(0f, 0.1f, -1.8f);

    // The point the counters follow: over the pad by default, in front of it on the ground when remote
    // configuration asks for grounded prices. The handler moves it between the two places.
    private static Transform GroundedOrAir(GameObject zoneObject, Transform anchor, Vector3 offset, GameObject counters)
    {
        Transform air = Group(zoneObject.transform, "CountersAir", zoneObject.transform.position).transform;
        // The grounded spot is a local offset, turned into a world position for Group. For an
        // unrotated, unscaled zone at the origin it is (0, 0.1, -1.8), half a metre beyond the
        // trigger's edge at 1.3.
        Transform ground = Group(zoneObject.transform, "CountersGround", zoneObject.transform.TransformPoint(GroundedCountersLocal)).transform;
        Transform holder = Group(air, "CountersHolder", anchor.position + offset).transform;
        // The air place is the starting state: the holder sits under it and the ground parent is
        // off until the handler decides otherwise.
        ground.gameObject.SetActive(false);
        var handler = zoneObject.AddComponent<DropZonePositionRemoteHandler>();
        handler.currencyDropZone = zoneObject.GetComponent<CurrencyDropZone>();
        handler.airParent = air;
        handler.groundedParent = ground;
        handler.req = holder;
        handler.countersObject = counters;
        // Taken after the holder is placed, so it describes the spot over the pad relative to the
        // air parent. With the jump point at 0.4 and an unrotated zone it is (0, 0.4, 0) plus the
        // follower's initial offset.
        handler.airPos = holder.localPosition;
        handler.airRot = Vector3.Zero;
        handler.airScale = Vector3.One;
        return holder;
    }

    // ---- buildings --------------------------------------------------------------------------------------

    private static void Campfire(Transform parent, CurrencyDropZone zone, ZoneTuning z, Light? sun)
    {
        // The fire stands 3 m north of the pad, so the player can stand on the paying spot without
        // being in it.
        Vector3 at = BaseTuning.Point(z.position) + new Vector3(0f, 0f, 3f);
        GameObject fire = Group(parent, "Campfire", at);
        for (int i = 0; i < 6; i++)
        {
            // Six stones, 60 degrees apart on a circle of 0.9 m. Stone 1, for instance, has the
            // angle pi/3 and lands at x 0.45, z 0.78.
            float a = i * MathF.PI / 3f;
            Part(PrimitiveType.Sphere, "Stone" + i, fire.transform, new Vector3(MathF.Cos(a) * 0.9f, 0.15f, MathF.Sin(a) * 0.9f), new Vector3(0.4f, 0.3f, 0.4f), Metal);
        }
        GameObject log1 = Part(PrimitiveType.Cylinder, "Log1", fire.transform, new Vector3(0f, 0.25f, 0f), new Vector3(0.25f, 0.7f, 0.25f), WoodColor);
        log1.transform.localRotation = Quat.Euler(0f, 0f, 70f);
        GameObject log2 = Part(PrimitiveType.Cylinder, "Log2", fire.transform, new Vector3(0f, 0.25f, 0f), new Vector3(0.25f, 0.7f, 0.25f), WoodColor);
        log2.transform.localRotation = Quat.Euler(70f, 0f, 0f);
        Part(PrimitiveType.Sphere, "Flame", fire.transform, new Vector3(0f, 0.7f, 0f), new Vector3(0.7f, 1.1f, 0.7f), Fire);
        Part(PrimitiveType.Sphere, "Flame2", fire.transform, new Vector3(0f, 1.2f, 0f), new Vector3(0.35f, 0.6f, 0.35f), new Color(1f, 0.85f, 0.3f, 1f));
        GameObject unlit = Group(parent, "CampfireUnlit", at);
        Part(PrimitiveType.Cube, "Firewood", unlit.transform, new Vector3(0f, 0.2f, 0f), new Vector3(1f, 0.4f, 0.6f), WoodColor);
        // The zone itself swaps the two models through its opening and closing lists, so the lit
        // fire has to start off while the firewood starts on.
        zone.openingGameObjects.Add(fire);
        zone.closingGameObjects.Add(unlit);
        fire.SetActive(false);

        // Lighting the fire: its light flares while daylight comes up, then dies down (a one-off show).
        GameObject glow = Group(parent, "CampFireLight", at + new Vector3(0f, 1.2f, 0f));
        var light = glow.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.62f, 0.25f, 1f);
        // Zero range and an inactive object keep the light dark until the show starts.
        light.range = 0f;
        glow.SetActive(false);
        // The manager gets an object of its own because the light's object starts inactive and a
        // component on it would be inactive too.
        var show = Group(parent, nameof(LightningManager), at).AddComponent<LightningManager>();
        show.campFirelight2 = light;
        show.campFireDropZone = zone.gameObject;
        // May be null when the scene has no root called "Directional Light" or that root has no
        // Light.
        show.directionalLight = sun;
        zone.onDropZoneUnlocked.AddListener(show.OnCampFireDropZoneUnlocked);
        // Shadows only at the base and only at high quality.
        parent.gameObject.AddComponent<ShadowHandler>();
    }

    private static void Shop(Transform parent, CurrencyDropZone zone, ZoneTuning z, Color roof, string name)
    {
        // The shop stands 3.5 m west of its pad, and its counter faces the pad: the counter's
        // centre is 1.75 m east of the shop's, so its front edge ends 1.5 m from the pad's middle,
        // just outside the trigger at 1.3.
        Vector3 at = BaseTuning.Point(z.position) + new Vector3(-3.5f, 0f, 0f);
        GameObject shop = Group(parent, name, at);
        // What goes into this list is what the animator treats as the opened shop. A piece that is
        // left out would not take part in the opening.
        var pieces = new List<GameObject>
        {
            Part(PrimitiveType.Cube, "Walls", shop.transform, new Vector3(0f, 1.2f, 0f), new Vector3(3.2f, 2.4f, 3f), new Color(0.9f, 0.86f, 0.78f, 1f)),
            Part(PrimitiveType.Cube, "Roof", shop.transform, new Vector3(0f, 2.65f, 0f), new Vector3(3.8f, 0.5f, 3.6f), roof),
            Part(PrimitiveType.Cube, "Counter", shop.transform, new Vector3(1.75f, 0.55f, 0f), new Vector3(0.5f, 1.1f, 2.4f), WoodColor),
            Part(PrimitiveType.Cube, "Sign", shop.transform, new Vector3(1.65f, 3.25f, 0f), new Vector3(0.15f, 0.7f, 2.2f), roof),
        };
        // The name decides the ornament as well as the object's name. A name without a branch, as
        // "UpgradeShop" is, gets the orb, so renaming a shop in Build without changing it here
        // silently changes its look.
        if (name == "Exchanger")
        {
            GameObject coin = Part(PrimitiveType.Cylinder, "CoinSign", shop.transform, new Vector3(0f, 3.6f, 0f), new Vector3(1.2f, 0.12f, 1.2f), new Color(0.98f, 0.77f, 0.18f, 1f));
            // A cylinder stands upright by default; a quarter turn about z lays its axis along x,
            // so the round face looks east towards the pad.
            coin.transform.localRotation = Quat.Euler(0f, 0f, 90f);
            pieces.Add(coin);
        }
        else if (name == "WeaponShop")
        {
            GameObject barrel = Part(PrimitiveType.Cylinder, "GunBarrel", shop.transform, new Vector3(1.75f, 1.25f, 0f), new Vector3(0.18f, 0.9f, 0.18f), Metal);
            // Here the quarter turn is about x, so the barrel lies along z, lengthwise on the
            // counter.
            barrel.transform.localRotation = Quat.Euler(90f, 0f, 0f);
            pieces.Add(barrel);
        }
        else if (name == "MeleeShop")
        {
            GameObject blade = Part(PrimitiveType.Cube, "Blade", shop.transform, new Vector3(1.75f, 1.6f, 0f), new Vector3(0.1f, 1.1f, 0.25f), new Color(0.85f, 0.87f, 0.9f, 1f));
            blade.transform.localRotation = Quat.Euler(25f, 0f, 0f);
            pieces.Add(blade);
        }
        else
        {
            pieces.Add(Part(PrimitiveType.Sphere, "Orb", shop.transform, new Vector3(1.75f, 1.35f, 0f), new Vector3(0.5f), new Color(0.4f, 0.9f, 1f, 1f)));
        }
        // The covered state shares the shop's position but is a sibling, not a child, so it can be
        // shown or hidden independently of the shop.
        GameObject tarp = Group(parent, name + "Covered", at);
        Part(PrimitiveType.Cube, "Tarp", tarp.transform, new Vector3(0f, 0.6f, 0f), new Vector3(2.4f, 1.2f, 2.4f), Canvas);
        Part(PrimitiveType.Cube, "Rope", tarp.transform, new Vector3(0f, 0.6f, 0f), new Vector3(2.45f, 0.12f, 2.45f), WoodColor);

        // Shops leave the swap to a ShopOpeningAnimator tied to the zone, where the campfire uses
        // the zone's own opening and closing lists. Nothing is switched off here; pieces and tarp
        // are handed over as they are.
        var animator = shop.AddComponent<ShopOpeningAnimator>();
        animator.currencyDropZone = zone;
        animator.openingObjects = pieces;
        animator.closingObjects = [tarp];
    }

    // The shooting range's stand: a roofed counter with three target boards behind it, under a tarp until bought.
    private static void RangeStand(Transform parent, CurrencyDropZone zone, ZoneTuning z)
    {
        // North of the pad like the campfire, not west like the shops, with the targets another
        // 2.5 m beyond the counter.
        Vector3 at = BaseTuning.Point(z.position) + new Vector3(0f, 0f, 3f);
        GameObject stand = Group(parent, "ShootingRangeStand", at);
        var pieces = new List<GameObject>
        {
            Part(PrimitiveType.Cube, "Counter", stand.transform, new Vector3(0f, 0.55f, 0f), new Vector3(3f, 1.1f, 0.6f), WoodColor),
            Part(PrimitiveType.Cube, "PostWest", stand.transform, new Vector3(-1.5f, 1.4f, 0f), new Vector3(0.2f, 2.8f, 0.2f), WoodColor),
            Part(PrimitiveType.Cube, "PostEast", stand.transform, new Vector3(1.5f, 1.4f, 0f), new Vector3(0.2f, 2.8f, 0.2f), WoodColor),
            Part(PrimitiveType.Cube, "Roof", stand.transform, new Vector3(0f, 2.9f, 0f), new Vector3(3.6f, 0.25f, 1.4f), new Color(0.95f, 0.55f, 0.2f, 1f)),
        };
        // Boards at x -1.2, 0 and 1.2, the middle one red. The turn about x stands each disc up so
        // that its face looks at the counter.
        for (int i = 0; i < 3; i++)
        {
            GameObject board = Part(PrimitiveType.Cylinder, "Target" + i, stand.transform, new Vector3(-1.2f + i * 1.2f, 1.5f, 2.5f), new Vector3(0.8f, 0.05f, 0.8f), i == 1 ? new Color(0.9f, 0.2f, 0.2f, 1f) : Color.white);
            board.transform.localRotation = Quat.Euler(90f, 0f, 0f);
            pieces.Add(board);
        }
        GameObject tarp = Group(parent, "ShootingRangeCovered", at);
        Part(PrimitiveType.Cube, "Tarp", tarp.transform, new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 1f), Canvas);
        var animator = stand.AddComponent<ShopOpeningAnimator>();
        animator.currencyDropZone = zone;
        animator.openingObjects = pieces;
        animator.closingObjects = [tarp];
    }

    // ---- world pieces -----------------------------------------------------------------------------------

    private static void Breakable(Level1Layout layout, Transform parent, BreakableTuning t)
    {
        Vector3 at = BaseTuning.Point(t.position);
        GameObject go = Group(parent, "CrateStack", at);
        // A negative result from the layer lookup becomes 0, because an object's layer cannot be
        // negative.
        go.layer = Math.Max(0, LayerMask.NameToLayer("Breakable"));
        var collider = go.AddComponent<BoxCollider>();
        collider.center = new Vector3(0f, 0.8f, 0f);
        collider.size = new Vector3(1.8f, 1.6f, 1.8f);
        GameObject phases = Group(go.transform, "Phases", at);
        var list = new List<BuildingPhase>();
        // A tuning of zero or fewer phases still gives one, so there is always a stack to see.
        int count = Math.Max(1, t.phases);
        for (int p = 0; p < count; p++)
        {
            GameObject phase = Group(phases.transform, "Phase" + p, at);
            // The stack shrinks by two crates per phase: with three phases they hold 5, 3 and 1.
            int crates = Math.Max(1, (count - p) * 2 - 1);
            // Crates fill two columns from the bottom up. Crate 0 sits at x -0.45 and crate 1 at x
            // 0.45, both at height 0.4; crate 2 starts the next row at height 1.2.
            for (int k = 0; k < crates; k++)
                Shape(PrimitiveType.Cube, "Crate" + k, phase.transform, at + new Vector3((k % 2) * 0.9f - 0.45f, 0.4f + (k / 2) * 0.8f, 0f), new Vector3(0.8f), WoodColor);
            // Only the full stack is visible at the start; the later phases wait, switched off, in
            // list order.
            phase.SetActive(p == 0);
            list.Add(new BuildingPhase { parent = phase });
        }
        var health = go.AddComponent<BreakableHealthController>();
        health.health = t.health;
        var popper = go.AddComponent<LootPopper>();
        popper.lootPopPosition = go.transform;
        popper.circlePoint = go.transform;
        popper.popRadius = 2f;
        var breakable = go.AddComponent<BreakableBuilding>();
        breakable.phaseParent = phases.transform;
        breakable.phases = list;
        breakable.healthController = health;
        breakable.lootPopper = popper;
        // The building yields wood in units of 1 and carries its reset time with it; how much loot
        // drops is set separately on the next line.
        breakable.breakableBuildingItem = new BreakableBuildingItem { resettingDuration = t.resettingSeconds, currencyItem = new CurrencyItem { currencyType = CurrencyTypes.Wood, value = 1f } };
        breakable.SetLootCount(t.loot);
        // These bounds repeat the collider's centre and size in world space. Change both together,
        // or the layout's obstacle and the physical box will no longer match.
        layout.AddObstacle(new Bounds(at + new Vector3(0f, 0.8f, 0f), new Vector3(1.8f, 1.6f, 1.8f)));
    }

    private static void Chest(Level1Layout layout, Transform parent, ChestTuning t)
    {
        // The claimed key is the one the chest receives as its save key below, so it has to be
        // unique in the level.
        layout.ClaimKey(t.key, "the chest near the start");
        Vector3 at = BaseTuning.Point(t.position);
        GameObject go = Group(parent, ChestName(t.key), at);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 0.5f, 0f);
        trigger.size = new Vector3(2.2f, 1f, 2.2f);
        GameObject model = Group(go.transform, "Model", at);
        Shape(PrimitiveType.Cube, "Box", model.transform, at + new Vector3(0f, 0.35f, 0f), new Vector3(1.2f, 0.7f, 0.8f), new Color(0.6f, 0.38f, 0.18f, 1f));
        // The cover's origin lies on the rear top edge of the box: 0.7 is the box's height and 0.4
        // half its depth. Turning the cover therefore swings the lid as if on a hinge.
        GameObject cover = Group(model.transform, "Cover", at + new Vector3(0f, 0.7f, 0.4f));
        Shape(PrimitiveType.Cube, "Lid", cover.transform, at + new Vector3(0f, 0.8f, 0f), new Vector3(1.25f, 0.2f, 0.85f), new Color(0.7f, 0.45f, 0.2f, 1f));
        GameObject coins = Shape(PrimitiveType.Cylinder, "Coins", model.transform, at + new Vector3(0f, 0.72f, 0f), new Vector3(0.8f, 0.06f, 0.5f), new Color(0.98f, 0.77f, 0.18f, 1f));
        var popper = go.AddComponent<ChestLootPopper>();
        popper.lootPopPosition = go.transform;
        popper.circlePoint = go.transform;
        popper.popRadius = 2.2f;
        // Prefers the coin item already listed by the scene's CurrencyManager, so the loot refers
        // to the same item as the wallet. Without a manager, or without a coin in its list, a new
        // item worth 1 is used.
        CurrencyItem coin = FindRoot(layout.Scene, nameof(CurrencyManager))?.GetComponent<CurrencyManager>() is { } wallet
            && wallet.currencyItemsList.Find(i => i && i.currencyType == CurrencyTypes.Coin) is { } item
            ? item
            : new CurrencyItem { currencyType = CurrencyTypes.Coin, value = 1f };
        // The cast drops the fraction and the minimum is one coin: 15.9 gives 15, and 0.5 gives 0
        // and then 1. With the default of 15 the range below is (15, 16).
        int count = Math.Max(1, (int)t.coins);
        popper.additionalLootContainersPerChance =
        [
            new LootContainerByChance
            {
                percentageChange = 100f,
                lootContainer = new LootContainer { currencyItem = coin, popCurrencyCountRange = new Vector2Int(count, count + 1) },
            },
        ];
        var chest = go.AddComponent<Chest>();
        chest.saveKey = t.key;
        chest.model = model.transform;
        chest.cover = cover.transform;
        chest.currencyModels = coins;
        chest.lootPopper = popper;
        chest.triggeringDuration = t.triggeringSeconds;
    }

    /// <summary>
    /// Builds the slip, up to three boat levels, the three part models, the delivery trigger with
    /// its popup, and the pieces that restore unique items and bring the player home. The handler
    /// is made before the popup because each holds a reference to the other.
    /// </summary>
    private static void Boat(Level1Layout layout, SceneBuilder scene, Transform parent, BaseTuning tuning, Dictionary<string, CurrencyDropZone> zones,
        StageDoorUnLocker unlocker, List<Door> doors)
    {
        Vector3 at = BaseTuning.Point(tuning.boatPosition);
        GameObject boatRoot = Group(parent, BoatName, at);
        // The slip the boat is built on, in the shallows, there before the first level.
        Flat(Shape(PrimitiveType.Cube, "Slip", boatRoot.transform, at + new Vector3(0f, 0.06f, 0f), new Vector3(7f, 0.12f, 2.6f), new Color(0.45f, 0.3f, 0.18f, 1f)));
        for (int i = 0; i < 4; i++)
            Flat(Shape(PrimitiveType.Cube, "SlipBeam" + i, boatRoot.transform, at + new Vector3(-2.7f + i * 1.8f, 0.14f, 0f), new Vector3(0.35f, 0.06f, 2.7f), WoodColor));
        // Slots stay null for boat zones missing from the tuning, and the null is passed on to the
        // transition handler and the popup.
        var levels = new EscapeBoat?[3];
        string[] keys = ["boat_1", "boat_2", "boat_3"];
        for (int i = 0; i < 3; i++)
        {
            if (!zones.TryGetValue(keys[i], out CurrencyDropZone? zone))
                continue;
            GameObject level = Group(boatRoot.transform, "BoatLevel" + (i + 1), at);
            // Levels grow with the index: lengths 4, 5.5 and 7, widths 2, 2.3 and 2.6. The cabin
            // comes with the second level, the mast and the white hull with the third.
            float length = 4f + i * 1.5f;
            Shape(PrimitiveType.Cube, "Hull", level.transform, at + new Vector3(0f, 0.4f, 0f), new Vector3(length, 0.8f, 2f + i * 0.3f), i == 2 ? new Color(0.9f, 0.9f, 0.92f, 1f) : WoodColor);
            if (i >= 1)
                Shape(PrimitiveType.Cube, "Cabin", level.transform, at + new Vector3(-0.6f, 1.3f, 0f), new Vector3(1.6f, 1f, 1.4f), new Color(0.85f, 0.85f, 0.8f, 1f));
            if (i == 2)
                Shape(PrimitiveType.Cylinder, "Mast", level.transform, at + new Vector3(0.8f, 2.3f, 0f), new Vector3(0.15f, 1.8f, 0.15f), Metal);
            var boat = level.AddComponent<EscapeBoat>();
            boat.currencyDropZone = zone;
            // The fitting spots follow the hull's length. At level 2, with a length of 5.5, the
            // engine sits at x -2.75, the anchor at 2.35 and the rudder at -2.95, relative to the
            // boat.
            boat.boatPartTransforms = new BoatPartTransforms
            {
                engineTrans = Group(level.transform, "EngineSpot", at + new Vector3(-length * 0.5f, 0.9f, 0f)).transform,
                anchorTrans = Group(level.transform, "AnchorSpot", at + new Vector3(length * 0.5f - 0.4f, 0.9f, 0.9f)).transform,
                rudderTrans = Group(level.transform, "RudderSpot", at + new Vector3(-length * 0.5f - 0.2f, 0.4f, -0.6f)).transform,
            };
            // Each level replaces the one before it.
            zone.openingGameObjects.Add(level);
            // Only the slot directly before is closed, and only if it was built.
            if (i > 0 && levels[i - 1] is { } previous)
                zone.closingGameObjects.Add(previous.gameObject);
            // The levels start hidden and show up through their zone's opening list; until then
            // only the slip is there.
            level.SetActive(false);
            levels[i] = boat;
        }

        // The three part models, grey until delivered.
        var matchers = new List<EscapeBoatMatcher>();
        // These are the movable models, unlike the spots above, which mark where they belong on a
        // given level. The transition handler receives both, the spots by way of the boats.
        var partModels = new BoatPartTransforms();
        // One material instance is shared by the three models and by the handler as its disabled
        // material, so recolouring it would change them together.
        Material missing = Tinted(new Color(0.3f, 0.3f, 0.32f, 1f));
        foreach (CurrencyTypes part in new[] { CurrencyTypes.Engine, CurrencyTypes.Anchor, CurrencyTypes.Rudder })
        {
            // The enum name serves as the key, so renaming one of these currencies changes the key
            // as well.
            layout.ClaimKey(part.ToString(), "the escape boat's " + part + " delivery");
            // Made directly and not through Shape, which sets a "_Color" property block on the
            // renderer. Such a block overrides the material's colour and would hide the change
            // from the grey material to the gold one.
            GameObject model = Primitives.Create(part == CurrencyTypes.Anchor ? PrimitiveType.Capsule : PrimitiveType.Cube, part + "Model");
            model.transform.SetParent(boatRoot.transform, false);
            // The three models begin at the same point, 1 m above the boat's position.
            model.transform.position = at + new Vector3(0f, 1f, 0f);
            model.transform.localScale = part == CurrencyTypes.Engine ? new Vector3(0.9f, 0.8f, 0.8f) : new Vector3(0.35f, 0.6f, 0.35f);
            var renderer = model.GetComponent<MeshRenderer>()!;
            renderer.sharedMaterial = missing;
            var fxPoint = Group(model.transform, "Fx", model.transform.position);
            var fx = fxPoint.AddComponent<ParticleSystem>();
            // The burst plays when the part arrives, not from the start.
            fx.main.playOnAwake = false;
            // Without looping, the effect ends by itself after one burst.
            fx.main.loop = false;
            matchers.Add(new EscapeBoatMatcher { currencyTypes = part, renderer = [renderer], fx = fx });
            if (part == CurrencyTypes.Engine)
                partModels.engineTrans = model.transform;
            else if (part == CurrencyTypes.Anchor)
                partModels.anchorTrans = model.transform;
            else
                partModels.rudderTrans = model.transform;
        }
        var transition = boatRoot.AddComponent<EscapeBoatLevelTransitionHandler>();
        transition.boat1 = levels[0];
        transition.boat2 = levels[1];
        transition.boat3 = levels[2];
        transition.boatPartTransforms = partModels;
        transition.moveParent = boatRoot.transform;

        // The delivery point has its own tuned position. By default it is 4 m north of the boat,
        // at z -46, so its trigger spans z -47 to -45.
        GameObject triggerObject = Group(boatRoot.transform, "BoatTrigger", BaseTuning.Point(tuning.boatTriggerPosition));
        var trigger = triggerObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1f, 0f);
        trigger.size = new Vector3(3f, 2f, 2f);
        // Shifted 1 m south of the trigger and 4 m long, the jetty runs by default from z -49 to
        // -45, under the trigger and up to the slip, whose edge is at -48.7.
        Shape(PrimitiveType.Cube, "Jetty", boatRoot.transform, BaseTuning.Point(tuning.boatTriggerPosition) + new Vector3(0f, 0.05f, -1f), new Vector3(2f, 0.1f, 4f), WoodColor);
        var handler = triggerObject.AddComponent<EscapeBoatHandler>();
        handler.escapeBoatMatchers = matchers;
        handler.stageDoorUnLocker = unlocker;
        handler.disabledMat = missing;
        handler.enabledMat = Tinted(new Color(0.98f, 0.77f, 0.18f, 1f));

        EscapeBoatUIController ui = BoatPopup(scene, handler, levels[2], doors);
        // Closes the circle: the popup was built with the handler, and the handler now gets the
        // popup.
        handler.uiPopup = ui;

        // Collects the wallet's items marked unique. If the scene has no CurrencyManager root,
        // nothing is added to its list.
        var restore = scene.Create<UniqueCurrencyController>(nameof(UniqueCurrencyController));
        if (FindRoot(scene, nameof(CurrencyManager))?.GetComponent<CurrencyManager>() is { } wallet)
        {
            foreach (CurrencyItem item in wallet.currencyItemsList)
            {
                // The first test skips empty entries in the wallet's list before the flag is read.
                if (item && item.isUnique)
                    restore.currencyItems.Add(item);
            }
        }
        // The respawner has to exist before the pad, because the pad's completion callback points
        // to it; the pad then goes back into the respawner as its fill object.
        var respawner = scene.Create<EndGameBaseReSpawner>(nameof(EndGameBaseReSpawner));
        respawner.fill = BaseReSpawnerPad(parent, tuning, respawner);
    }

    // The end game's way home: a pad that fills while the player stands on it, then sends the player back to
    // the base as a respawn does. Hidden until the end game starts.
    private static GameObject BaseReSpawnerPad(Transform parent, BaseTuning tuning, EndGameBaseReSpawner respawner)
    {
        Vector3 at = BaseTuning.Point(tuning.baseReSpawnerPosition);
        GameObject pad = Group(parent, "BaseReSpawner", at);
        // Switched off straight after creation, so the parts and components added below are never
        // active while the level is being built.
        pad.SetActive(false);
        Flat(Shape(PrimitiveType.Cylinder, "Rim", pad.transform, at + new Vector3(0f, 0.02f, 0f), new Vector3(2.6f, 0.02f, 2.6f), new Color(0.16f, 0.2f, 0.26f, 1f)));
        Flat(Shape(PrimitiveType.Cylinder, "Pad", pad.transform, at + new Vector3(0f, 0.04f, 0f), new Vector3(2.3f, 0.02f, 2.3f), new Color(0.25f, 0.45f, 0.6f, 1f)));
        // Kept apart from the other discs because ReSpawnerFill takes it as the ring that shows
        // progress. It lies highest, at 0.06, and so covers the pad beneath it.
        Transform ring = Shape(PrimitiveType.Cylinder, "Fill", pad.transform, at + new Vector3(0f, 0.06f, 0f), new Vector3(2.3f, 0.02f, 2.3f), new Color(0.4f, 0.9f, 1f, 1f)).transform;
        Flat(ring.gameObject);
        // A house-shaped marker: where the pad takes the player.
        Flat(Shape(PrimitiveType.Cube, "HomeBase", pad.transform, at + new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.5f, 0.6f), Color.white));
        Transform roof = Shape(PrimitiveType.Cube, "HomeRoof", pad.transform, at + new Vector3(0f, 0.85f, 0f), new Vector3(0.55f, 0.55f, 0.55f), new Color(0.9f, 0.3f, 0.25f, 1f)).transform;
        // A cube turned 45 degrees about z stands on its edge and reads as a gable. Its half
        // diagonal is about 0.39, so the ridge is near 1.24 and the lower half sinks into the
        // house block, whose top is at 0.7.
        roof.localRotation = Quat.Euler(0f, 0f, 45f);
        Flat(roof.gameObject);
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 0.5f, 0f);
        // Same width as the visible pad, so the fill area matches what the player sees.
        trigger.size = new Vector3(2.3f, 1f, 2.3f);
        var fill = pad.AddComponent<ReSpawnerFill>();
        fill.fillSeconds = tuning.baseReSpawnerFillSeconds;
        fill.fillRing = ring;
        // Assigned as a delegate: when the fill completes, the respawner's method is what runs.
        fill.onFillComplete = respawner.OnFillComplete;
        return pad;
    }

    /// <summary>
    /// Puts the controller on the HUD canvas, builds the delivery popup with one row per boat part,
    /// then the completion popup and the fireworks object. The last boat is null if the third boat
    /// zone is not in the tuning.
    /// </summary>
    private static EscapeBoatUIController BoatPopup(SceneBuilder scene, EscapeBoatHandler handler, EscapeBoat? last, List<Door> doors)
    {
        Canvas? hud = FindRoot(scene, HudCanvasName)?.GetComponent<Canvas>();
        GameObject holder = hud ? hud!.gameObject : scene.Create("BoatPopupCanvas");
        var controller = holder.AddComponent<EscapeBoatUIController>();
        controller.escapeBoatHandler = handler;
        controller.lastEscapeBoat = last;
        // Doors are matched by position in the list, so its order has to stay the stage order;
        // missing ones leave null.
        controller.door1 = doors.Count > 0 ? doors[0] : null;
        controller.door2 = doors.Count > 1 ? doors[1] : null;
        controller.door3 = doors.Count > 2 ? doors[2] : null;
        controller.uiPopup = Popup(holder.transform, "BoatPartsPopup", "ESCAPE BOAT", out RectTransform body);
        for (int i = 0; i < 3; i++)
        {
            // Counts up from Engine, so Engine, Anchor and Rudder must stay consecutive in the
            // enum and in that order. Their values 5, 6 and 7 give rows 0, 1 and 2.
            var type = (CurrencyTypes)((int)CurrencyTypes.Engine + i);
            // Row centres lie at y 60, -60 and -180. With a height of 104 that leaves 16 between
            // rows, and the lowest ends at -232, inside the body's edge at -240.
            RectTransform row = Level1Hud.Rect(type + "Row", body, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f - i * 120f), new Vector2(560f, 104f));
            Image bg = row.gameObject.AddComponent<Image>();
            bg.spriteName = "PanelDark";
            bg.type = Image.Type.Sliced;
            bg.color = new Color(0.2f, 0.23f, 0.3f, 1f);
            RectTransform iconRect = Level1Hud.Rect("Icon", row, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(80f, 80f));
            Image icon = iconRect.gameObject.AddComponent<Image>();
            // The icon is looked up by the currency's enum name, so a sprite of that name is
            // expected.
            icon.sprite = Sprites.Get(type.ToString());
            Text name = Level1Hud.Label("Name", row, new Vector2(-60f, 18f), new Vector2(240f, 44f), 34f, Color.white);
            name.text = type.ToString().ToUpperInvariant();
            Text collected = Level1Hud.Label("Collected", row, new Vector2(-60f, -22f), new Vector2(240f, 40f), 30f, new Color(0.85f, 0.85f, 0.85f, 1f));
            RectTransform buttonRect = Level1Hud.Rect("Give", row, new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(150f, 76f));
            Image buttonImage = buttonRect.gameObject.AddComponent<Image>();
            buttonImage.spriteName = "PanelDark";
            buttonImage.type = Image.Type.Sliced;
            buttonImage.color = new Color(0.3f, 0.75f, 0.35f, 1f);
            Text give = Level1Hud.Label("Label", buttonRect, Vector2.Zero, new Vector2(150f, 76f), 32f, Color.white);
            give.text = "GIVE";
            var button = buttonRect.gameObject.AddComponent<AnimatedButton>();
            button.buttonRectTransform = buttonRect;
            button.buttonImage = buttonImage;
            // The tick has the same anchor and offset as the GIVE button because it takes the
            // button's place once the part is delivered; EscapeBoatPart receives both.
            RectTransform tickRect = Level1Hud.Rect("Tick", row, new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(70f, 70f));
            Text tick = tickRect.gameObject.AddComponent<Text>();
            tick.text = "OK";
            tick.fontSize = 40f;
            tick.color = new Color(0.37f, 0.95f, 0.38f, 1f);
            tick.alignment = TextAlignment.Center;
            var part = row.gameObject.AddComponent<EscapeBoatPart>();
            part.currencyType = type;
            part.iconImage = icon;
            part.collectedText = collected;
            part.animatedButton = button;
            part.checkMarkGo = tickRect.gameObject;
            part.bg = bg;
            // The part is passed as the listener's argument and the lambda is static, so nothing
            // from the loop is captured and each button calls its own row.
            button.onClick.AddPersistentListener(part, static p => p.OnBuyButtonClick());
            controller.parts.Add(part);
        }
        // The body is not needed here, since this popup shows only the title that Popup adds.
        controller.completedPopUp = Popup(holder.transform, "BoatCompletedPopup", "YOU ESCAPED!", out _);
        GameObject fireworks = scene.Create("Fireworks");
        // The object starts inactive and is handed to the controller, which holds the only
        // reference kept here.
        fireworks.SetActive(false);
        controller.fireWorks = fireworks;
        return controller;
    }

    /// <summary>
    /// Returns the popup component and gives out its body so that the caller can add content. The
    /// body is a child of the popup's object and shares its size of 620 by 480.
    /// </summary>
    private static UIPopup Popup(Transform canvas, string name, string title, out RectTransform body)
    {
        var go = new GameObject(name);
        go.transform.SetParent(canvas, false);
        RectTransform rt = RectTransform.Of(go);
        rt.anchorMin = new Vector2(0.5f, 0.5f);
        rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(620f, 480f);
        body = Level1Hud.Rect("Body", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 480f));
        Image frame = body.gameObject.AddComponent<Image>();
        frame.spriteName = "PanelDark";
        frame.type = Image.Type.Sliced;
        frame.color = new Color(0.12f, 0.14f, 0.19f, 0.95f);
        Text heading = Level1Hud.Label("Title", body, new Vector2(0f, 195f), new Vector2(560f, 60f), 44f, new Color(0.98f, 0.77f, 0.18f, 1f));
        heading.text = title;
        // Only the body is hidden. The outer object stays active, so the UIPopup on it is live and
        // can bring the body up; callers add their rows while the body is off.
        body.gameObject.SetActive(false);
        var popup = go.AddComponent<UIPopup>();
        popup.jumpingContent = body.gameObject;
        return popup;
    }

    // ---- the player's parts -----------------------------------------------------------------------------

    private static void PlayerParts(Player player, BaseTuning tuning, IEnumerable<CurrencyDropZone> zones)
    {
        // Paying, backpack and fight control share one child at the player's origin, so they move
        // with the player and their radii are measured from there.
        var parts = new GameObject("BaseParts");
        parts.transform.SetParent(player.transform, false);
        var backpack = parts.AddComponent<PlayerBackpack>();
        backpack.Player = player;
        var throwPoint = new GameObject("ThrowPoint");
        throwPoint.transform.SetParent(parts.transform, false);
        // Items leave from 1.3 m up and 0.3 m behind the player's origin, where a backpack would
        // be.
        throwPoint.transform.localPosition = new Vector3(0f, 1.3f, -0.3f);
        backpack.throwinPoint = throwPoint.transform;
        var pay = parts.AddComponent<PlayerDropZoneRangeController>();
        pay.Player = player;
        pay.backpack = backpack;
        pay.radius = tuning.payRadiusMetres;
        // A mask with only the zone layer's bit: 1 << 11 is 2048. Passing the layer number itself
        // would select other layers.
        pay.targetMask = 1 << BaseTuning.ZoneLayer;
        var fight = parts.AddComponent<DropZoneRangeController>();
        fight.Player = player;
        // Looks at the same zones as the paying controller but from much further away: 8 m against
        // 0.6 m by default.
        fight.radius = tuning.fightSwitchOffRadiusMetres;
        fight.targetMask = 1 << BaseTuning.ZoneLayer;

        // Unpaid zones far from the player are switched off: each has a proxy, the player carries the activator.
        var activatorObject = new GameObject("Activator");
        activatorObject.transform.SetParent(player.transform, false);
        activatorObject.layer = BaseTuning.ActivationLayer;
        var sphere = activatorObject.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = tuning.activatorRadiusMetres;
        // Trigger contacts need a rigidbody on at least one side, and the proxies have none.
        // Kinematic and without gravity, this one simply follows the player.
        var body = activatorObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        // Written with its full name because System also has a class called Activator.
        activatorObject.AddComponent<_Game.Scripts.Scripts_Korvath.Activation.Activator>();
        foreach (CurrencyDropZone zone in zones)
        {
            var proxyObject = new GameObject("Proxy " + zone.key);
            // The proxy is placed beside the zone, not under it. If the zone's own object is
            // switched off, the proxy stays active and can still notice the player coming back.
            proxyObject.transform.SetParent(zone.transform.parent, false);
            proxyObject.transform.position = zone.transform.position;
            proxyObject.layer = BaseTuning.ActivationLayer;
            var col = proxyObject.AddComponent<SphereCollider>();
            col.isTrigger = true;
            // Adds to the activator's reach: with the default of 28 m, contact begins when the
            // centres are 28.5 m apart.
            col.radius = 0.5f;
            var proxy = proxyObject.AddComponent<DropZoneActivatable>();
            proxy.currencyDropZone = zone;
            // Normally just the visible model is switched, so the zone's trigger and components
            // stay alive. The whole zone object is used only when it has no animator.
            proxy.activatingObject = zone.dropzoneAnimator ? zone.dropzoneAnimator!.model!.gameObject : zone.gameObject;
            proxy.col = col;
        }
    }

    // ---- helpers ----------------------------------------------------------------------------------------

    private static T Data<T>(string key)
        where T : NonUpgradeableData, new() => new() { key = key };

    private static CurrencyItem PartItem(CurrencyTypes type) => new() { currencyType = type, value = 1f, isUnique = true };


    /// <summary>
    /// Like Shape, but the position is relative to the parent. Shape first puts the piece at the
    /// parent's own position, and the local position then replaces that.
    /// </summary>
    private static GameObject Part(PrimitiveType type, string name, Transform parent, Vector3 localPosition, Vector3 scale, Color color)
    {
        GameObject go = Shape(type, name, parent, parent.position, scale, color);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>
    /// The position is in world space while the scale is local, so under a scaled parent the piece
    /// lands where asked but its size is multiplied by the parent's.
    /// </summary>
    private static GameObject Shape(PrimitiveType type, string name, Transform parent, Vector3 worldPosition, Vector3 scale, Color color)
    {
        GameObject go = Primitives.Create(type, name);
        go.transform.SetParent(parent, false);
        go.transform.position = worldPosition;
        go.transform.localScale = scale;
        // The colour goes into a property block on this one renderer, so pieces of different
        // colours need no material of their own.
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", color);
        go.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        return go;
    }

    // A collider and a carved obstacle that move with a door half, so a shut door stops walking.
    private static void Blocker(GameObject half, Vector3? size = null, Vector3? center = null)
    {
        half.layer = Math.Max(0, LayerMask.NameToLayer("Obstacle"));
        var obstacle = half.AddComponent<NavObstacle>();
        // With no size or centre given, the obstacle is a one-unit box centred on the door half.
        obstacle.size = size ?? Vector3.One;
        obstacle.center = center ?? Vector3.Zero;
    }

    private static Material Tinted(Color color)
    {
        // Copies the default material, so colouring the copy leaves the default untouched. Each
        // call makes another instance; callers that want to share one must keep it.
        var material = new Material(Primitives.DefaultMaterial) { color = color };
        return material;
    }
}

/// <summary>The designer's numbers for the base: zones with their prices and follow-ups, and where things stand.</summary>
public sealed class BaseTuning
{
    /// <summary>The layer of drop-zone triggers ("GroundInteractable").</summary>
    public const int ZoneLayer = 11;

    /// <summary>The layer of the activator and its proxies ("Activation"): it touches nothing but itself, so the
    /// activator's wide sphere is never taken for the player by pickups, zones or doors.</summary>
    public const int ActivationLayer = 16;

    public float payRadiusMetres = 0.6f;
    public float fightSwitchOffRadiusMetres = 8f;
    public float activatorRadiusMetres = 28f;
    /// <summary>
    /// Empty by default, like the stages. With the built-in defaults the level therefore has no
    /// paying zones, shops or boat levels, but still gets the crate stack, the chest and the boat's
    /// slip.
    /// </summary>
    public List<ZoneTuning> zones = [];
    public List<StageTuning> stages = [];
    public StageWallTuning stageWalls = new();
    public NatureTuning nature = new();
    public BreakableTuning breakable = new();
    public ChestTuning chest = new();
    /// <summary>
    /// Positions are [x, y, z] arrays, read through Point; z grows towards the north.
    /// </summary>
    public float[] boatPosition = [-6f, 0f, -50f];
    public float[] boatTriggerPosition = [-6f, 0f, -46f];
    public float[] baseReSpawnerPosition = [2f, 0f, -43f];
    public float baseReSpawnerFillSeconds = 2f;

    /// <summary>
    /// Tolerates incomplete data: null gives the origin, missing numbers count as 0 and extra ones
    /// are ignored. [2] becomes (2, 0, 0).
    /// </summary>
    public static Vector3 Point(float[]? xyz) =>
        xyz is null ? Vector3.Zero : new Vector3(xyz.Length > 0 ? xyz[0] : 0f, xyz.Length > 1 ? xyz[1] : 0f, xyz.Length > 2 ? xyz[2] : 0f);

    /// <summary>The shipped tuning, or the built-in defaults (with a log line) when the file is missing or unreadable.</summary>
    public static BaseTuning Load()
    {
        BaseTuning? loaded = Resources.LoadJson<BaseTuning>(Level1Base.TuningPath);
        if (loaded is null)
        {
            Log.Warning("Base: " + Level1Base.TuningPath + " is missing or unreadable; the built-in defaults are used.");
            return new BaseTuning();
        }
        // Mended before it is returned, so Build works on checked stages and prices. The count of
        // mended values is not used here.
        loaded.Validate();
        return loaded;
    }

    /// <summary>
    /// Mends what would break the level (with a log line each): a stage numbered outside 1..3 or twice, a boss
    /// chest holding no boat part, a boss room too small to fight in, a price with a negative count, a zone
    /// without a key. Returns how many values it mended.
    /// </summary>
    public int Validate()
    {
        int mended = 0;
        var seen = new HashSet<int>();
        // Runs backwards so that removing an entry does not shift those still to be checked. It
        // also means that of two stages with the same number, the one later in the file is kept.
        for (int i = stages.Count - 1; i >= 0; i--)
        {
            StageTuning s = stages[i];
            // The range is tested first, so a stage number outside 1 to 3 never enters the set.
            if (s.index < 1 || s.index > 3 || !seen.Add(s.index))
            {
                Log.Warning("Base: stage " + s.index + " is not 1, 2 or 3 or comes twice; it is left out.");
                stages.RemoveAt(i);
                mended++;
                continue;
            }
            if (s.part < (int)CurrencyTypes.Engine || s.part > (int)CurrencyTypes.Rudder)
            {
                // Falls back to the part that matches the stage: stage 1 the engine, stage 2 the
                // anchor, stage 3 the rudder. With the engine at 5, stage 2 gives 5 + 2 - 1 = 6.
                int fallback = (int)CurrencyTypes.Engine + s.index - 1;
                Log.Warning("Base: stage " + s.index + "'s boss chest holds " + s.part + ", not a boat part; it holds " + (CurrencyTypes)fallback + ".");
                s.part = fallback;
                mended++;
            }
            if (s.bossRoomHalfSize < 3f)
            {
                Log.Warning("Base: stage " + s.index + "'s boss room half size " + s.bossRoomHalfSize + " is too small; 7 m is used.");
                s.bossRoomHalfSize = 7f;
                mended++;
            }
            // The pattern also rejects null, so the code after it can count on four numbers.
            if (s.area is not { Length: 4 })
            {
                Log.Warning("Base: stage " + s.index + "'s area is not [west, south, east, north]; the lane round its door is used.");
                float x = Point(s.doorPosition).X;
                // A lane 20 m wide centred on the door, from the stage walls to 1 m short of their
                // north end. A door at x 12 gives west 2 and east 22.
                s.area = [x - 10f, stageWalls.z, x + 10f, stageWalls.north - 1f];
                mended++;
            }
        }
        // Puts the stages in ascending order whatever their order in the file. Numbers are unique
        // by now, so there are no ties.
        stages.Sort((a, b) => a.index.CompareTo(b.index));
        for (int i = zones.Count - 1; i >= 0; i--)
        {
            ZoneTuning z = zones[i];
            // Zones are stored and linked by key, so one with a blank key could not be referred
            // to. It is dropped and its follow-up list goes with it.
            if (string.IsNullOrWhiteSpace(z.key))
            {
                Log.Warning("Base: a zone of kind '" + z.kind + "' has no key; it is left out.");
                zones.RemoveAt(i);
                mended++;
                continue;
            }
            for (int p = 0; p < z.price.Count; p++)
            {
                // A count of zero is allowed and left alone.
                if (z.price[p].requestedCount >= 0)
                    continue;
                Log.Warning("Base: the zone '" + z.key + "' asks " + z.price[p].requestedCount + " " + z.price[p].currencyTypes + "; it asks 0.");
                // The entry is replaced by a new one that keeps its currency and asks for nothing;
                // the rest of the price is unchanged.
                z.price[p] = new DropZoneOpeningRequirement(z.price[p].currencyTypes, 0);
                mended++;
            }
        }
        // Counts mends, not entries: a stage with both a wrong part and too small a room adds two,
        // while a removed stage adds one.
        return mended;
    }
}

/// <summary>
/// One paying zone as the designer writes it. The key identifies it for links and lookups, while
/// the kind only chooses the building put beside it.
/// </summary>
public sealed class ZoneTuning
{
    public string key = string.Empty;
    public string kind = string.Empty;
    public float[] position = [0f, 0f, 0f];
    public bool enabled;
    public List<DropZoneOpeningRequirement> price = [];
    /// <summary>
    /// Keys of the zones that follow this one. They may stand anywhere in the list; unknown ones
    /// are logged and skipped when the base is built.
    /// </summary>
    public List<string> next = [];

    /// <summary>The boat part (currency value: 5 engine, 6 anchor, 7 rudder) this stage door's zone waits for; 0 waits for nothing.</summary>
    public int waitsForPart;
}

/// <summary>
/// Numbers for the crate stack. The phase count also sets the size of the first stack, which has
/// twice the phases minus one crates, and counts below 1 are treated as 1.
/// </summary>
public sealed class BreakableTuning
{
    public float[] position = [-3f, 0f, 6f];
    public int phases = 3;
    public int health = 100;
    public int loot = 6;
    public float resettingSeconds = 12f;
}

/// <summary>
/// Numbers for the chest near the start. Its key is both claimed in the layout and used as the
/// chest's save key, and its coins are cut to a whole number of at least 1.
/// </summary>
public sealed class ChestTuning
{
    public string key = "base_chest_1";
    public float[] position = [-4f, 0f, -5f];
    public float coins = 15f;
    public float triggeringSeconds = 1f;
}
