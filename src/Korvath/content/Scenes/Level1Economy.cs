using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.CharacterUpgrades;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Experience;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using OlvoStudio.Poolings;

namespace Korvath.Content.Scenes;

/// <summary>
/// The first level's economy: the wallet with one currency item and pickup template per currency, the
/// first-pickup showcase, the HUD currency bars with the icon sender, the power-ups and the condition
/// controller, the pickup magnet
/// (mounted on the player once there is one) and the developer loot burst with experience orbs (F10); and,
/// from the nature builder, the earning rates of wood and stone.
/// </summary>
public static class Level1Economy
{
    /// <summary>The developer key that pops a loot burst near the player.</summary>
    public const KeyCode LootBurstKey = KeyCode.F10;

    [ProcessWide("constant table: written only by its initialiser")]
    private static readonly (CurrencyTypes Type, PrimitiveType Shape, Color Color, float Size, bool Unique)[] Pieces =
    [
        (CurrencyTypes.Coin, PrimitiveType.Cylinder, new Color(0.98f, 0.77f, 0.18f, 1f), 0.45f, false),
        (CurrencyTypes.Wood, PrimitiveType.Cube, new Color(0.55f, 0.36f, 0.2f, 1f), 0.4f, false),
        (CurrencyTypes.Stone, PrimitiveType.Sphere, new Color(0.6f, 0.6f, 0.62f, 1f), 0.45f, false),
        (CurrencyTypes.Ruby, PrimitiveType.Sphere, new Color(0.85f, 0.12f, 0.2f, 1f), 0.35f, false),
        (CurrencyTypes.Bolt, PrimitiveType.Cylinder, new Color(0.35f, 0.55f, 0.85f, 1f), 0.35f, false),
        (CurrencyTypes.Engine, PrimitiveType.Cube, new Color(0.3f, 0.3f, 0.34f, 1f), 0.7f, true),
        (CurrencyTypes.Anchor, PrimitiveType.Cube, new Color(0.25f, 0.3f, 0.4f, 1f), 0.7f, true),
        (CurrencyTypes.Rudder, PrimitiveType.Cube, new Color(0.45f, 0.3f, 0.2f, 1f), 0.7f, true),
        (CurrencyTypes.MilitaryTag, PrimitiveType.Cube, new Color(0.4f, 0.5f, 0.3f, 1f), 0.3f, false),
        (CurrencyTypes.Ticket, PrimitiveType.Cube, new Color(0.95f, 0.6f, 0.85f, 1f), 0.35f, false),
    ];

    [ProcessWide("constant table: written only by its initialiser")]
    private static readonly CurrencyTypes[] HudBars = [CurrencyTypes.Coin, CurrencyTypes.Wood, CurrencyTypes.Stone];

    public static void Build(Korvath.Engine.Scenes.SceneBuilder scene, Canvas hud, GameUIManager ui)
    {
        var wallet = scene.Create<CurrencyManager>(nameof(CurrencyManager));
        wallet.transform.position = Vector3.Zero;
        GameObject templates = scene.Create("PickupTemplates");
        templates.SetActive(false);
        for (int i = 0; i < Pieces.Length; i++)
            wallet.currencyItemsList.Add(Item(templates.transform, Pieces[i]));

        GameObject showcasePoint = scene.Create("CurrencyShowcase");
        showcasePoint.transform.position = new Vector3(0f, 4f, -3f);
        var showcase = showcasePoint.AddComponent<CurrencyShowCaseHandler>();
        showcase.showcaseTransform = showcasePoint.transform;
        wallet.currencyShowCaseHandler = showcase;

        scene.Create<PowerUpController>(nameof(PowerUpController));
        // Actions waiting for a condition (deaths, a bought building) are tested at each respawn.
        scene.Create<ConditionController>(nameof(ConditionController));

        RectTransform column = Level1Hud.Rect("CurrencyBars", hud, new Vector2(0f, 1f), new Vector2(170f, -420f), new Vector2(300f, 300f));
        for (int i = 0; i < HudBars.Length; i++)
            ui.defaultCurrencyBars.Add(Bar(column, HudBars[i], new Vector2(0f, 95f - 95f * i)));
        // The boat part being carried: a slim bar under the others, folded away while no part is held (one part
        // is carried at a time, so the three share the place).
        foreach (CurrencyTypes part in new[] { CurrencyTypes.Engine, CurrencyTypes.Anchor, CurrencyTypes.Rudder })
            ui.defaultCurrencyBars.Add(PartBar(column, part, new Vector2(0f, 95f - 95f * HudBars.Length + 26f)));
        Sender(hud);

        GameObject magnetObject = scene.Create("PickupMagnet");
        magnetObject.transform.position = new Vector3(0f, 1f, 0f);
        var magnet = magnetObject.AddComponent<CollectibleRangeController>();
        magnetObject.AddComponent<MagnetMount>().magnet = magnet;

        GameObject burstObject = scene.Create("DebugLootBurst");
        var popper = burstObject.AddComponent<MultipleLootPopper>();
        // Offset and radius keep every piece inside the magnet's 4 m, so a burst is collected without walking.
        popper.popRadius = 2f;
        popper.randomizedPopList = [new CurrencyGroup(CurrencyTypes.Coin, 12f), new CurrencyGroup(CurrencyTypes.Wood, 3f)];
        var burst = burstObject.AddComponent<LootBurstDebugKey>();
        burst.key = LootBurstKey;
        burst.popper = popper;
        burst.around = magnetObject.transform;
        burst.orbTemplate = Orb(templates.transform);
    }

