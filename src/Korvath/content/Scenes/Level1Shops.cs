/*
 * Builds the shop indicators and the exchanger's counter in one pass over the loaded level. Build
 * takes the scene's root objects once, and the searches for zones, opening animators and invasion
 * handlers go through that list. Each indicator is tied to its shop by the shop's
 * CurrencyDropZone, the key that also matches the building and the invasion handler to it. The
 * exchanger's popup is put together while switched off, then handed to a floor pad whose callbacks
 * open and close it. A missing zone costs only what depends on it: a warning is logged and the
 * rest is still built.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.BuıldıngIndicatorController;
using _Game.Scripts.Scripts_Korvath.Buildings;
using _Game.Scripts.Scripts_Korvath.Exchange;
using Korvath.Engine;
using Korvath.Engine.Physics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;
using static Korvath.Content.Scenes.Props;

namespace Korvath.Content.Scenes;

/// <summary>
/// The base's shop counters: the exchanger's trading popup behind its counter pad (there once the exchanger is
/// bought), and the floating indicators over the four shops that tell the player something there is
/// affordable now, hidden while the player stands at the shop.
/// </summary>
public static class Level1Shops
{
    public const string ExchangePopupName = "ExchangePopup";
    public const string ExchangerPadName = "ExchangerPad";
    public const string TradeButtonName = "TradeButton";

    private static readonly Color IndicatorColor = new(0.36f, 0.95f, 0.42f, 1f);
    private static readonly Color PadColor = new(0.35f, 0.8f, 0.45f, 1f);

    public static void Build(Level1Layout layout)
    {
        SceneBuilder scene = layout.Scene;
        ShopsTuning tuning = ShopsTuning.Load();
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);

        // The indicators first: the exchanger's rows register their prices with its handler as they are made.
        GameObject shops = scene.Create("ShopIndicators");
        var indicators = shops.AddComponent<BuildingIndicatorController>();
        // Each call fills two fields: the handler it returns and, through the out argument, the
        // zone that sells the shop. Both are null when the level has no zone of that key.
        indicators.weaponShopHandler = Indicator(shops.transform, roots, "weapon_shop", tuning, out indicators.weaponShopDropZone);
        indicators.meleeWeaponShopHandler = Indicator(shops.transform, roots, "mle_wpn_shop", tuning, out indicators.meleeWeaponShopDropZone);
        indicators.exchangerHandler = Indicator(shops.transform, roots, "exchanger", tuning, out indicators.exchangerDropZone);
        indicators.upgradeShopHandler = Indicator(shops.transform, roots, "upgrade_shop", tuning, out indicators.upgradeShopDropZone);

        // Looked up again because the controller's field holds the zone only as an
        // IShopUnlockZone, while the pad needs the CurrencyDropZone and its transform.
        CurrencyDropZone? exchanger = FindZone(roots, "exchanger");
        // This return comes after the indicators on purpose: without an exchanger zone the other
        // shops still keep theirs.
        if (exchanger is null)
        {
            Log.Warning("Level1Shops: the base has no 'exchanger' zone; the exchanger's counter is left out.");
            return;
        }
        ExchangePopup popup = Popup(scene, tuning);
        if (Environment.GetEnvironmentVariable(Level1Tutorial.OpenAtStartVariable) == "exchanger")
            scene.Create<PopupOpenAtStart>("PopupOpenAtStart").popup = popup;
        Level1Meta.ShopPadAt(scene, ExchangerPadName, exchanger.transform.position + ShopsTuning.Point(tuning.exchangerPadOffset), tuning.exchangerRadius,
            popup.Open, popup.Close, PadColor, exchanger);
    }

    /// <summary>The building <paramref name="zone"/> reveals (its opening animator), for where the indicator floats.</summary>
    private static Transform? Building(List<GameObject> roots, CurrencyDropZone zone)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            // Inactive objects are searched too, so a building that is still hidden is found. The
            // first animator naming the zone wins; with none the result is null and the indicator
            // goes over the zone itself.
            foreach (ShopOpeningAnimator animator in roots[i].GetComponentsInChildren<ShopOpeningAnimator>(true))
            {
                if (animator.currencyDropZone == zone)
                    return animator.transform;
            }
        }
        return null;
    }

    // A green diamond over the shop's roof, and the shop's trigger that hides it while the player is there.
    private static BuildingIndicatorHandler? Indicator(Transform parent, List<GameObject> roots, string key, ShopsTuning tuning, out IShopUnlockZone? buyingZone)
    {
        CurrencyDropZone? zone = FindZone(roots, key);
        // Set before the null check, since an out argument must have a value on the early return
        // as well.
        buyingZone = zone;
        if (zone is null)
        {
            Log.Warning("Level1Shops: no zone '" + key + "'; its shop has no indicator.");
            return null;
        }
        Vector3 at = Building(roots, zone) is { } building ? building.position : zone.transform.position;
        // The holder floats indicatorHeight above the building, and the mark one unit above the
        // holder.
        GameObject holder = Group(parent, "Indicator " + key, at + new Vector3(0f, tuning.indicatorHeight, 0f));
        GameObject mark = Group(holder.transform, "Mark", holder.transform.position + new Vector3(0f, 1f, 0f));
        GameObject gem = Shape(PrimitiveType.Cube, "Gem", mark.transform, Vector3.Zero, new Vector3(0.55f, 0.55f, 0.55f), IndicatorColor);
        gem.transform.localRotation = Quat.Euler(45f, 0f, 45f);
        Shape(PrimitiveType.Cube, "Core", mark.transform, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f), Color.white);
        mark.SetActive(false);
        var animator = holder.AddComponent<FlyingWorldObjectAnimator>();
        animator.obj = mark.transform;
        var handler = holder.AddComponent<BuildingIndicatorHandler>();
        handler.flyingWorldObjectAnimator = animator;

        // The player standing at the shop (on its zone's patch or counter) hides the mark.
        GameObject trigger = Group(holder.transform, "ShopTrigger", zone.transform.position);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Raised by half its height, the box reaches from the zone's level to 2 units above it,
        // and 2.25 units out to each side.
        box.center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(4.5f, 2f, 4.5f);
        var disappearer = trigger.AddComponent<IndicatorDisappearer>();
        disappearer.go = mark;
        disappearer.flyingWorldObjectAnimator = animator;
        // The mark was switched off above, so inactive children must be included here. The list is
        // taken once; a shape added to the mark later would not be in it.
        disappearer.renderers = [.. mark.GetComponentsInChildren<Renderer>(true)];
        // A shop the invaders bring down hides its mark until it is repaired.
        for (int i = 0; i < roots.Count; i++)
        {
            foreach (InvadeBuildingHandler shop in roots[i].GetComponentsInChildren<InvadeBuildingHandler>(true))
            {
                // Matched by zone, with no early exit: every invasion handler that names this zone
                // gets the same disappearer.
                if (shop.normalCurrencyDropZone == zone)
                    shop.indicatorDisappearer = disappearer;
            }
        }
        return handler;
    }

    // ---- the exchanger's popup ---------------------------------------------------------------------------

    private static ExchangePopup Popup(SceneBuilder scene, ShopsTuning tuning)
    {
        Transform canvas = (FindRoot(scene, Level1Base.HudCanvasName) ?? scene.Create("ExchangeCanvas")).transform;
        GameObject go = scene.Create(ExchangePopupName, canvas);
        // The popup reads its trades when it wakes: everything it reads is in place before it does.
        go.SetActive(false);
        RectTransform rt = RectTransform.Of(go);
        rt.anchorMin = new Vector2(0.5f, 0.5f);
        rt.anchorMax = new Vector2(0.5f, 0.5f);
        // 120 units per trade plus 250 for the title and the close button: three trades give 610.
        // An empty list still gets the height of one trade, 370.
        float height = 250f + Math.Max(1, tuning.trades.Count) * 120f;
        rt.sizeDelta = new Vector2(640f, height);
        RectTransform body = UiParts.Box(scene, "Body", go.transform, new Vector2(0.5f), new Vector2(640f, height));
        Image frame = UiParts.Sliced(body, "PanelDark");
        frame.color = new Color(0.12f, 0.14f, 0.19f, 0.96f);
        Text title = UiParts.Label(scene, "Title", body.transform, new Vector2(0.5f, 1f), new Vector2(560f, 60f), 44f, "EXCHANGER", new Vector2(0f, -50f));
        title.color = new Color(0.98f, 0.77f, 0.18f, 1f);
        title.bold = true;
        // The offset keeps the rows' top edge 100 below the body's top for any count. With three
        // trades the box is 360 high and centred at -280, so it spans -100 to -460 and leaves 150
        // of the 610 for the close button.
        RectTransform rows = UiParts.Box(scene, "Rows", body.transform, new Vector2(0.5f, 1f), new Vector2(600f, tuning.trades.Count * 120f), new Vector2(0f, -100f - tuning.trades.Count * 60f));
        var layoutGroup = rows.gameObject.AddComponent<VerticalLayoutGroup>();
        // A row is 104 high, so 104 + 16 makes the 120 per trade used in the sizes above. Change
        // them together.
        layoutGroup.spacing = 16f;
        body.gameObject.SetActive(false);

        var popup = go.AddComponent<ExchangePopup>();
        popup.jumpingContent = body.gameObject;
        popup.exchangeData = tuning.ToData();
        popup.exchangeUIPartParent = rows.transform;
        // The template hangs on the popup's root, not under the rows, so the layout group does not
        // count it as a trade.
        popup.exchangeUIPartPrefab = Row(scene, go.transform);

        Button close = UiParts.Button(scene, "Close", body.transform, new Vector2(0.5f, 0f), new Vector2(300f, 96f), "ButtonGrey", "CLOSE", new Vector2(0f, 80f));
        close.onClick.AddListener(popup.Close);
        // Only the root wakes here; the body stays off, so the popup is ready but not on screen.
        go.SetActive(true);
        return popup;
    }

    // One trade: what it takes, an arrow, what it gives, and the trade button; made once and copied per trade.
    private static ExchangeUIPart Row(SceneBuilder scene, Transform parent)
    {
        RectTransform row = UiParts.Box(scene, "TradeRow", parent, new Vector2(0.5f), new Vector2(600f, 104f));
        // Switched off before any component is added, and not switched on again here: the template
        // itself is not a trade to show.
        row.gameObject.SetActive(false);
        Image bg = UiParts.Sliced(row, "PanelDark", catchesPointer: false);
        bg.color = new Color(0.2f, 0.23f, 0.3f, 1f);
        var part = row.gameObject.AddComponent<ExchangeUIPart>();
        part.rectTransform = row;
        // Across the 600 wide row, measured from its middle: cost -295 to -145, arrow -130 to -80,
        // value -65 to 85, button 115 to 285. Widening one piece means moving its neighbours.
        part.costCurrencyGroup = Amount(scene, row.transform, "Cost", new Vector2(-220f, 0f));
        UiParts.Icon(scene, "Arrow", row.transform, new Vector2(50f, 50f), "IconArrowRight", new Vector2(-105f, 0f));
        part.valueCurrencyGroup = Amount(scene, row.transform, "Value", new Vector2(10f, 0f));

        RectTransform buttonRect = UiParts.Box(scene, TradeButtonName, row.transform, new Vector2(1f, 0.5f), new Vector2(170f, 80f), new Vector2(-100f, 0f));
        Image face = UiParts.Sliced(buttonRect, "ButtonGreen");
        Text caption = UiParts.Label(scene, "Label", buttonRect.transform, new Vector2(0.5f), new Vector2(170f, 80f), 34f, "TRADE");
        caption.bold = true;
        var button = buttonRect.gameObject.AddComponent<AnimatedButton>();
        button.buttonRectTransform = buttonRect;
        button.buttonImage = face;
        button.enabledSprite = Sprites.Get("ButtonGreen");
        button.disabledSprite = Sprites.Get("ButtonGrey");
        // The part is passed in as an argument and the static lambda captures nothing, so the
        // callback itself is not bound to the template's part.
        button.onClick.AddPersistentListener(part, static p => p.OnBuyButtonClicked());
        part.buyButton = button;
        return part;
    }

    private static CurrencyUIGroup Amount(SceneBuilder scene, Transform row, string name, Vector2 offset)
    {
        RectTransform root = UiParts.Box(scene, name, row, new Vector2(0.5f), new Vector2(150f, 70f), offset);
        var group = root.gameObject.AddComponent<CurrencyUIGroup>();
        RectTransform iconRect = UiParts.Box(scene, "Icon", root.transform, new Vector2(0f, 0.5f), new Vector2(60f, 60f), new Vector2(30f, 0f));
        // Icon and text are left blank here: the 60 wide icon and the 90 wide text fill the 150
        // wide group exactly, and the trade's own currency and amount have to be set later.
        group.icon = UiParts.Fill(iconRect, Color.white, catchesPointer: false);
        group.text = UiParts.Label(scene, "Amount", root.transform, new Vector2(1f, 0.5f), new Vector2(90f, 60f), 38f, "", new Vector2(-45f, 0f));
        group.text.bold = true;
        return group;
    }
}
