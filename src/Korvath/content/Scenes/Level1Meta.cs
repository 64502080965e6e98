/*
 * Builds the level's shop, skin, subscription, settings and debug screens entirely in code and
 * wires them to the managers that open them. Build is the entry point: it finds or makes the HUD
 * canvas, loads the tuning, then calls one builder per screen. Each builder returns its
 * controller, so that Build can bind it to pads, managers and the open-at-start switch; a screen
 * must therefore exist before anything that refers to it. Small nested behaviours carry the
 * runtime part: they poll the player's distance, a key, a countdown or a toggle's state. The
 * generic builders at the end create the shared shells, which keep their root inactive until the
 * component's fields are filled.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.Data;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath.PuppetCharacter.SkinPuppet;
using _Game.Scripts.Scripts_Korvath.SkinSystem;
using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;
using _Game.Scripts.Scripts_Korvath.UI.SettingsPart;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using _Game.Scripts.Scripts_Korvath.WeaponShop.MeleeWeaponShop;
using _Game.Scripts.UI;
using _Game.Scripts.UI.WardrobeSystem;
using Korvath.Engine;
using Korvath.Engine.Cameras;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;
using _Game.Scripts.Scripts_Korvath.Subscription;
using _Game.Scripts.Scripts_Korvath.SkinSystem.SkinChangeUI;

namespace Korvath.Content.Scenes;

/// <summary>
/// The meta screens of Level1: the ranged and melee weapon shops behind two pads in the base, the skins on
/// the player with their popup, the subscription screen with its daily reward and HUD button, the settings
/// popup behind the HUD's gear, and (only with the debug flag) the developers' debug panel on F4.
/// </summary>
public static class Level1Meta
{
    /// <summary>
    /// The debug canvas uses this value plus 20, so 180 against 160, which puts the debug panel
    /// over these screens. Keep that gap if this number changes.
    /// </summary>
    public const int MetaSortingOrder = 160;
    public const KeyCode DebugKey = KeyCode.F4;
    public const string ResourcePath = "Meta/Meta";

    /// <summary>"weapons", "melee", "skins", "settings", "subscription" or "debug": opens that screen a second into the level (screenshots).</summary>
    public const string OpenAtStartVariable = "KORVATH_OPEN_META";

    /// <summary>
    /// Fully opaque, because the full-screen panels use it to cover the level. Popups dim what is
    /// behind them with a 0.6 black overlay instead.
    /// </summary>
    private static readonly Color Backdrop = new(0.07f, 0.08f, 0.12f, 1f);
    private static readonly Color Tile = new(0.18f, 0.2f, 0.27f, 1f);
    private static readonly Color Header = new(0.96f, 0.74f, 0.25f, 1f);

    /// <summary>
    /// The order matters in a few places: the shops come before the pads that capture their Open
    /// and Close, and the debug panel comes before the switch that may open it. The screens on the
    /// meta canvas are siblings, so one built later draws over one built earlier.
    /// </summary>
    public static void Build(Level1Layout layout)
    {
        SceneBuilder scene = layout.Scene;
        // The fallback also applies when an object named HudCanvas exists but carries no Canvas,
        // because the null passes through to the right-hand side.
        Canvas hud = GameObject.Find("HudCanvas")?.GetComponent<Canvas>() ?? Level1Hud.Canvas("HudCanvas", Level1Hud.HudSortingOrder);
        MetaTuning tuning = MetaTuning.Load();
        Canvas canvas = UiParts.Canvas(scene, "MetaCanvas", MetaSortingOrder);

        // The three stats are positional: Card writes fixed captions for the first two rows and
        // takes the third caption from the enum name. Damage and FireInterval must stay in front;
        // the third is free, Range here and Loot in the melee shop.
        WeaponShopUIController ranged = WeaponShop<WeaponShopUIController, WeaponUIPart, WeaponUIStat>(scene, canvas, "WeaponShop", "WEAPON SHOP", tuning.rangedCards, tuning.cardSpacing,
            [UpgradeTypesOf("Damage"), UpgradeTypesOf("FireInterval"), UpgradeTypesOf("Range")]);
        // Looks at root objects alone, and GetComponent checks just the object itself, so a
        // MiniGameManager nested under another object would not receive the shop.
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);
        foreach (GameObject root in roots)
        {
            if (root.GetComponent<MiniGameManager>() is { } hub)
                hub.weaponShopUIController = ranged;
        }
        MeleeWeaponShopUIController melee = WeaponShop<MeleeWeaponShopUIController, MeleeWeaponUIPart, MeleeWeaponUIStat>(scene, canvas, "MeleeWeaponShop", "MELEE SHOP", tuning.meleeCards, tuning.cardSpacing,
            [UpgradeTypesOf("Damage"), UpgradeTypesOf("FireInterval"), UpgradeTypesOf("Loot")]);
        // The two shop keys are read from the controllers, so both must have been created by now.
        // The skins key belongs to the type, so it can be claimed before Skins creates the
        // manager.
        layout.ClaimKey(ranged.DataKey, "Level1Meta weapon shop");
        layout.ClaimKey(melee.DataKey, "Level1Meta melee weapon shop");
        layout.ClaimKey(SkinManager.Key, "Level1Meta skins");
        ShopPad(scene, layout, "WeaponShopPad", tuning.weaponShopZone, MetaTuning.Point(tuning.weaponShopPoint), tuning.interactRadius, ranged, new Color(0.95f, 0.6f, 0.2f, 1f));
        ShopPad(scene, layout, "MeleeShopPad", tuning.meleeShopZone, MetaTuning.Point(tuning.meleeShopPoint), tuning.interactRadius, melee, new Color(0.85f, 0.3f, 0.3f, 1f));

        SkinChangePopUp skins = Skins(scene, canvas, hud, layout, tuning);
        SubscriptionPanel subscription = Subscription(scene, canvas, hud, out SubscriptionDailyRewardPopUp daily);
        // Inactive objects are searched too, so a manager that is switched off at build time still
        // gets its two screens.
        if (EngineObject.FindFirstObjectByType<IAPManager>(includeInactive: true) is { } manager)
        {
            manager.subscriptionPanel = subscription;
            manager.subscriptionDailyRewardPopUp = daily;
        }
        // The static references are set outside the if, so they are filled even when the scene
        // holds no IAPManager instance.
        IAPManager.SubscriptionPanel = subscription;
        IAPManager.SubscriptionDailyRewardPopUp = daily;
        SettingsPopup settings = Settings(scene, canvas, hud, tuning);

        // Null when the developer tools are off. In that case neither the debug canvas nor the
        // object that listens for the key is created.
        EditorPanel? debug = DeveloperTools.Enabled ? DebugPanel(scene, layout, tuning) : null;

        string? open = Environment.GetEnvironmentVariable(OpenAtStartVariable);
        // With the variable unset or empty no helper object is made. A value that matches no name,
        // or "debug" without a debug panel, yields a null action: the helper still counts down and
        // then does nothing.
        if (!string.IsNullOrEmpty(open))
        {
            var atStart = scene.Create<MetaAtStart>(nameof(MetaAtStart));
            atStart.open = open switch
            {
                "weapons" => ranged.Open,
                "melee" => melee.Open,
                "skins" => skins.Open,
                "settings" => settings.Open,
                "subscription" => () => subscription.OpenWithPlacementId(SubscriptionPlacements.Button),
                "debug" when debug != null => debug.Display,
                _ => null,
            };
        }
    }

    /// <summary>
    /// Parsing is case-sensitive and throws on an unknown name, so renaming an enum member shows up
    /// as a failure while the level is built, not as a compile error.
    /// </summary>
    private static _Game.Scripts.Scripts_Korvath.CharacterUpgrades.UpgradeTypes UpgradeTypesOf(string name) =>
        Enum.Parse<_Game.Scripts.Scripts_Korvath.CharacterUpgrades.UpgradeTypes>(name);

    // ---- weapon shops ----

    private static TShop WeaponShop<TShop, TCard, TStat>(SceneBuilder scene, Canvas canvas, string name, string title, List<MetaTuning.Card> cards, float spacing,
        _Game.Scripts.Scripts_Korvath.CharacterUpgrades.UpgradeTypes[] stats)
        where TShop : WeaponShopUIController, new()
        where TCard : WeaponUIPart, new()
        where TStat : WeaponUIStat, new()
    {
        // Serves both shops through its type parameters: the controller, card and stat types
        // differ, while layout and wiring are shared. The panel comes first because the
        // controller, the arrows and the close button all refer to it or to its body.
        UIPanel panel = Panel<UIPanel>(scene, name + "Panel", canvas.transform, out RectTransform body);
        Text caption = UiParts.Label(scene, "Title", body.transform, new Vector2(0.5f, 1f), new Vector2(900f, 90f), 64f, title, new Vector2(0f, -110f));
        caption.bold = true;
        caption.color = Header;

        RectTransform view = UiParts.Box(scene, "View", body.transform, new Vector2(0.5f), new Vector2(1080f, 900f), new Vector2(0f, 130f));
        // Clips the cards to the 1080 by 900 window, so that neighbours scrolled out of it do not
        // draw over the rest of the panel.
        view.gameObject.AddComponent<RectMask2D>();
        // At least one spacing wide, so an empty card list does not give a content strip of zero
        // width.
        RectTransform content = UiParts.Box(scene, "Cards", view.transform, new Vector2(0.5f), new Vector2(spacing * Math.Max(1, cards.Count), 900f));
        // With the pivot on its left edge and position zero, the strip starts at the middle of the
        // window. That makes the strip's x position the exact negative of the offset of the card
        // that is centred, which the snap points below depend on.
        content.pivot = new Vector2(0f, 0.5f);
        content.anchoredPosition = Vector2.Zero;
        var scroll = view.gameObject.AddComponent<LockableScrollRect>();
        scroll.vertical = false;
        // Takes away the scroll rect's own limits. Centring the first or last card leaves empty
        // window beside the strip, and an elastic or clamped rect would pull the strip back from
        // there against the snapper.
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        scroll.content = content;
        var snapper = view.gameObject.AddComponent<ScrollSnapper>();
        snapper.container = content.transform;
        snapper.scrollRect = scroll;
        snapper.controlClosestPointChange = true;
        snapper.changeOffset = spacing * 0.4f;

        var controller = scene.Create<TShop>(name);
        controller.uiPanel = panel;
        controller.scrollSnapper = snapper;
        // Cards are numbered by how many were added, not by i, so an entry whose WeaponData fails
        // to load leaves no gap. If the second of three fails, the third gets index 1 and takes
        // the second slot.
        for (int i = 0; i < cards.Count; i++)
        {
            if (Resources.Load<WeaponData>(cards[i].data) is not { } data)
                continue;
            TCard card = Card<TCard, TStat>(scene, content, controller.weaponUIs.Count, spacing, data, cards[i].name, stats);
            // The point is the strip position that brings this card's slot to the middle. With a
            // spacing of 400, card 1 sits 600 from the strip's left edge, so its point is -600.
            // The count must be read before the card is added, or index and point would be one
            // card too far.
            snapper.snapContainers.Add(new SnapContainer { point = -spacing * (controller.weaponUIs.Count + 0.5f), index = controller.weaponUIs.Count });
            controller.weaponUIs.Add(card);
        }

        // The two buttons sit side by side: centres at -200 and 200 with a width of 380 leave a
        // gap of 20 between them.
        controller.buyButton = Level1Hud.CostButton("BuyButton", body, new Vector2(0.5f, 0f), new Vector2(-200f, 420f), new Vector2(380f, 130f));
        controller.buyButton2 = Level1Hud.CostButton("BuyButton2", body, new Vector2(0.5f, 0f), new Vector2(200f, 420f), new Vector2(380f, 130f));
        foreach (CostButton button in new[] { controller.buyButton, controller.buyButton2 })
        {
            button.enabledSprite = Sprites.Get("ButtonGreen");
            button.disabledSprite = Sprites.Get("ButtonGrey");
        }
        controller.buyButton.onClick.AddListener(controller.OnButtonClick);
        controller.buyButton2.onClick.AddListener(controller.OnSecondButtonClick);
        // The snapper has to exist before the arrows, which call its tab methods, while the arrow
        // objects exist only afterwards. They therefore come back through out parameters and are
        // assigned to the snapper last.
        Arrow(scene, body, "Left", -470f, snapper.GoLeftTab, out GameObject left);
        Arrow(scene, body, "Right", 470f, snapper.GoRightTab, out GameObject right);
        snapper.leftArrow = left;
        snapper.rightArrow = right;
        CloseButton(scene, body, panel.Close);
        return controller;
    }

    /// <summary>
    /// The sign of x chooses the icon, so a negative x must mean the left side. The height of 130
    /// equals the card window's, which keeps the arrows level with the cards, and they are built
    /// after the window so that they draw above it.
    /// </summary>
    private static void Arrow(SceneBuilder scene, RectTransform body, string name, float x, Action onClick, out GameObject arrow)
    {
        RectTransform face = UiParts.Box(scene, name + "Arrow", body.transform, new Vector2(0.5f), new Vector2(90f, 140f), new Vector2(x, 130f));
        UiParts.Sliced(face, "ButtonBlue");
        var button = face.gameObject.AddComponent<Button>();
        UiParts.Icon(scene, "Icon", face.transform, new Vector2(64f, 64f), x < 0 ? "IconArrowLeft" : "IconArrowRight", new Vector2(0f, 4f));
        button.onClick.AddListener(onClick);
        arrow = button.gameObject;
    }

    /// <summary>The "reach level" line's size: at a card's rest scale still about 14 px on a 540-wide window.</summary>
    public const float ReachFontSize = 32f;

    private static TCard Card<TCard, TStat>(SceneBuilder scene, RectTransform content, int index, float spacing, WeaponData data, string name,
        _Game.Scripts.Scripts_Korvath.CharacterUpgrades.UpgradeTypes[] stats)
        where TCard : WeaponUIPart, new()
        where TStat : WeaponUIStat, new()
    {
        // The slot keeps the full spacing and is never scaled here; the visible body inside it
        // carries the rest scale. Resizing the body therefore leaves the slot's place, and with it
        // the snap point, untouched.
        RectTransform slot = UiParts.Box(scene, "Card" + index, content.transform, new Vector2(0f, 0.5f), new Vector2(spacing, 520f), new Vector2(spacing * (index + 0.5f), 0f));
        RectTransform body = UiParts.Box(scene, "Body", slot.transform, new Vector2(0.5f), new Vector2(300f, 470f));
        body.transform.localScale = new Vector3(WeaponUIPart.RestScale);
        UiParts.Sliced(body, "PanelDark", catchesPointer: false).color = Tile;
        Text title = UiParts.Label(scene, "Name", body.transform, new Vector2(0.5f, 1f), new Vector2(290f, 50f), 36f, name, new Vector2(0f, -36f));
        title.bold = true;

        RectTransform iconRect = UiParts.Box(scene, "Icon", body.transform, new Vector2(0.5f, 1f), new Vector2(150f, 150f), new Vector2(0f, -145f));
        Image icon = UiParts.Fill(iconRect, Color.white, catchesPointer: false);
        // The picture is looked up by the enum value's name, so a weapon type needs a sprite
        // registered under exactly that name.
        Sprite sprite = Sprites.Get(data.weaponTypes.ToString());
        // Same size and place as the icon and built after it, so it covers the icon; at 0.6 alpha
        // the weapon still shows through. LOCKED is a child of this box and appears and disappears
        // with it.
        RectTransform lockRect = UiParts.Box(scene, "Lock", body.transform, new Vector2(0.5f, 1f), new Vector2(150f, 150f), new Vector2(0f, -145f));
        UiParts.Fill(lockRect, new Color(0.05f, 0.05f, 0.08f, 0.6f), catchesPointer: false);
        Text lockText = UiParts.Label(scene, "LockText", lockRect.transform, new Vector2(0.5f), new Vector2(150f, 40f), 26f, "LOCKED", new Vector2(0f, 40f));
        lockText.bold = true;
        // Under the lock, large enough to read on a card at rest: two lines when it must.
        Text reach = UiParts.Label(scene, "Reach", body.transform, new Vector2(0.5f, 1f), new Vector2(290f, 84f), ReachFontSize, "", new Vector2(0f, -190f));
        reach.richText = true;
        reach.bold = true;
        reach.color = Header;

        // Three stars at x -45, 0 and 45, hidden until the card switches them on. The array order
        // is left to right.
        var stars = new GameObject?[3];
        for (int i = 0; i < stars.Length; i++)
        {
            RectTransform star = UiParts.Box(scene, "Star" + i, body.transform, new Vector2(0.5f, 1f), new Vector2(34f, 34f), new Vector2(-45f + 45f * i, -245f));
            UiParts.Fill(star, Header, catchesPointer: false);
            star.gameObject.SetActive(false);
            stars[i] = star.gameObject;
        }
        // Each pip has two parts: a muted holder that stays visible as the empty slot, and a
        // coloured fill inside it that starts hidden. The array holds the fills, so switching an
        // entry off leaves the empty slot in view. The five holders run from x -100 to 100 in
        // steps of 50.
        var pips = new GameObject?[5];
        for (int i = 0; i < pips.Length; i++)
        {
            RectTransform holder = UiParts.Box(scene, "PipSlot" + i, body.transform, new Vector2(0.5f, 1f), new Vector2(40f, 14f), new Vector2(-100f + 50f * i, -280f));
            UiParts.Fill(holder, UiParts.Muted, catchesPointer: false);
            RectTransform pip = UiParts.Box(scene, "Pip", holder.transform, new Vector2(0.5f), new Vector2(40f, 14f));
            UiParts.Fill(pip, UiParts.Confirm, catchesPointer: false);
            pip.gameObject.SetActive(false);
            pips[i] = pip.gameObject;
        }
        // The positive offset from the top anchor places the badge across the card's upper edge
        // instead of inside the card. It starts hidden.
        RectTransform equipped = UiParts.Box(scene, "Equipped", body.transform, new Vector2(0.5f, 1f), new Vector2(190f, 40f), new Vector2(0f, 8f));
        UiParts.Sliced(equipped, "ButtonYellow", catchesPointer: false);
        Text equippedText = UiParts.Label(scene, "Label", equipped.transform, new Vector2(0.5f), new Vector2(190f, 40f), 26f, "EQUIPPED");
        equippedText.bold = true;
        equippedText.color = UiParts.DarkInk;
        equippedText.color = new Color(0.15f, 0.1f, 0.05f, 1f);
        equipped.gameObject.SetActive(false);
        RectTransform upgrade = UiParts.Box(scene, "UpgradeHint", body.transform, new Vector2(1f, 1f), new Vector2(40f, 40f), new Vector2(-30f, -30f));
        UiParts.Fill(upgrade, UiParts.Confirm, catchesPointer: false);

        // The component sits on the slot while its container is the body, so whatever it does to
        // the container leaves the slot's size and position alone.
        var card = slot.gameObject.AddComponent<TCard>();
        card.weaponData = data;
        card.container = body.gameObject;
        card.icon = icon;
        card.lockImage = lockRect.gameObject;
        card.reachText = reach;
        card.starts = stars;
        card.progress = pips;
        card.equippedPartGo = equipped.gameObject;
        card.upgradeImage = upgrade.gameObject;
        // Both states hold the same sprite, so the picture itself does not tell a locked weapon
        // from an unlocked one. That is left to the lock box above it.
        card.weaponIconContainer = new WeaponIconContainer { disabledSprite = sprite, enabledSprites = [sprite] };

        // Rests on there being exactly three stats: fewer would fail at stats[2], and more would
        // run past the captions in the loop below.
        string[] captions = ["DAMAGE", "FIRE RATE", stats[2].ToString().ToUpperInvariant()];
        // A melee stat puts its gain on a second line: its rows are two lines tall.
        bool twoLines = typeof(MeleeWeaponUIStat).IsAssignableFrom(typeof(TStat));
        float rowHeight = twoLines ? 58f : 40f;
        float rowStep = twoLines ? 58f : 42f;
        // Melee rows are centred at -324, -382 and -440; the last one ends at -469, just inside
        // the 470-high body. Ranged rows are centred at -320, -362 and -404. A taller row or a
        // fourth one needs a taller body.
        float firstRow = twoLines ? -324f : -320f;
        for (int i = 0; i < stats.Length; i++)
        {
            float y = firstRow - rowStep * i;
            Text label = UiParts.Label(scene, "StatName" + i, body.transform, new Vector2(0.5f, 1f), new Vector2(130f, rowHeight), 24f, captions[i], new Vector2(-75f, y));
            label.color = UiParts.Muted;
            label.bold = true;
            Text value = UiParts.Label(scene, "StatValue" + i, body.transform, new Vector2(0.5f, 1f), new Vector2(170f, rowHeight), 24f, "", new Vector2(65f, y));
            value.richText = true;
            // The stat component lives on the value label's own object and is handed that label to
            // write into. The text starts empty, with rich text on.
            var stat = value.gameObject.AddComponent<TStat>();
            stat.upgradeTypes = stats[i];
            stat.statText = value;
            card.weaponUIStats.Add(stat);
        }
        return card;
    }

    // A pad in the base: standing on it opens the shop; stepping off and on again opens it again.
    // A shop's counter pad: in front of the shop its zone buys, there once the shop is bought; without that
    // zone it stands at the tuning's point, always there, with a sign of its own.
    private static void ShopPad(SceneBuilder scene, Level1Layout layout, string name, string zoneKey, Vector3 fallback, float radius, WeaponShopUIController shop, Color color)
    {
        // An empty zone key means the shop has no zone, which is a valid setting and gives no
        // warning. A key that is set but not found logs one, and both cases then use the fallback
        // point.
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);
        CurrencyDropZone? zone = zoneKey.Length > 0 ? Props.FindZone(roots, zoneKey) : null;
        if (zone is null)
        {
            if (zoneKey.Length > 0)
                Log.Warning("Level1Meta: no zone '" + zoneKey + "' for " + name + "; it stands at its own point.");
            // The null zone leaves this pad visible and working from the start, unlike the pad of
            // a shop that has to be bought.
            GameObject pad = ShopPadAt(scene, name, fallback, radius, shop.Open, shop.Close, color, null);
            GameObject sign = Primitives.Create(PrimitiveType.Cube, name + "Sign");
            // Stands 0.4 beyond the pad's far edge along z: with a radius of 2 its centre is 2.4
            // away from the pad's centre.
            sign.transform.position = fallback + new Vector3(0f, 1.3f, radius + 0.4f);
            sign.transform.localScale = new Vector3(1.6f, 1.1f, 0.2f);
            CharacterBodyPaint(sign, color);
            layout.Solids.Add(sign.transform);
            // The true keeps the sign's world position and size while it is parented. The pad is
            // only 0.04 high in scale, and a sign that took that scale over would be flattened
            // with it.
            sign.transform.SetParent(pad.transform, true);
            return;
        }
        // With a zone the pad takes the zone's own position and the tuning's point is ignored.
        ShopPadAt(scene, name, zone.transform.position, radius, shop.Open, shop.Close, color, zone);
    }

    /// <summary>
    /// A painted pad that opens a screen while the player stands on it; with <paramref name="boughtBy"/> it
    /// shows (and works) only once that zone is paid.
    /// </summary>
    internal static GameObject ShopPadAt(SceneBuilder scene, string name, Vector3 at, float radius, Action open, Action close, Color color, CurrencyDropZone? boughtBy)
    {
        // The cylinder is one unit wide before scaling, so twice the radius makes the painted disc
        // match the area that ShopInteractionPoint tests. The small lift keeps its top above the
        // ground.
        GameObject pad = Primitives.Create(PrimitiveType.Cylinder, name);
        pad.transform.position = at + new Vector3(0f, 0.02f, 0f);
        pad.transform.localScale = new Vector3(radius * 2f, 0.04f, radius * 2f);
        CharacterBodyPaint(pad, color);
        var point = pad.AddComponent<ShopInteractionPoint>();
        point.radius = radius;
        point.open = open;
        point.close = close;
        if (boughtBy is { } zone)
        {
            // Hidden from the start: a zone not yet on offer never runs its reveal, so it never hides it either.
            zone.openingGameObjects.Add(pad);
            // Switching the pad on later runs ShopInteractionPoint.OnEnable, which clears its
            // primed flag. A player already standing there does not get the shop opened on the
            // spot.
            pad.SetActive(false);
        }
        return pad;
    }

    /// <summary>
    /// Sets the colour through a property block on this one renderer, so the shared material and
    /// other objects using it keep theirs. The object must carry a MeshRenderer itself; a null here
    /// would throw.
    /// </summary>
    private static void CharacterBodyPaint(GameObject go, Color color)
    {
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", color);
        go.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
    }

    /// <summary>Opens a screen while the player stands within <see cref="radius"/>; leaving closes it.</summary>
    public sealed class ShopInteractionPoint : Behaviour
    {
        /// <summary>
        /// Measured on the ground plane, in world units, from this object's position.
        /// </summary>
        public float radius = 2f;
        public Action? open;
        public Action? close;

        /// <summary>
        /// The state seen at the last check. The actions fire when it changes and not on each frame
        /// the player stays, so a shop closed by its button stays closed until the player steps off
        /// and on again.
        /// </summary>
        private bool _inside;
        /// <summary>
        /// False until the first check after enabling has recorded where the player is.
        /// </summary>
        private bool _primed;

        // A pad that appears under the player (the shop just bought) waits for the player to step off and on.
        protected override void OnEnable() => _primed = false;

        protected override void Update()
        {
            // The extra !hub and !player tests also reject engine objects that have been destroyed
            // but are still referenced. Returning here leaves the point unprimed, so the first
            // check with a live player is the one that gets recorded.
            if (MiniGameManager.Instance is not { } hub || !hub || hub.playerRef is not { } player || !player)
                return;
            // Compares squared lengths, which avoids a square root, and ignores height. With a
            // radius of 2 the limit is 4: offsets of 1 and 1.5 give 3.25 and count as inside,
            // while 1.5 and 1.5 give 4.5 and count as outside.
            Vector3 d = player.transform.position - transform.position;
            // A dead player counts as outside, so dying on the pad closes the screen. Coming back
            // to life within the radius counts as stepping on and opens it again.
            bool inside = !player.isDead && d.X * d.X + d.Z * d.Z <= radius * radius;
            // The first check stores the current state and fires nothing, whichever side the
            // player is on.
            if (!_primed)
            {
                _primed = true;
                _inside = inside;
                return;
            }
            if (inside == _inside)
                return;
            _inside = inside;
            (inside ? open : close)?.Invoke();
        }
    }

    /// <summary>Opens one meta screen a second into the level (for a look at it).</summary>
    public sealed class MetaAtStart : Behaviour
    {
        /// <summary>
        /// May be null, in which case the countdown ends without opening anything.
        /// </summary>
        public Action? open;

        /// <summary>
        /// Seconds left, counted in unscaled time so that a paused or slowed game clock does not
        /// hold the opening back.
        /// </summary>
        private float _left = 1f;

        protected override void Update()
        {
            _left -= Time.unscaledDeltaTime;
            if (_left > 0f)
                return;
            open?.Invoke();
            // Stops further updates, so the action runs once.
            enabled = false;
        }
    }

    // ---- skins ----

    private static SkinChangePopUp Skins(SceneBuilder scene, Canvas canvas, Canvas hud, Level1Layout layout, MetaTuning tuning)
    {
        // Builds the whole skin chain: the manager with its colour sets, the dressed player, the
        // preview puppet with its camera, and then the popup whose tiles act on that puppet. The
        // preview comes before the popup because the picture needs its camera and the tiles need
        // its skin changer.
        var manager = scene.Create<SkinManager>(nameof(SkinManager));
        for (int i = 0; i < tuning.skins.Count; i++)
        {
            MetaTuning.Skin skin = tuning.skins[i];
            var container = new SkinContainer();
            foreach (MetaTuning.Paint paint in skin.paints)
                container.materials.Add(new SkinPaint { part = paint.part, color = MetaTuning.ColorOf(paint.color), glow = MetaTuning.ColorOf(paint.glow, 0f) });
            // The tuning's number is cast straight to the enum with no range check, so the numbers
            // in the data have to follow the enum's values.
            manager.characterSkinContainers.Add(new CharacterSkinContainer { characterSkinTypes = (CharacterSkinTypes)skin.skin, skinContainer = container });
        }
        // A layout without a player still gets the manager, the preview and the popup; just the
        // dressing is skipped.
        if (layout.Player is { } player)
            DressPlayer(player, tuning);
        PuppetCharacterHandler puppet = PreviewPuppet(scene, tuning, out CharacterSkinChanger previewCharacter, out GameObject previewRig, out Camera previewCamera);
        UICamObjectHandler camObjects = scene.Create<UICamObjectHandler>(nameof(UICamObjectHandler));
        // Registers the preview rig under the skin panel's type. The rig is built inactive, so
        // this entry gives the handler the object to switch on along with the puppet's skin
        // changer.
        camObjects.uiCamObjectContainers.Add(new UICamObjectContainer { type = UICamObjectType.SkinPanel, go = previewRig, skinChanger = previewCharacter });
        camObjects.puppetCharacterHandler = puppet.gameObject;
        var sceneRoots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(sceneRoots);
        foreach (GameObject root in sceneRoots)
        {
            // Roots only, as with the hub in Build: a GameUIManager further down the hierarchy
            // would not be given the handler.
            if (root.GetComponent<GameUIManager>() is { } ui)
                ui.uiCamObjectHandler = camObjects;
        }

        SkinChangePopUp popup = Popup<SkinChangePopUp>(scene, "SkinPopup", canvas.transform, new Vector2(980f, 1640f), out RectTransform body);
        Text title = UiParts.Label(scene, "Title", body.transform, new Vector2(0.5f, 1f), new Vector2(900f, 90f), 62f, "CHARACTERS", new Vector2(0f, -80f));
        title.bold = true;
        title.color = Header;
        // The display puppet on top, seen through its own camera.
        RectTransform view = UiParts.Box(scene, "Preview", body.transform, new Vector2(0.5f, 1f), new Vector2(900f, 420f), new Vector2(0f, -360f));
        UiParts.Sliced(view, "PanelDark", catchesPointer: false).color = Tile;
        RectTransform picture = UiParts.Box(scene, "Picture", view.transform, new Vector2(0.5f), new Vector2(880f, 400f), Vector2.Zero);
        // The picture takes no pointer input, so it cannot swallow clicks. The viewport component
        // beside it is bound to the preview camera.
        picture.gameObject.AddComponent<RawImage>().raycastTarget = false;
        picture.gameObject.AddComponent<UICameraViewport>().targetCamera = previewCamera;
        for (int i = 0; i < tuning.skins.Count; i++)
        {
            MetaTuning.Skin skin = tuning.skins[i];
            // Three tiles to a row. Tile 4 is column 1, row 1, and lands at x 0, y -1220. Two
            // rows, or six skins, fit above the close button; a seventh would be centred at -1640,
            // on the bottom edge of the 1640-high body.
            int column = i % 3, row = i / 3;
            RectTransform tile = UiParts.Box(scene, "Skin" + skin.skin, body.transform, new Vector2(0.5f, 1f), new Vector2(290f, 400f), new Vector2(-300f + 300f * column, -800f - 420f * row));
            // Stays inactive while its components are added and filled, so that they wake with
            // their references set when the tile is switched on at the end of the loop.
            tile.gameObject.SetActive(false);
            UiParts.Sliced(tile, "PanelDark", catchesPointer: false).color = Tile;
            Figure(scene, tile, skin);
            Text name = UiParts.Label(scene, "Name", tile.transform, new Vector2(0.5f, 0f), new Vector2(280f, 50f), 34f, skin.name, new Vector2(0f, 135f));
            name.bold = true;
            // Made for its looks alone: the skin button takes over its image and label, and then
            // the CostButton component is removed. The two references must be copied before the
            // Destroy, which takes the component and leaves the object with its graphics.
            CostButton face = Level1Hud.CostButton("Select", tile, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(250f, 90f));
            var button = face.gameObject.AddComponent<SkinChangeAnimatedButton>();
            button.buttonImage = face.buttonImage;
            button.tmpText = face.tmpText;
            button.hasText = true;
            button.selectSprite = Sprites.Get("ButtonGreen");
            button.unSelectSprite = Sprites.Get("ButtonGrey");
            button.disabledSprite = Sprites.Get("ButtonGrey");
            EngineObject.Destroy(face);
            var entry = tile.gameObject.AddComponent<SkinChangeContainer>();
            entry.skinType = (CharacterSkinTypes)skin.skin;
            entry.skinChangeAnimatedButton = button;
            // The tiles share one preview puppet, so viewing another skin redresses the same
            // figure.
            entry.previewCharacter = previewCharacter;
            button.onClick.AddListener(entry.OnButtonClick);
            // A second button apart from the select button, leading to its own handler on the same
            // entry.
            Button look = UiParts.Button(scene, "View", tile.transform, new Vector2(1f, 1f), new Vector2(84f, 56f), "ButtonBlue", "VIEW", new Vector2(-52f, -38f));
            look.onClick.AddListener(entry.OnMagnifyingButtonClicked);
            tile.gameObject.SetActive(true);
        }
        Button close = UiParts.Button(scene, "Close", body.transform, new Vector2(0.5f, 0f), new Vector2(320f, 100f), "ButtonGrey", "CLOSE", new Vector2(0f, 75f));
        close.onClick.AddListener(popup.Close);
        // Assigned once the tiles are in place, so the manager is handed a finished popup.
        manager.skinChangePopUp = popup;

        SkinChangeScreenButton hudButton = HudButton<SkinChangeScreenButton>(scene, hud.transform, "SkinsButton", "SKINS", "ButtonBlue", -20f);
        hudButton.popUp = popup;
        manager.skinChangeScreenButton = hudButton;
        return popup;
    }

    // A little figure of the skin's colours: body, head and hair.
    private static void Figure(SceneBuilder scene, RectTransform tile, MetaTuning.Skin skin)
    {
        // Returns the colour of the first paint with that part name, or the player's normal colour
        // when the skin has none. A skin that paints only its torso still gets a complete figure.
        Color Part(string part, Color fallback)
        {
            foreach (MetaTuning.Paint p in skin.paints)
                if (p.part == part)
                    return MetaTuning.ColorOf(p.color);
            return fallback;
        }
        Content.Prefabs.CastTuning cast = Content.Prefabs.CastTuning.Load();
        Color shirt = Part("Torso", cast.player.shirtColor), trousers = Part("Leg", cast.player.trousersColor);
        Color head = Part("Head", cast.player.skinColor), hair = Part("Hair", cast.player.hairColor);
        // Later boxes draw over earlier ones. The hair comes last because it overlaps the top of
        // the head by 8 units.
        UiParts.Fill(UiParts.Box(scene, "Legs", tile.transform, new Vector2(0.5f, 1f), new Vector2(70f, 60f), new Vector2(0f, -205f)), trousers, catchesPointer: false);
        UiParts.Fill(UiParts.Box(scene, "Body", tile.transform, new Vector2(0.5f, 1f), new Vector2(100f, 80f), new Vector2(0f, -140f)), shirt, catchesPointer: false);
        UiParts.Fill(UiParts.Box(scene, "Head", tile.transform, new Vector2(0.5f, 1f), new Vector2(64f, 60f), new Vector2(0f, -72f)), head, catchesPointer: false);
        UiParts.Fill(UiParts.Box(scene, "Hair", tile.transform, new Vector2(0.5f, 1f), new Vector2(70f, 20f), new Vector2(0f, -40f)), hair, catchesPointer: false);
    }

    private static void DressPlayer(Player player, MetaTuning tuning)
    {
        // Added whether or not a body is found. The animation event handler below needs the face
        // mask, so it is added only if Dress could return one.
        player.gameObject.AddComponent<WeaponChanger>();
        if (Dress(player.gameObject, tuning) is { } faceMask)
            player.gameObject.AddComponent<_Game.Scripts.Scripts_Korvath.SpecificComponents.IronManSkinAnimationEventHandler>().rnd = faceMask.transform;
    }

    // The skin shop's display puppet: the player's body far off the map, on the preview camera's own layer.
    private static PuppetCharacterHandler PreviewPuppet(SceneBuilder scene, MetaTuning tuning, out CharacterSkinChanger changer, out GameObject rig, out Camera camera)
    {
        // The camera and the puppet hang under this one inactive rig, so the camera renders
        // nothing until the rig is switched on, and a single SetActive controls both.
        rig = scene.Create("SkinPreview");
        rig.transform.position = MetaTuning.Point(tuning.skinPreviewPoint);
        rig.SetActive(false);
        GameObject puppetObject = scene.Create("PreviewPuppet", rig.transform);
        puppetObject.transform.localRotation = Quat.Euler(0f, 180f, 0f);
        Content.Prefabs.PlayerTuning look = Content.Prefabs.CastTuning.Load().player;
        // Builds the same body as the player's from the same tuning. The layer is clamped to 0
        // because looking up an undefined layer name gives -1, which is no valid layer.
        Content.Prefabs.CharacterBody body = Content.Prefabs.CharacterBody.Build(puppetObject.transform, new Content.Prefabs.CharacterBody.Look
        {
            shirt = look.shirtColor,
            trousers = look.trousersColor,
            skin = look.skinColor,
            headgear = look.hairColor,
            bulk = 1f,
            backpack = true,
            backpackColor = look.backpackColor,
            gun = true,
            ragdollMassKg = look.ragdollMassKg,
        }, Math.Max(0, LayerMask.NameToLayer(UICameraViewport.LayerName)));
        // The returned face mask is not needed here, since the puppet gets no animation event
        // handler.
        Dress(puppetObject, tuning);
        // Relies on Dress having found the model, head and hips in the body just built; without
        // them it adds no changer.
        changer = puppetObject.GetComponent<CharacterSkinChanger>()!;
        var puppet = puppetObject.AddComponent<PuppetCharacterHandler>();
        Transform hand = body.RightArm;
        for (int i = 0; i < tuning.skins.Count; i++)
        {
            MetaTuning.Skin skin = tuning.skins[i];
            // A colour of at least three numbers is what turns the prop on. A missing or shorter
            // one leaves the weapon null for that skin, and its entry is still added.
            GameObject? prop = skin.prop is { Length: >= 3 } colour
                ? Accessory(PrimitiveType.Cube, "Prop" + skin.skin, hand, new Vector3(0f, 0.3f, 0.5f), new Vector3(0.05f, 0.7f, 0.05f), MetaTuning.ColorOf(colour))
                : null;
            // The yaw is added to the half turn that faces the camera, so a previewYaw of 0 looks
            // straight at it. The scale applies equally on the three axes.
            puppet.characterDataPerSkinType.Add(new PuppetCharacterDataPerSkinType
            {
                skinTypes = (CharacterSkinTypes)skin.skin,
                puppetCharacterData = new PuppetCharacterData { weapon = prop, rotation = new Vector3(0f, 180f + skin.previewYaw, 0f), scale = new Vector3(skin.scale) },
            });
        }
        // Runs after the accessories and props are attached. They were created without this layer
        // and do not inherit it from their parent, so the camera's mask would leave them out.
        SetLayer(puppetObject.transform, Math.Max(0, LayerMask.NameToLayer(UICameraViewport.LayerName)));

        GameObject eye = scene.Create("PreviewCamera", rig.transform);
        // The camera stands on the sunny side of the puppet, which turns to face it.
        eye.transform.localPosition = new Vector3(0f, 1.05f, -4.6f);
        eye.transform.LookAt(rig.transform.position + new Vector3(0f, 0.95f, 0f), Vector3.UnitY);
        camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 30f;
        // Limits the camera to the preview layer. Without the clamp an undefined layer would give
        // 1 << -1, which C# evaluates as a shift by 31 and so selects another layer; clamped to 0,
        // mask and objects still agree.
        camera.cullingMask = 1 << Math.Max(0, LayerMask.NameToLayer(UICameraViewport.LayerName));
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.12f, 0.13f, 0.18f, 1f);
        return puppet;
    }

    /// <summary>
    /// Walks the whole subtree because setting an object's layer does not affect its children.
    /// Objects attached later need a call of their own.
    /// </summary>
    private static void SetLayer(Transform root, int layer)
    {
        root.gameObject.layer = layer;
        for (int i = 0; i < root.childCount; i++)
            SetLayer(root.GetChild(i), layer);
    }

    // Dresses the body under owner in the skins (colours, accessories, sizes); returns the face mask, or null without a body.
    private static GameObject? Dress(GameObject owner, MetaTuning tuning)
    {
        // The three nodes are found by name, so renaming one in the character body makes Dress
        // return null before it has added anything to the owner.
        Transform? model = Find(owner.transform, "Model");
        Transform? head = Find(owner.transform, "HeadPivot");
        Transform? hips = Find(owner.transform, "Hips");
        if (model is null || head is null || hips is null)
            return null;
        var changer = owner.AddComponent<CharacterSkinChanger>();
        changer.renderer1 = model;
        changer.changeTransformValues = true;
        // Hides a skin's accessories and registers them with the changer as one entry. Accessories
        // belong to a skin only through this list, and the body starts with none of them showing.
        void Skin(CharacterSkinTypes type, float scale, params GameObject[] objects)
        {
            foreach (GameObject go in objects)
                go.SetActive(false);
            changer.skinHandleContainers.Add(new SkinHandleContainer
            {
                skinType = type,
                skinHandleContainerData = new SkinHandleContainerData { specificObjects = [.. objects], scaleFactor = scale },
            });
        }
        Color gold = new(0.85f, 0.68f, 0.2f, 1f);
        // Registered without accessories, so the default look has an entry of its own like the
        // other skins.
        Skin(CharacterSkinTypes.Default, 1f);
        Skin(CharacterSkinTypes.CyberSamurai, 1f,
            Accessory(PrimitiveType.Cube, "NeonVisor", head, new Vector3(0f, 0.24f, 0.2f), new Vector3(0.4f, 0.07f, 0.06f), new Color(0.3f, 0.9f, 1f, 1f)),
            Accessory(PrimitiveType.Cube, "BackBlade", hips, new Vector3(0.12f, 0.5f, -0.3f), new Vector3(0.05f, 0.9f, 0.05f), new Color(0.3f, 0.9f, 1f, 1f), Quat.Euler(0f, 0f, 30f)));
        Skin(CharacterSkinTypes.HarleyQuinn, 1f,
            Accessory(PrimitiveType.Sphere, "BellLeft", head, new Vector3(-0.24f, 0.48f, 0f), new Vector3(0.12f, 0.12f, 0.12f), new Color(0.3f, 0.4f, 0.9f, 1f)),
            Accessory(PrimitiveType.Sphere, "BellRight", head, new Vector3(0.24f, 0.48f, 0f), new Vector3(0.12f, 0.12f, 0.12f), new Color(0.9f, 0.3f, 0.45f, 1f)));
        Skin(CharacterSkinTypes.GhostRider, 1f,
            Accessory(PrimitiveType.Sphere, "FlameCrown", head, new Vector3(0f, 0.44f, -0.02f), new Vector3(0.36f, 0.22f, 0.36f), new Color(1f, 0.5f, 0.1f, 1f)));
        Skin(CharacterSkinTypes.DevilWoman, 1f,
            Accessory(PrimitiveType.Capsule, "HornLeft", head, new Vector3(-0.18f, 0.46f, 0.02f), new Vector3(0.08f, 0.14f, 0.08f), new Color(0.25f, 0.05f, 0.05f, 1f), Quat.Euler(0f, 0f, 30f)),
            Accessory(PrimitiveType.Capsule, "HornRight", head, new Vector3(0.18f, 0.46f, 0.02f), new Vector3(0.08f, 0.14f, 0.08f), new Color(0.25f, 0.05f, 0.05f, 1f), Quat.Euler(0f, 0f, -30f)));
        // The one body scale here that comes from the tuning; the other skins pass 1. It stays 1
        // when the tuning lists no such skin, and the last entry wins when there are several.
        float ironScale = 1f;
        foreach (MetaTuning.Skin s in tuning.skins)
            if (s.skin == (int)CharacterSkinTypes.IronMan)
                ironScale = s.scale;
        // Created outside the Skin call because it is needed twice: as one of the skin's objects
        // and as the return value for the caller.
        GameObject faceMask = Accessory(PrimitiveType.Cube, "FaceMask", head, new Vector3(0f, 0.2f, 0.19f), new Vector3(0.34f, 0.3f, 0.06f), gold);
        Skin(CharacterSkinTypes.IronMan, ironScale, faceMask,
            Accessory(PrimitiveType.Cylinder, "ChestCore", hips, new Vector3(0f, 0.42f, 0.2f), new Vector3(0.12f, 0.02f, 0.12f), new Color(0.6f, 0.9f, 1f, 1f), Quat.Euler(90f, 0f, 0f)));
        return faceMask;
    }

    /// <summary>
    /// Parents first without keeping the world pose, then sets local values, so position and size
    /// are relative to the body part and follow its movement. The rotation is nullable because a
    /// default quaternion is all zeros and not the identity, and the identity cannot be a default
    /// argument.
    /// </summary>
    private static GameObject Accessory(PrimitiveType type, string name, Transform parent, Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null)
    {
        GameObject go = Primitives.Create(type, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.transform.localRotation = rotation ?? Quaternion.Identity;
        var renderer = go.GetComponent<MeshRenderer>()!;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        Content.Prefabs.CharacterBody.Paint(renderer, color, default);
        return go;
    }

    /// <summary>
    /// Depth-first search that tests the root itself and returns the first match, or null. It
    /// follows the transform tree, so it also finds nodes under an inactive parent, as the preview
    /// rig is while it gets dressed.
    /// </summary>
    private static Transform? Find(Transform root, string name)
    {
        if (root.name == name)
            return root;
        for (int i = 0; i < root.childCount; i++)
        {
            if (Find(root.GetChild(i), name) is { } found)
                return found;
        }
        return null;
    }

    // ---- subscription ----

    private static SubscriptionPanel Subscription(SceneBuilder scene, Canvas canvas, Canvas hud, out SubscriptionDailyRewardPopUp daily)
    {
        // Builds two screens: the full-screen offer, which is returned, and the daily reward
        // popup, which goes out through the parameter. The popup is created second on the same
        // canvas and so draws over the offer.
        SubscriptionPanel panel = Panel<SubscriptionPanel>(scene, "SubscriptionPanel", canvas.transform, out RectTransform body);
        Text title = UiParts.Label(scene, "Title", body.transform, new Vector2(0.5f, 1f), new Vector2(900f, 90f), 64f, "PREMIUM PASS", new Vector2(0f, -140f));
        title.bold = true;
        title.color = Header;
        UiParts.Label(scene, "Subtitle", body.transform, new Vector2(0.5f, 1f), new Vector2(900f, 60f), 36f, "The IRON VOLT suit, its blade and daily crates", new Vector2(0f, -220f));
        RectTransform rubies = UiParts.Box(scene, "Rubies", body.transform, new Vector2(0.5f, 1f), new Vector2(500f, 110f), new Vector2(0f, -350f));
        UiParts.Fill(UiParts.Box(scene, "Icon", rubies.transform, new Vector2(0f, 0.5f), new Vector2(90f, 90f), new Vector2(60f, 0f)), Color.white, catchesPointer: false).sprite = Sprites.Get("Ruby");
        panel.rubyCountText = UiParts.Label(scene, "Count", rubies.transform, new Vector2(0.5f), new Vector2(300f, 100f), 70f, "", new Vector2(40f, 0f));
        panel.rubyCountText.bold = true;
        UiParts.Label(scene, "DailyCaption", body.transform, new Vector2(0.5f, 1f), new Vector2(900f, 50f), 36f, "EVERY DAY", new Vector2(0f, -470f)).color = Header;
        // Three reward boxes at x -300, 0 and 300; each is 240 wide, which leaves 60 between them.
        // The list order is left to right.
        for (int i = 0; i < 3; i++)
            panel.repeatableRewardCurrencyGroups.Add(Group(scene, body.transform, new Vector2(-300f + 300f * i, -570f)));
        panel.weeklyButton = Period(scene, body, "Weekly", -230f);
        panel.monthlyButton = Period(scene, body, "Monthly", 230f);
        panel.weeklyButton.onClick.AddListener(panel.OnWeeklyButtonClicked);
        panel.monthlyButton.onClick.AddListener(panel.OnMonthlyButtonClicked);
        Button subscribe = UiParts.Button(scene, "Subscribe", body.transform, new Vector2(0.5f, 0f), new Vector2(600f, 140f), "ButtonGreen", "SUBSCRIBE", new Vector2(0f, 560f));
        subscribe.onClick.AddListener(panel.OnSubscriptionButtonClicked);
        Button privacy = UiParts.Button(scene, "Privacy", body.transform, new Vector2(0.5f, 0f), new Vector2(300f, 70f), "ButtonGrey", "Privacy", new Vector2(-170f, 420f));
        privacy.onClick.AddListener(panel.OpenPrivacy);
        Button terms = UiParts.Button(scene, "Terms", body.transform, new Vector2(0.5f, 0f), new Vector2(300f, 70f), "ButtonGrey", "Terms", new Vector2(170f, 420f));
        terms.onClick.AddListener(panel.OpenTerms);
        CloseButton(scene, body, panel.Close);

        daily = Popup<SubscriptionDailyRewardPopUp>(scene, "DailyRewardPopup", canvas.transform, new Vector2(900f, 800f), out RectTransform popupBody);
        Text dailyTitle = UiParts.Label(scene, "Title", popupBody.transform, new Vector2(0.5f, 1f), new Vector2(850f, 90f), 56f, "DAILY CRATE", new Vector2(0f, -90f));
        dailyTitle.bold = true;
        dailyTitle.color = Header;
        for (int i = 0; i < 3; i++)
            daily.repeatableRewardCurrencyGroups.Add(Group(scene, popupBody.transform, new Vector2(-270f + 270f * i, -330f)));
        Button claim = UiParts.Button(scene, "Claim", popupBody.transform, new Vector2(0.5f, 0f), new Vector2(420f, 120f), "ButtonGreen", "CLAIM", new Vector2(0f, 120f));
        var claimButton = claim.gameObject.AddComponent<AnimatedButton>();
        // The animated button drives the image the plain button already has, so both act on one
        // graphic.
        claimButton.buttonImage = claim.GetComponent<Image>();
        claimButton.enabledSprite = Sprites.Get("ButtonGreen");
        claimButton.disabledSprite = Sprites.Get("ButtonGrey");
        claim.onClick.AddListener(daily.OnButtonClicked);
        daily.claimButton = claimButton;

        SubscriptionScreenButton hudButton = HudButton<SubscriptionScreenButton>(scene, hud.transform, "SubscriptionButton", "VIP", "ButtonYellow", -200f);
        _ = hudButton;
        return panel;
    }

    /// <summary>
    /// The disabled state uses the yellow sprite, not the grey of the claim button. The caption is
    /// created blank with rich text on, and the label is looked up with inactive children included
    /// so that its state does not matter.
    /// </summary>
    private static AnimatedButton Period(SceneBuilder scene, RectTransform body, string name, float x)
    {
        Button button = UiParts.Button(scene, name, body.transform, new Vector2(0.5f, 0f), new Vector2(400f, 170f), "ButtonBlue", "", new Vector2(x, 780f));
        var animated = button.gameObject.AddComponent<AnimatedButton>();
        animated.buttonImage = button.GetComponent<Image>();
        animated.enabledSprite = Sprites.Get("ButtonBlue");
        animated.disabledSprite = Sprites.Get("ButtonYellow");
        animated.tmpText = button.GetComponentInChildren<Text>(true);
        animated.tmpText!.richText = true;
        animated.tmpText.fontSize = 48f;
        animated.hasText = true;
        return animated;
    }

    /// <summary>
    /// The icon has no sprite yet and the amount is empty, so a group shows nothing meaningful
    /// until its owner fills it.
    /// </summary>
    private static CurrencyUIGroup Group(SceneBuilder scene, Transform parent, Vector2 offset)
    {
        RectTransform root = UiParts.Box(scene, "Reward", parent, new Vector2(0.5f, 1f), new Vector2(240f, 150f), offset);
        UiParts.Sliced(root, "PanelDark", catchesPointer: false).color = Tile;
        var group = root.gameObject.AddComponent<CurrencyUIGroup>();
        group.icon = UiParts.Fill(UiParts.Box(scene, "Icon", root.transform, new Vector2(0.5f, 1f), new Vector2(80f, 80f), new Vector2(0f, -50f)), Color.white, catchesPointer: false);
        group.text = UiParts.Label(scene, "Amount", root.transform, new Vector2(0.5f, 0f), new Vector2(230f, 50f), 40f, "", new Vector2(0f, 32f));
        group.text.bold = true;
        return group;
    }

    // ---- settings ----

    private static SettingsPopup Settings(SceneBuilder scene, Canvas canvas, Canvas hud, MetaTuning tuning)
    {
        // The popup sits on the meta canvas while its gear button sits on the HUD canvas, which is
        // why both canvases are passed in.
        SettingsPopup popup = Popup<SettingsPopup>(scene, "SettingsPopup", canvas.transform, new Vector2(900f, 1300f), out RectTransform body);
        Text title = UiParts.Label(scene, "Title", body.transform, new Vector2(0.5f, 1f), new Vector2(850f, 90f), 62f, "SETTINGS", new Vector2(0f, -80f));
        title.bold = true;
        title.color = Header;
        popup.sound = Toggle(scene, body, "SOUND", -220f);
        popup.music = Toggle(scene, body, "MUSIC", -360f);
        popup.vibration = Toggle(scene, body, "VIBRATION", -500f);

        UiParts.Label(scene, "QualityCaption", body.transform, new Vector2(0.5f, 1f), new Vector2(800f, 50f), 40f, "GRAPHICS", new Vector2(0f, -620f)).color = Header;
        popup.qualitySettingsParts.Add(Quality(scene, body, QualityType.Low, "LOW", -190f));
        popup.qualitySettingsParts.Add(Quality(scene, body, QualityType.High, "HIGH", 190f));

        Button contact = UiParts.Button(scene, "ContactUs", body.transform, new Vector2(0.5f, 0f), new Vector2(700f, 110f), "ButtonBlue", "CONTACT US", new Vector2(0f, 420f));
        contact.onClick.AddListener(popup.OnContactUsButtonClicked);
        Button restore = UiParts.Button(scene, "Restore", body.transform, new Vector2(0.5f, 0f), new Vector2(700f, 110f), "ButtonYellow", "RESTORE PURCHASES", new Vector2(0f, 290f));
        restore.onClick.AddListener(popup.OnRestoreButtonClicked);
        popup.versionText = UiParts.Label(scene, "Version", body.transform, new Vector2(0.5f, 0f), new Vector2(600f, 50f), 32f, "", new Vector2(0f, 190f));
        popup.versionText.color = UiParts.Muted;
        Button close = UiParts.Button(scene, "Close", body.transform, new Vector2(0.5f, 0f), new Vector2(320f, 100f), "ButtonGrey", "CLOSE", new Vector2(0f, 90f));
        close.onClick.AddListener(popup.Close);

        // The gear on the HUD's left edge, under the currency bars and the carried part's bar; in the shooting range (bars hidden) it goes up.
        Vector2 normal = Offset(tuning.settingsButtonPoint, new Vector2(75f, -680f));
        RectTransform face = UiParts.Box(scene, "SettingsButton", hud.transform, new Vector2(0f, 1f), new Vector2(110f, 110f), normal);
        UiParts.Sliced(face, "ButtonGrey");
        var click = face.gameObject.AddComponent<Button>();
        UiParts.Icon(scene, "Gear", face.transform, new Vector2(74f, 74f), "IconGear", new Vector2(0f, 3f));
        click.onClick.AddListener(popup.Open);
        face.gameObject.AddComponent<CanvasGroup>();
        var part = face.gameObject.AddComponent<SettingsButtonUIPart>();
        part.canvasGroup = face.GetComponent<CanvasGroup>();
        part.uiPartTypes = UIPartTypes.Settings;
        // The two positions are empty boxes without size, with the same parent and anchor as the
        // gear, so their positions can be compared directly with the gear's. The normal one
        // matches where the gear is placed.
        part.normalPos = UiParts.Box(scene, "SettingsButtonPos", hud.transform, new Vector2(0f, 1f), Vector2.Zero, normal).transform;
        part.polygonPos = UiParts.Box(scene, "SettingsButtonRangePos", hud.transform, new Vector2(0f, 1f), Vector2.Zero,
            Offset(tuning.settingsButtonRangePoint, new Vector2(75f, -170f))).transform;
        // The HUD hub fades it and moves it for the range under its kind.
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);
        foreach (GameObject root in roots)
        {
            if (root.GetComponent<GameUIManager>() is { } ui)
                ui.uiParts.Add(part);
        }
        return popup;
    }

    /// <summary>
    /// A null or too short array gives the fallback; numbers after the second are ignored.
    /// </summary>
    private static Vector2 Offset(float[]? xy, Vector2 fallback) => xy is { Length: >= 2 } ? new Vector2(xy[0], xy[1]) : fallback;

    private static SettingsPopupButton Toggle(SceneBuilder scene, RectTransform body, string caption, float y)
    {
        RectTransform row = UiParts.Box(scene, caption + "Row", body.transform, new Vector2(0.5f, 1f), new Vector2(760f, 110f), new Vector2(0f, y));
        UiParts.Sliced(row, "PanelDark", catchesPointer: false).color = Tile;
        Text label = UiParts.Label(scene, "Caption", row.transform, new Vector2(0f, 0.5f), new Vector2(400f, 70f), 44f, caption, new Vector2(230f, 0f));
        label.bold = true;
        RectTransform switchRect = UiParts.Box(scene, "Switch", row.transform, new Vector2(1f, 0.5f), new Vector2(200f, 80f), new Vector2(-130f, 0f));
        Image background = UiParts.Sliced(switchRect, "Button");
        var button = switchRect.gameObject.AddComponent<Button>();
        Text state = UiParts.Label(scene, "State", switchRect.transform, new Vector2(0.5f), new Vector2(200f, 70f), 38f, "");
        state.bold = true;
        // Its text field gets the row's caption, not the word on the switch. The ON or OFF text
        // belongs to ToggleCaption, so the two do not write to the same label.
        var toggle = switchRect.gameObject.AddComponent<SettingsPopupButton>();
        toggle.backGround = background;
        toggle.text = label;
        var onOff = switchRect.gameObject.AddComponent<ToggleCaption>();
        onOff.toggle = toggle;
        onOff.caption = state;
        button.onClick.AddListener(toggle.OnButtonClicked);
        return toggle;
    }

    /// <summary>Writes "ON" or "OFF" on a settings switch.</summary>
    public sealed class ToggleCaption : Behaviour
    {
        /// <summary>
        /// Both references are assigned after the component has been added, so the update checks
        /// them for null.
        /// </summary>
        public SettingsPopupButton? toggle;
        public Text? caption;

        /// <summary>
        /// Reads the state each frame instead of waiting for a click, so the word stays right when
        /// the setting is changed by something else. Running late lets it show a change made in the
        /// same frame's updates.
        /// </summary>
        protected override void LateUpdate()
        {
            if (toggle != null && caption != null)
                caption.text = toggle.IsOn ? "ON" : "OFF";
        }
    }

    /// <summary>
    /// The whole box is the button; the tick inside it ignores the pointer so that clicks on it
    /// still reach the box. The part is handed the tick's root object, which carries the check mark
    /// with it.
    /// </summary>
    private static QualitySettingsPart Quality(SceneBuilder scene, RectTransform body, QualityType type, string caption, float x)
    {
        RectTransform rect = UiParts.Box(scene, caption + "Quality", body.transform, new Vector2(0.5f, 1f), new Vector2(340f, 120f), new Vector2(x, -730f));
        UiParts.Sliced(rect, "PanelDark").color = Tile;
        var button = rect.gameObject.AddComponent<Button>();
        Text label = UiParts.Label(scene, "Label", rect.transform, new Vector2(0.5f), new Vector2(240f, 70f), 46f, caption, new Vector2(30f, 0f));
        label.bold = true;
        RectTransform tick = UiParts.Box(scene, "Tick", rect.transform, new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(60f, 0f));
        UiParts.Sliced(tick, "ButtonGreen", catchesPointer: false);
        UiParts.Icon(scene, "Mark", tick.transform, new Vector2(46f, 46f), "IconCheck", new Vector2(0f, 2f));
        var part = rect.gameObject.AddComponent<QualitySettingsPart>();
        part.qualityType = type;
        part.tick = tick.gameObject;
        part.text = label;
        button.onClick.AddListener(part.OnButtonClicked);
        return part;
    }

    // ---- debug panel ----

    private static EditorPanel DebugPanel(SceneBuilder scene, Level1Layout layout, MetaTuning tuning)
    {
        Canvas canvas = UiParts.Canvas(scene, "DebugCanvas", MetaSortingOrder + 20);
        RectTransform root = UiParts.Stretched(scene, "DebugPanel", canvas.transform);
        UiParts.Fill(root, new Color(0.05f, 0.05f, 0.08f, 0.92f));
        // Stays inactive when the builder returns. The panel is shown through Display, from the
        // key or from the open-at-start action.
        root.gameObject.SetActive(false);

        Vector3 rangeAt = MetaTuning.Point(tuning.testRangePoint);
        GameObject range = Primitives.Create(PrimitiveType.Cube, "TestRange");
        // The slab is 1 high and centred 0.45 below the point, so its top lies 0.05 above the
        // spawn point's height.
        range.transform.position = rangeAt + new Vector3(0f, -0.45f, 0f);
        range.transform.localScale = new Vector3(10f, 1f, 10f);
        CharacterBodyPaint(range, new Color(0.5f, 0.5f, 0.58f, 1f));
        range.SetActive(false);
        GameObject spawn = scene.Create("TestRangeSpawnPoint");
        spawn.transform.position = rangeAt;
        GameObject back = scene.Create("TestRangeReturnPoint");
        // The way back from the range leads to the world origin, not to where the player was
        // before.
        back.transform.position = Vector3.Zero;

        var panel = root.gameObject.AddComponent<EditorPanel>();
        panel.testRange = range;
        panel.testRangaSpawnPoint = spawn.transform;
        panel.baseSpawnPoint = back.transform;
        Text title = UiParts.Label(scene, "Title", root.transform, new Vector2(0.5f, 1f), new Vector2(900f, 80f), 54f, "DEBUG (F4)", new Vector2(0f, -80f));
        title.color = Header;
        (string, Action)[] buttons =
        [
            ("COIN +50000", panel.EarnCoin), ("RUBY +50", panel.EarnRuby), ("BOLT +50", panel.EarnBolt), ("WOOD +500", panel.EarnWood),
            ("STONE +500", panel.EarnStone), ("TICKET +5", panel.EarnTicket), ("TAG +35", panel.EarnMilitaryTag), ("BOAT PARTS", panel.EarnUniqueCurrency),
            ("XP +5", panel.EarnExp1), ("XP +50", panel.EarnExp2), ("XP +250", panel.EarnExp3), ("SPEND ALL", panel.SpendAllCurrencies),
            ("SKIN DEFAULT", panel.WearDefaultSkin), ("SKIN NEON", panel.WearSamuraiSkin), ("SKIN JESTER", panel.WearHarleySkin), ("SKIN FLAME", panel.WearGhostRiderSkin),
            ("SKIN RED HORN", panel.WearDevilWomanSkin), ("SHADOWS", panel.ToggleShadows), ("SHADOW DIST", panel.ToggleShadowDistance), ("FPS LIMIT", panel.ToggleFpsLimit),
            ("TEST RANGE", panel.OnGoToTestRangeButtonClicked), ("SKIP TUTORIAL", panel.SkipTutorial), ("DIE", panel.Suicide), ("RESET GAME", panel.ResetGame),
            ("INTER AD", panel.ShowInterAd), ("REWARDED AD", panel.ShowRewardedAd), ("AD DEBUG", panel.OpenAdDebug), ("TEST EVENTS", panel.SendTestFbEvent),
            ("BYPASS INTER", panel.OnToggleBypassInterClicked), ("BYPASS RWD", panel.OnToggleBypassRewardedClicked), ("EVENT LOGS", panel.ToggleEventLogs), ("WATER", panel.ToggleWater),
            ("ENEMY RNG +", panel.IncreaseEnemyAttackRangeMultiplier), ("ENEMY RNG -", panel.DecreaseEnemyAttackRangeMultiplier),
            ("MY RANGE +", panel.IncreasePlayerAttackRangeMultiplier), ("MY RANGE -", panel.DecreasePlayerAttackRangeMultiplier),
            ("TRIGGER +", panel.IncreaseEnemyTriggerRange), ("TRIGGER -", panel.DecreaseEnemyTriggerRange),
            ("COIN VAL +", panel.IncreaseCoinEarnBaseValue), ("COIN VAL -", panel.DecreaseCoinEarnBaseValue),
            ("AIM SENS +", panel.IncreasePolygonSensitivity), ("AIM SENS -", panel.DecreasePolygonSensitivity),
            ("CAM SPEED +", panel.IncreasePolygonRotateSpeed), ("CAM SPEED -", panel.DecreasePolygonRotateSpeed),
            ("CAM EDGE +", panel.IncreasePolygonRotateTreshold), ("CAM EDGE -", panel.DecreasePolygonRotateTreshold),
            ("COPY ID", panel.OnBrevantIdClicked), ("COPY TOKEN", panel.OnDevicePushTokenIdClicked), ("PERF GRAPH", panel.TogglePerformanceGraph),
        ];
        // Four to a row: button 5 is column 1, row 1, at x -125, y -290. The table's order is the
        // order on screen, so an entry inserted in the middle shifts those after it.
        for (int i = 0; i < buttons.Length; i++)
        {
            int column = i % 4, row = i / 4;
            (string caption, Action action) = buttons[i];
            // The red face is chosen by comparing the caption, so renaming that button in the
            // table alone would turn it blue.
            Button button = UiParts.Button(scene, "Debug" + i, root.transform, new Vector2(0.5f, 1f), new Vector2(235f, 92f),
                caption == "RESET GAME" ? "ButtonRed" : "ButtonBlue", caption, new Vector2(-375f + 250f * column, -190f - 100f * row));
            button.GetComponentInChildren<Text>(true)!.fontSize = 26f;
            button.onClick.AddListener(action);
        }
        panel.testRangeText = null;

        // What the tuning buttons changed, caption over value.
        (string, Action<Text>)[] values =
        [
            ("ENEMY RNG", t => panel.rangeMultiplierText = t), ("MY RANGE", t => panel.playerRangeMultiplierText = t),
            ("TRIGGER", t => panel.triggerRangeMultiplierText = t), ("COIN VAL", t => panel.coinBaseEarnValueText = t),
            ("AIM SENS", t => panel.sensitivityText = t), ("CAM SPEED", t => panel.polygonCamRotationText = t),
            ("CAM EDGE", t => panel.polygonCamRotationTresholdText = t), ("BYPASS INT", t => panel.interToggleText = t),
            ("BYPASS RWD", t => panel.rwrToggleText = t), ("BUILD", t => panel.releaseBuildText = t),
        ];
        // Adding 3 before the division rounds the row count up: 49 buttons make 13 rows, so the
        // values start at -190 - 1300 - 20 = -1510. The block moves down by itself when the
        // buttons fill another row.
        float valuesTop = -190f - 100f * ((buttons.Length + 3) / 4) - 20f;
        for (int i = 0; i < values.Length; i++)
        {
            // Five to a row. Each entry pairs a caption with a small setter, and bind stores the
            // new label in the matching field of the panel, so a new readout needs just one more
            // table entry.
            int column = i % 5, row = i / 5;
            (string caption, Action<Text> bind) = values[i];
            Vector2 at = new(-400f + 200f * column, valuesTop - 110f * row);
            UiParts.Label(scene, "Caption" + i, root.transform, new Vector2(0.5f, 1f), new Vector2(195f, 40f), 24f, caption, at).color = UiParts.Muted;
            Text value = UiParts.Label(scene, "Value" + i, root.transform, new Vector2(0.5f, 1f), new Vector2(195f, 50f), 30f, "-", at + new Vector2(0f, -42f));
            value.bold = true;
            bind(value);
        }
        // The distance of 230 leaves room for two rows of values, which are 110 apart. An eleventh
        // value would start a third row that runs into this line.
        panel.brevantId = UiParts.Label(scene, "BrevantId", root.transform, new Vector2(0.5f, 1f), new Vector2(980f, 40f), 24f, "", new Vector2(0f, valuesTop - 230f));
        panel.brevantId.color = UiParts.Muted;
        Button close = UiParts.Button(scene, "Close", root.transform, new Vector2(0.5f, 0f), new Vector2(320f, 100f), "ButtonGrey", "CLOSE", new Vector2(0f, 100f));
        close.onClick.AddListener(panel.CloseButtonTapped);

        // Has an object of its own because the panel's root is inactive while hidden, and an
        // update there would not run to catch the key that shows it.
        var key = scene.Create<DebugPanelKey>(nameof(DebugPanelKey));
        key.panel = panel;
        _ = layout;
        return panel;
    }

    /// <summary>Shows and hides the debug panel on its developer key.</summary>
    public sealed class DebugPanelKey : Behaviour
    {
        public EditorPanel? panel;

        protected override void Update()
        {
            if (panel == null || !Input.GetKeyDown(DebugKey))
                return;
            // Closes through the same method as the on-screen button, so both ways out take the
            // same path.
            if (panel.gameObject.activeSelf)
                panel.CloseButtonTapped();
            else
                panel.Display();
        }
    }

    // ---- shared builders ----

    private static T Panel<T>(SceneBuilder scene, string name, Transform canvas, out RectTransform body)
        where T : UIPanel, new()
    {
        // The root is off while the component and its fields are set up, so that the component
        // wakes with its canvas group and closing object in place. Callers add their content to
        // body afterwards, when the root is already active.
        RectTransform root = UiParts.Stretched(scene, name, canvas);
        root.gameObject.SetActive(false);
        var panel = root.gameObject.AddComponent<T>();
        panel.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        panel.fadeDuration = 0.2f;
        body = UiParts.Stretched(scene, "Content", root.transform);
        UiParts.Fill(body, Backdrop);
        // Points at the content and not at the root, so the component can hide what is seen while
        // its own object stays active.
        panel.closingObj = body.gameObject;
        root.gameObject.SetActive(true);
        return panel;
    }

    private static T Popup<T>(SceneBuilder scene, string name, Transform canvas, Vector2 size, out RectTransform body)
        where T : UIPopup, new()
    {
        // Differs from Panel in what is left on: the root ends active so that the component can
        // run, while the overlay and the body stay inactive, so nothing shows until the popup
        // opens.
        RectTransform root = UiParts.Stretched(scene, name, canvas);
        root.gameObject.SetActive(false);
        RectTransform dim = UiParts.Stretched(scene, "Overlay", root.transform);
        Image overlay = UiParts.Fill(dim, new Color(0f, 0f, 0f, 0.6f));
        dim.gameObject.SetActive(false);
        body = UiParts.Box(scene, "Body", root.transform, new Vector2(0.5f), size);
        UiParts.Sliced(body, "PanelDark").color = new Color(0.12f, 0.13f, 0.18f, 1f);
        body.gameObject.SetActive(false);
        var popup = root.gameObject.AddComponent<T>();
        UiParts.Modal(popup, body, overlay, 0.7f);
        root.gameObject.SetActive(true);
        return popup;
    }

    /// <summary>
    /// Used by the full-screen panels. The popups make a smaller close button themselves, to suit
    /// their own height.
    /// </summary>
    private static void CloseButton(SceneBuilder scene, RectTransform body, Action close)
    {
        Button button = UiParts.Button(scene, "Close", body.transform, new Vector2(0.5f, 0f), new Vector2(360f, 110f), "ButtonGrey", "CLOSE", new Vector2(0f, 150f));
        button.onClick.AddListener(close);
    }

    // A HUD side button on the right edge, below the shop's.
    private static T HudButton<T>(SceneBuilder scene, Transform hud, string name, string caption, string sprite, float y)
        where T : UIScreenButton, new()
    {
        // The holder has no width and marks a point on the right screen edge; the face hangs 110
        // to its left and so ends 25 short of the edge. Callers pass y values 180 apart, which
        // leaves 30 between faces that are 150 high.
        RectTransform holder = UiParts.Box(scene, name + "Holder", hud, new Vector2(1f, 0.5f), new Vector2(0f, 160f), new Vector2(0f, y));
        RectTransform face = UiParts.Box(scene, name, holder.transform, new Vector2(0.5f), new Vector2(170f, 150f), new Vector2(-110f, 0f));
        UiParts.Sliced(face, sprite);
        var click = face.gameObject.AddComponent<Button>();
        Text label = UiParts.Label(scene, "Label", face.transform, new Vector2(0.5f), new Vector2(170f, 60f), 42f, caption);
        label.bold = true;
        label.color = UiParts.CaptionOn(sprite);
        var button = face.gameObject.AddComponent<T>();
        // Names the face, not the holder, as the rect the button works on, so the holder keeps
        // marking the resting place.
        button.rectTrans = face;
        click.onClick.AddListener(button.OnButtonClicked);
        return button;
    }
}