    /// <summary>
    /// What the player earns per second of chopping and breaking: the wallet's wood and stone against the
    /// trees' and rocks' own health and loot, so prices made from it (a shop's repair) follow the equipped
    /// blade and the level's nature tuning.
    /// </summary>
    public static EconomyManager EarningRates(Korvath.Engine.Scenes.SceneBuilder scene, NatureTuning nature, CurrencyItem wood, CurrencyItem stone)
    {
        var economy = scene.Create<EconomyManager>(nameof(EconomyManager));
        economy.collectibleEarnDataContainers =
        [
            new CollectibleEarnDataContainer { currencyItem = wood, breakableData = Breakable("tree", nature.treeHealth, nature.treeLoot) },
            new CollectibleEarnDataContainer { currencyItem = stone, breakableData = Breakable("rock", nature.rockHealth, nature.rockLoot) },
        ];
        return economy;
    }

    private static UpgradeableData Breakable(string key, int health, int loot) => new()
    {
        key = key,
        defaultUpgradeStats = new UpgradeStats(
        [
            new UpgradeBlock(Math.Max(1, health), UpgradeTypes.Hp, 0),
            new UpgradeBlock(Math.Max(1, loot), UpgradeTypes.Loot, 0),
        ]),
    };

    // A small glowing sphere that drifts, then rushes to the player.
    private static ExperienceBall Orb(Transform parent)
    {
        GameObject go = Primitives.Create(PrimitiveType.Sphere, "ExperienceOrb");
        go.transform.SetParent(parent, false);
        go.transform.localScale = new Vector3(0.3f);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", new Color(0.45f, 0.9f, 1f, 1f));
        go.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        var movement = go.AddComponent<ExperienceBallMovement>();
        movement.orbitVariables = new PerlinMoveVariableContainer { noise = 1000f, speed = 3f, radius = 1.2f, duration = 0.8f };
        movement.followVariables = new PerlinMoveVariableContainer { noise = 1000f, speed = 3f, maxSpeed = 14f, radius = 0.8f, duration = 1.2f };
        var orb = go.AddComponent<ExperienceBall>();
        orb.movement = movement;
        return orb;
    }

    private static CurrencyItem Item(Transform parent, (CurrencyTypes Type, PrimitiveType Shape, Color Color, float Size, bool Unique) piece)
    {
        GameObject go = Primitives.Create(piece.Shape, piece.Type + "Pickup");
        go.transform.SetParent(parent, false);
        go.transform.localScale = new Vector3(piece.Size, piece.Shape == PrimitiveType.Cylinder ? piece.Size * 0.25f : piece.Size, piece.Size);
        go.layer = WorldCurrency.PickupLayer;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", piece.Color);
        go.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        var collider = go.AddComponent<SphereCollider>();
        collider.isTrigger = true;
        collider.radius = 0.6f;
        go.AddComponent<PoolObject>();
        WorldCurrency pickup = piece.Unique ? go.AddComponent<UniqueCurrency>() : go.AddComponent<WorldCurrency>();
        pickup.hasShowCase = piece.Type == CurrencyTypes.Wood;
        pickup.flyToHudOnCollect = !piece.Unique;
        var item = new CurrencyItem
        {
            currencyType = piece.Type,
            worldPrefab = pickup,
            icon = Sprites.Get(piece.Type.ToString()),
            value = 1f,
            isUnique = piece.Unique,
        };
        pickup.currencyItem = item;
        if (!piece.Unique)
            pickup.activatable = Proxy(go);
        return item;
    }

