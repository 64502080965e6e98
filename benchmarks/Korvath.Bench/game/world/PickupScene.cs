/*
 * Builds the live objects that PickupsBench steps and measures. Build lays the ground and returns
 * the wallet and popper; BuildHud, Magnet and TrackablePieces are static and work on the current
 * engine world, so PickupsBench creates its EngineHost before calling them. It then adds the HUD,
 * steps once, pops the coins, checks the landed count and only afterwards places the magnet.
 * Objects whose components need references are mostly kept inactive while being wired, then
 * switched on.
 */
using _Game.Scripts.Scripts_Korvath;
using Korvath.Engine;
using Korvath.Engine.Navigation;
using Korvath.Engine.Physics;
using Korvath.Engine.UI;
using OlvoStudio.Poolings;

namespace Korvath.Bench.game.world;

/// <summary>
/// The pickup scene of the economy benches: a wallet with coin, wood and engine pickup templates, a walkable
/// square of ground, a popper at the origin, and a HUD with the coin bar and the icon sender on the default
/// 1080 × 1920 headless screen.
/// </summary>
internal sealed class PickupScene
{
    /// <summary>
    /// Both are set by the initializer in Build; an instance made with a plain new would hold nulls
    /// in spite of the types.
    /// </summary>
    public CurrencyManager Wallet = null!;
    public LootPopper Popper = null!;

    /// <summary>
    /// groundHalf is half the side of the square: 30 gives a walkable area from -30 to 30 on x and
    /// z, at height 0.
    /// </summary>
    public static PickupScene Build(float groundHalf)
    {
        var ground = new Bounds();
        ground.SetMinMax(new Vector3(-groundHalf, 0f, -groundHalf), new Vector3(groundHalf, 0f, groundHalf));
        new NavBuilder().AddArea(ground).Build();

        // The inactive parent keeps the pickup templates out of the running scene. TrackablePieces
        // also excludes children of a parent with exactly this name, so rename both together.
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var go = new GameObject(nameof(CurrencyManager));
        // Stays off until the item list and showcase handler are filled, so the wallet is complete
        // when it becomes active.
        go.SetActive(false);
        var wallet = go.AddComponent<CurrencyManager>();
        // One template per variant: Coin is plain, Wood has the showcase flag, Engine is unique.
        foreach (CurrencyTypes type in new[] { CurrencyTypes.Coin, CurrencyTypes.Wood, CurrencyTypes.Engine })
            wallet.currencyItemsList.Add(Item(templates.transform, type, unique: type == CurrencyTypes.Engine, showcase: type == CurrencyTypes.Wood));
        var showcasePoint = new GameObject("Showcase");
        showcasePoint.transform.position = new Vector3(0f, 4f, 0f);
        var showcase = showcasePoint.AddComponent<CurrencyShowCaseHandler>();
        showcase.showcaseTransform = showcasePoint.transform;
        wallet.currencyShowCaseHandler = showcase;
        go.SetActive(true);

        var popperObject = new GameObject("Popper");
        var popper = popperObject.AddComponent<LootPopper>();
        popper.circlePoint = popperObject.transform;
        popper.lootPopPosition = popperObject.transform;
        return new PickupScene { Wallet = wallet, Popper = popper };
    }

    /// <summary>The coin bar on a canvas and the icon sender that flies rewards to it.</summary>
    public static void BuildHud()
    {
        var canvasObject = new GameObject("canvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        // Reuses an event system that already exists instead of adding a second.
        if (EventSystem.current == null)
            new GameObject("events").AddComponent<EventSystem>();

        RectTransform barRect = Rect("CoinBar", canvas, new Vector2(100f, 1800f), new Vector2(280f, 84f));
        var bar = barRect.gameObject.AddComponent<CurrencyBar>();
        bar.icon = Rect("Icon", barRect, Vector2.Zero, new Vector2(72f, 72f)).gameObject.AddComponent<Image>();
        var uiObject = new GameObject(nameof(GameUIManager));
        uiObject.SetActive(false);
        uiObject.AddComponent<GameUIManager>().defaultCurrencyBars = [bar];
        uiObject.SetActive(true);

        RectTransform senderRect = Rect("Sender", canvas, Vector2.Zero, new Vector2(1080f, 1920f));
        senderRect.gameObject.SetActive(false);
        RectTransform template = Rect("FlyingIcon", senderRect, Vector2.Zero, new Vector2(72f, 72f));
        // The template sits under the sender, so it must stay inactive: PickupsBench counts the
        // sender's active children as icons in the air.
        template.gameObject.SetActive(false);
        template.gameObject.AddComponent<PoolObject>();
        senderRect.gameObject.AddComponent<UIToUICurrencySender>().prefab = template.gameObject.AddComponent<Image>();
        senderRect.gameObject.SetActive(true);
    }

    /// <summary>Landed pieces out in the world that the magnet could pick up.</summary>
    public static int TrackablePieces() =>
        EngineObject.FindObjectsByType<WorldCurrency>().Count(p =>
            p.gameObject.activeInHierarchy && p.transform.parent != null && p.transform.parent.name != "Templates" && p.CanTrack);

    public static CollectibleRangeController Magnet(Vector3 position, float radius)
    {
        var go = new GameObject("Magnet");
        go.transform.position = position;
        var magnet = go.AddComponent<CollectibleRangeController>();
        magnet.radius = radius;
        return magnet;
    }

    private static CurrencyItem Item(Transform parent, CurrencyTypes type, bool unique, bool showcase)
    {
        var go = new GameObject(type + "Pickup");
        go.transform.SetParent(parent, false);
        go.layer = WorldCurrency.PickupLayer;
        var collider = go.AddComponent<SphereCollider>();
        collider.isTrigger = true;
        collider.radius = 0.3f;
        go.AddComponent<PoolObject>();
        // The unique variant is held as a WorldCurrency too, so the wiring below serves both.
        WorldCurrency piece = unique ? go.AddComponent<UniqueCurrency>() : go.AddComponent<WorldCurrency>();
        piece.hasShowCase = showcase;
        var item = new CurrencyItem { currencyType = type, worldPrefab = piece, value = 1f, isUnique = unique };
        // Item and piece refer to each other; set both links when adding a template.
        piece.currencyItem = item;
        return item;
    }

    // An element with point anchors at the parent's centre.
    private static RectTransform Rect(string name, Component parent, Vector2 anchoredPosition, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point the parent's size adds nothing, so sizeDelta is the
        // element's own size, such as 72 by 72 for an icon.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }
}