    // A piece's proximity proxy: a small trigger the player's activator sphere sees, so a piece left lying far
    // from the player sleeps until the player comes back. (Boat parts stay awake: the guide points at them.)
    private static _Game.Scripts.Scripts_Korvath.Activation.Activatable Proxy(GameObject piece)
    {
        var go = new GameObject("Proxy");
        go.transform.SetParent(piece.transform, false);
        go.layer = BaseTuning.ActivationLayer;
        var col = go.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = 0.3f;
        var proxy = go.AddComponent<_Game.Scripts.Scripts_Korvath.Activation.Activatable>();
        proxy.activatingObject = piece;
        proxy.col = col;
        return proxy;
    }

    private static CurrencyBar Bar(RectTransform column, CurrencyTypes type, Vector2 position)
    {
        RectTransform root = Level1Hud.Rect(type + "Bar", column, new Vector2(0.5f, 0.5f), position, new Vector2(280f, 84f));
        root.gameObject.SetActive(false);
        Image icon = FrameAndIcon(root, type, new Color(0.12f, 0.14f, 0.19f, 0.85f), 45f, 72f);
        Text amount = Level1Hud.Label("Amount", root, new Vector2(40f, 0f), new Vector2(190f, 70f), 44f, Color.white);
        var bar = root.gameObject.AddComponent<CurrencyBar>();
        bar.icon = icon;
        bar.text = amount;
        bar._currencyTypes = type;
        bar.roundToInt = true;
        // A tap on the bar opens the shop at its currency's section.
        Image frame = root.GetComponent<Image>()!;
        frame.raycastTarget = true;
        var click = root.gameObject.AddComponent<Button>();
        click.targetGraphic = frame;
        click.onClick.AddListener(bar.OnClick);
        root.gameObject.SetActive(true);
        return bar;
    }

    private static CurrencyBar PartBar(RectTransform column, CurrencyTypes type, Vector2 position)
    {
        RectTransform root = Level1Hud.Rect(type + "Bar", column, new Vector2(0.5f, 0.5f), position, new Vector2(280f, UniqueCurrencyBar.OpenedHeight));
        root.gameObject.SetActive(false);
        // Folding the bar's height folds what it shows with it.
        root.gameObject.AddComponent<RectMask2D>();
        Image icon = FrameAndIcon(root, type, new Color(0.35f, 0.26f, 0.08f, 0.9f), 30f, 34f);
        Text amount = Level1Hud.Label("Amount", root, new Vector2(30f, 0f), new Vector2(200f, 34f), 28f, new Color(0.98f, 0.85f, 0.4f, 1f));
        var bar = root.gameObject.AddComponent<UniqueCurrencyBar>();
        bar.icon = icon;
        bar.text = amount;
        bar._currencyTypes = type;
        root.gameObject.SetActive(true);
        return bar;
    }

    /// <summary>A bar's dark panel in <paramref name="color"/> and the currency's icon at its left end; the icon.</summary>
    private static Image FrameAndIcon(RectTransform root, CurrencyTypes type, Color color, float iconX, float iconSize)
    {
        Image frame = root.gameObject.AddComponent<Image>();
        frame.spriteName = "PanelDark";
        frame.type = Image.Type.Sliced;
        frame.color = color;
        frame.raycastTarget = false;
        RectTransform iconRect = Level1Hud.Rect("Icon", root, new Vector2(0f, 0.5f), new Vector2(iconX, 0f), new Vector2(iconSize, iconSize));
        Image icon = iconRect.gameObject.AddComponent<Image>();
        icon.sprite = Sprites.Get(type.ToString());
        icon.raycastTarget = false;
        return icon;
    }

    private static void Sender(Canvas hud)
    {
        var go = new GameObject(nameof(UIToUICurrencySender));
        go.transform.SetParent(hud.transform, false);
        RectTransform rt = RectTransform.Of(go);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        go.SetActive(false);
        RectTransform iconRect = Level1Hud.Rect("FlyingIcon", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f));
        iconRect.gameObject.SetActive(false);
        iconRect.gameObject.AddComponent<PoolObject>();
        Image icon = iconRect.gameObject.AddComponent<Image>();
        icon.raycastTarget = false;
        var sender = go.AddComponent<UIToUICurrencySender>();
        sender.prefab = icon;
        sender.maxOffset = 220f;
        sender.canvas = hud;
        go.SetActive(true);
    }
}
