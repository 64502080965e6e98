/*
 * Assembles the level's rewarded offers as scene objects and links them to each other; what
 * happens during play is left to the components it adds. Build is the one public entry: it reads
 * OffersTuning, makes the HUD side buttons, the popups, the world pickups and the controllers,
 * then hands them over through RewardedManager's containers. The generic helpers build the part
 * that a kind of widget has in common and return the rest through out parameters, which Build
 * assigns to the concrete type's fields. The class keeps no changing state. The HUD canvas and
 * GameUIManager must already be scene roots when Build runs, because it looks them up by name.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.AfkControl;
using _Game.Scripts.Scripts_Korvath.DualWeapon;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedAxe;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using _Game.Scripts.Scripts_Korvath.RewardedSystem.RewardedDualWeapon;
using _Game.Scripts.Scripts_Korvath.RewardedSystem.RewardedMedKit;
using _Game.Scripts.Scripts_Korvath.UI;
using _Game.Scripts.Scripts_Korvath.Zones;
using Korvath.Content.Prefabs;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;

namespace Korvath.Content.Scenes;

/// <summary>
/// The first level's ads and rewarded offers: the advertisement manager, the inactivity watcher with its free
/// reward popup, the currency offer's side buttons and popup, the special axe (world pickup, popup and the
/// countdown of the axe in use), the dual weapon's button and popup, the med kit (world pickup and popup) and
/// the offers' developer keys (O a stage door passed, P the upgrade shop closed).
/// </summary>
public static class Level1Offers
{
    public const string ResourcePath = "Offers/Offers";
    public const KeyCode StageDoorKey = KeyCode.O;
    public const KeyCode UpgradeShopClosedKey = KeyCode.P;

    /// <summary>Canvas order of the offers' popups: over the HUD's side widgets and the tutorial's popups, under the iris, the shop (its top-up) and the toasts.</summary>
    public const int PopupSortingOrder = 115;

    /// <summary>
    /// PopUpFrame paints the full-screen overlay with this: black at 0.55 alpha, so 45 percent of
    /// the scene's light still comes through behind an open popup.
    /// </summary>
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color PanelColor = new(0.13f, 0.15f, 0.21f, 1f);

    /// <summary>
    /// Needs the HUD built first and works best with a player in the layout, though it accepts
    /// none: the offers are still made, but the off-hand weapon links and the inactivity watcher
    /// are skipped. The order matters within the method too, since the containers near the end take
    /// references to objects made earlier.
    /// </summary>
    public static void Build(Level1Layout layout)
    {
        SceneBuilder scene = layout.Scene;
        OffersTuning tuning = OffersTuning.Load();
        Canvas? hud = FindRoot<Canvas>(scene, "HudCanvas");
        GameUIManager? ui = FindRoot<GameUIManager>(scene, nameof(GameUIManager));
        // Checked before anything is created, so a level without a HUD gets a warning and no
        // half-built offers, not even the AdsManager. Both lookups are needed: the canvas is the
        // side buttons' parent, and the manager receives the popups at the end.
        if (hud is null || ui is null)
        {
            Log.Warning("Level1: no HUD canvas or HUD hub; the offers are left out.");
            return;
        }
        Player? player = layout.Player;

        scene.Create<AdsManager>(nameof(AdsManager));

        // The HUD side buttons first, so every popup covers them.
        RectTransform side = UiParts.Box(scene, "OfferButtons", hud.transform, new Vector2(1f, 0.5f), Vector2.Zero);
        // tuning.Y(n) gives the height of the n-th button in the column, so 0 to 3 must stay
        // distinct or two buttons land on the same spot. SideButton returns the caption empty; for
        // the currency buttons it is passed on as earnText, while the axe gets a fixed word.
        RewardedCurrencyButton currency1 = SideButton<RewardedCurrencyButton>(scene, side, "RewardedCurrencyButton", tuning.Y(0), "ButtonGreen", out Text earn1, out Image icon1);
        currency1.earnText = earn1;
        currency1.icon = icon1;
        RewardedCurrencyButton currency2 = SideButton<RewardedCurrencyButton>(scene, side, "RewardedCurrencyButton2", tuning.Y(1), "ButtonGreen", out Text earn2, out Image icon2);
        currency2.earnText = earn2;
        currency2.icon = icon2;
        RewardedAxeButton axeButton = SideButton<RewardedAxeButton>(scene, side, "RewardedAxeButton", tuning.Y(2), "ButtonYellow", out Text axeCaption, out Image axeIcon);
        axeCaption.text = "AXE";
        axeIcon.color = tuning.axeColor;
        RewardedDualWeaponButton dualButton = SideButton<RewardedDualWeaponButton>(scene, side, "RewardedDualWeaponButton", tuning.Y(3), "ButtonYellow", out Text dualTook, out Image dualIcon);
        dualButton.tookText = dualTook;
        // SideButton puts the coin sprite on each icon it makes. Clearing it here leaves a plain
        // rectangle in the dark grey set on the next line.
        dualIcon.sprite = null;
        dualIcon.color = new Color(0.3f, 0.32f, 0.38f, 1f);

        var buttons = scene.Create<RewardedCurrencyButtonController>(nameof(RewardedCurrencyButtonController));
        buttons.rewardedCurrencyButton = currency1;
        buttons.rewardedCurrencyButton2 = currency2;

        // Popups, on a canvas of their own over the HUD's other widgets.
        Canvas popups = Level1Hud.Canvas("OffersPopupCanvas", PopupSortingOrder);
        RewardedCurrencyPopUp currencyPopUp = OfferPopUp<RewardedCurrencyPopUp>(scene, popups, "RewardedCurrencyPopUp", "FREE REWARD", out Image currencyIcon, out Text currencyEarn);
        currencyPopUp.icon = currencyIcon;
        currencyPopUp.earnText = currencyEarn;
        RewardedAxePopUp axePopUp = OfferPopUp<RewardedAxePopUp>(scene, popups, "RewardedAxePopUp", "SPECIAL AXE", out Image axeArt, out Text axeDuration);
        ArtAxe(scene, axeArt, tuning.axeColor);
        axePopUp.durationText = axeDuration;
        // Found by the child name that OfferPopUp gives the badge. Renaming it there would compile
        // and run without an error, but leave rwrImage null. The button itself is known to be set,
        // because OfferPopUp assigns rwrButton before it returns.
        axePopUp.rwrImage = axePopUp.rwrButton!.transform.Find("AdBadge")?.GetComponent<Image>();
        RewardedDualWeaponPopUp dualPopUp = OfferPopUp<RewardedDualWeaponPopUp>(scene, popups, "RewardedDualWeaponPopUp", "DUAL GUNS", out Image dualArt, out Text dualText);
        ArtGuns(scene, dualArt);
        dualPopUp.tookText = dualText;
        RewardedMedKitPopUp medKitPopUp = OfferPopUp<RewardedMedKitPopUp>(scene, popups, "RewardedMedKitPopUp", "MED KIT", out Image medArt, out Text medText);
        ArtMedKit(scene, medArt, tuning.medKitColor);
        medText.text = "Full health";
        FreeRewardPopUp freeReward = FreeRewardPopUp(scene, popups);

        // World pickups.
        GameObject axeModel = AxeModel(tuning.axeColor);
        // Scaled before Pickup adopts the model. Only the axe itself grows; the ring and fill of
        // its zone take their size from the tuning's radius instead.
        axeModel.transform.localScale = new Vector3(tuning.axeScale);
        RewardedSpecialAxe axe = Pickup<RewardedSpecialAxe>(scene, "RewardedSpecialAxe", tuning, axeModel);
        RewardedMedKit medKit = Pickup<RewardedMedKit>(scene, "RewardedMedKit", tuning, MedKitModel(tuning.medKitColor));

        // Controllers and the manager.
        // The offers' saves are the level's for good: no other object may save under their keys.
        layout.ClaimKey("rwr_axe", nameof(RewardedAxeController));
        layout.ClaimKey("dual_weapon", nameof(RewardedDualWeaponController));
        layout.ClaimKey("rewarded_currency_values", nameof(RewardedCurrencyController));
        layout.ClaimKey(RewardedCurrencyController.KnownCurrenciesKey, nameof(RewardedCurrencyController));
        var axeController = scene.Create<RewardedAxeController>(nameof(RewardedAxeController));
        // Each tuning point becomes an empty object under the controller, placed by world
        // position. The list keeps the tuning's order, so slot i is point i; with no points the
        // controller simply gets an empty list.
        for (int i = 0; i < tuning.axeSlots.Count; i++)
        {
            GameObject slot = scene.Create("AxeSlot" + i, axeController.transform);
            slot.transform.position = CastTuning.Point(tuning.axeSlots[i]);
            axeController.rewardedTransformSlots.Add(slot.transform);
        }
        var currencyController = scene.Create<RewardedCurrencyController>(nameof(RewardedCurrencyController));
        var dualController = scene.Create<RewardedDualWeaponController>(nameof(RewardedDualWeaponController));
        var medKitController = scene.Create<RewardedMedKitController>(nameof(RewardedMedKitController));

        var manager = scene.Create<RewardedManager>(nameof(RewardedManager));
        // The four containers are the manager's links to the offers, so each object named in them
        // has to exist by now. A new offer part must be created above this block and added to its
        // container, otherwise the manager has no reference to it.
        manager.rewardAxeContainer = new RewardAxeContainer { rewardedAxeController = axeController, rewardedAxePopUp = axePopUp, rewardedSpecialAxe = axe, rewardedAxeButton = axeButton };
        manager.rewardCurrencyContainer = new RewardCurrencyContainer { rewardedCurrencyController = currencyController, rewardedCurrencyPopUp = currencyPopUp, rewardedCurrencyButtons = buttons };
        manager.rewardDualWeaponContainer = new RewardDualWeaponContainer { rewardedDualWeaponController = dualController, rewardedDualWeaponPopUp = dualPopUp, rewardedDualWeaponButton = dualButton };
        manager.rewardMedKitContainer = new RewardMedKitContainer { rewardedMedKitController = medKitController, rewardedMedKitPopUp = medKitPopUp, rewardedMedKit = medKit };

        // Each gun's off-hand twin shows while the dual weapon is claimed and that gun is the one equipped.
        if (player && player!.weaponChanger is { } changer && changer)
        {
            for (int i = 0; i < changer.weaponsByTypes.Count; i++)
            {
                // The mirrorer is added to the main gun and pointed at the twin, so it lives on
                // the object whose activity matters and not on the one being switched.
                if (changer.weaponsByTypes[i].Weapon is { dualWeapon: { } twin } gun && gun && twin)
                    gun.gameObject.AddComponent<ObjectSetActivityMirrorer>().objectToSet = twin.gameObject;
            }
        }

        // The free reward popup is handed over twice: in a field of its own and in the general
        // popup list with the other four. A new popup belongs in that list as well.
        ui.freeRewardPopUp = freeReward;
        ui.popUps.AddRange([currencyPopUp, axePopUp, dualPopUp, medKitPopUp, freeReward]);

        if (player)
        {
            var afk = scene.Create<AfkController>(nameof(AfkController));
            afk.player = player!.transform;
        }

        var keys = scene.Create<OffersDebugKeys>(nameof(OffersDebugKeys));
        keys.stageDoorKey = StageDoorKey;
        keys.upgradeShopClosedKey = UpgradeShopClosedKey;
    }

    // A HUD side button at the right edge: it slides out past the edge when closed.
    private static T SideButton<T>(SceneBuilder scene, RectTransform side, string name, float y, string sprite, out Text caption, out Image icon)
        where T : RewardedButton, new()
    {
        // The holder has no size and carries only the row's height, while the face below carries
        // the sideways offset. The face can therefore move along x without disturbing its place in
        // the column.
        RectTransform holder = UiParts.Box(scene, name + "Holder", side.transform, new Vector2(0.5f), Vector2.Zero, new Vector2(0f, y));
        // Measured from the right edge: the centre is 110 units in and half the width is 85, so
        // the button covers 25 to 195 units from the edge when it is in place.
        RectTransform face = UiParts.Box(scene, name, holder.transform, new Vector2(0.5f), new Vector2(170f, 170f), new Vector2(-110f, 0f));
        RectTransform shine = UiParts.Box(scene, "Shine", face.transform, new Vector2(0.5f), new Vector2(170f, 170f));
        UiParts.Sliced(shine, sprite);
        var click = face.gameObject.AddComponent<Button>();
        // The Button sits on the face, which has no image of its own, so it borrows the one that
        // Sliced put on Shine. Shine must be given its sprite before this line or there is no
        // image to find.
        click.targetGraphic = shine.GetComponent<Image>();
        RectTransform iconRect = UiParts.Box(scene, "Icon", face.transform, new Vector2(0.5f), new Vector2(72f, 72f), new Vector2(0f, 40f));
        // The last argument is catchesPointer. The icon, the track and its fill pass false, so
        // they do not take the press from the button image beneath them.
        icon = UiParts.Fill(iconRect, Color.white, false);
        icon.sprite = Sprites.TryGet("Coin", out Sprite? coin) ? coin : null;
        caption = UiParts.Label(scene, "Earn", face.transform, new Vector2(0.5f), new Vector2(170f, 50f), 40f, "", new Vector2(0f, -20f));
        caption.bold = true;
        caption.color = UiParts.CaptionOn(sprite);
        RectTransform track = UiParts.Box(scene, "Track", face.transform, new Vector2(0.5f, 0f), new Vector2(150f, 34f), new Vector2(0f, 24f));
        UiParts.Fill(track, new Color(0.08f, 0.09f, 0.12f, 0.9f), false);
        Image fill = UiParts.Fill(UiParts.Stretched(scene, "Fill", track.transform), new Color(0.98f, 0.77f, 0.18f, 1f), false);
        // fillAmount only has an effect on an image of the Filled type. At 1 the bar covers the
        // whole track, and a horizontal 0.5 would cover half of it.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 1f;
        Text countDown = UiParts.Label(scene, "CountDown", track.transform, new Vector2(0.5f), new Vector2(150f, 34f), 28f, "");
        countDown.bold = true;
        // Only members shared through RewardedButton can be set here, since T is not known in
        // detail. Fields such as earnText or tookText are filled in by Build from the caption and
        // icon handed out.
        var button = face.gameObject.AddComponent<T>();
        button.fillImage = fill;
        button.countDownText = countDown;
        button.shineTransform = shine.transform;
        click.onClick.AddListener(button.OnButtonClicked);
        return button;
    }

    // An offer popup: dimmed screen, a panel with a title, the reward's art and text, ticket and ad buttons and a close button.
    private static T OfferPopUp<T>(SceneBuilder scene, Canvas hud, string name, string title, out Image art, out Text info)
        where T : RewardedPopUp, new()
    {
        T popup = PopUpFrame<T>(scene, hud, name, title, out RectTransform body, out art, out info);
        // CostButton takes position before size, the reverse of UiParts.Box, and swapping the two
        // still compiles. Here the ticket button spans x from -355 to -25 and the ad button from
        // 25 to 355, which leaves a gap of 50 and stays inside the body's 410 to each side.
        CostButton ticket = Level1Hud.CostButton("TicketButton", body, new Vector2(0.5f), new Vector2(-190f, -190f), new Vector2(330f, 120f));
        ticket.hasAdjustableButtonSprite = true;
        CostButton ad = Level1Hud.CostButton("AdButton", body, new Vector2(0.5f), new Vector2(190f, -190f), new Vector2(330f, 120f));
        ad.SetText("WATCH AD");
        RectTransform badge = UiParts.Box(scene, "AdBadge", ad.transform, new Vector2(0f, 1f), new Vector2(70f, 46f), new Vector2(20f, -8f));
        UiParts.Fill(badge, new Color(0.98f, 0.77f, 0.18f, 1f), false);
        Text badgeText = UiParts.Label(scene, "Label", badge.transform, new Vector2(0.5f), new Vector2(70f, 46f), 30f, "AD");
        badgeText.bold = true;
        badgeText.color = new Color(0.12f, 0.1f, 0.05f, 1f);
        CostButton close = Level1Hud.CostButton("CloseButton", body, new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(90f, 90f));
        close.SetText("X");
        // The grey face is optional: without that sprite the button keeps the one it came with,
        // and without a button image the step is skipped.
        if (close.buttonImage is { } face)
            face.sprite = Sprites.TryGet("ButtonGrey", out Sprite? grey) ? grey : face.sprite;
        popup.ticketButton = ticket;
        popup.rwrButton = ad;
        popup.closeButton = close;
        // The popup is passed as the listener's target and comes back as p, so the lambda captures
        // nothing. The same form is used for the other popup buttons and for the pickup zones.
        ticket.onClick.AddPersistentListener(popup, p => p.OnTicketButtonClicked());
        ad.onClick.AddPersistentListener(popup, p => p.OnRewardedButtonClicked());
        close.onClick.AddPersistentListener(popup, p => p.OnCloseButtonClicked());
        return popup;
    }

    /// <summary>
    /// Shares the frame with the paid offers but not their buttons: there is one centred claim
    /// button and no ticket, ad or close button. That is why PopUpFrame asks only for a UIPopup,
    /// while OfferPopUp needs a RewardedPopUp.
    /// </summary>
    private static FreeRewardPopUp FreeRewardPopUp(SceneBuilder scene, Canvas hud)
    {
        FreeRewardPopUp popup = PopUpFrame<FreeRewardPopUp>(scene, hud, "FreeRewardPopUp", "FREE REWARD", out RectTransform body, out Image icon, out Text earn);
        CostButton claim = Level1Hud.CostButton("ClaimButton", body, new Vector2(0.5f), new Vector2(0f, -190f), new Vector2(420f, 120f));
        claim.SetText("CLAIM");
        popup.icon = icon;
        popup.earnText = earn;
        popup.claimButton = claim;
        claim.onClick.AddPersistentListener(popup, p => p.OnButtonClick());
        return popup;
    }

    /// <summary>
    /// Builds what the popups have in common and returns it closed. The component goes on the root,
    /// which stays active; only the overlay and the body are switched off. Callers go on adding
    /// buttons to the hidden body, and these appear when the body does.
    /// </summary>
    private static T PopUpFrame<T>(SceneBuilder scene, Canvas hud, string name, string title, out RectTransform body, out Image art, out Text info)
        where T : UIPopup, new()
    {
        RectTransform root = UiParts.Stretched(scene, name, hud.transform);
        RectTransform overlayRect = UiParts.Stretched(scene, "Overlay", root.transform);
        Image overlay = UiParts.Fill(overlayRect, Dim);
        overlayRect.gameObject.SetActive(false);
        body = UiParts.Box(scene, "Body", root.transform, new Vector2(0.5f), new Vector2(820f, 700f));
        UiParts.Fill(body, PanelColor);
        Text header = UiParts.Label(scene, "Title", body.transform, new Vector2(0.5f, 1f), new Vector2(760f, 100f), 64f, title, new Vector2(0f, -80f));
        header.bold = true;
        // Heights from the body's centre: the art covers 5 to 175, the info text 0 down to -80,
        // and the callers' buttons start at -130. Making one of them taller means checking it
        // against its neighbour.
        RectTransform artRect = UiParts.Box(scene, "Icon", body.transform, new Vector2(0.5f), new Vector2(170f, 170f), new Vector2(0f, 90f));
        art = UiParts.Fill(artRect, Color.white, false);
        art.sprite = Sprites.TryGet("Coin", out Sprite? coin) ? coin : null;
        info = UiParts.Label(scene, "Info", body.transform, new Vector2(0.5f), new Vector2(760f, 80f), 60f, "", new Vector2(0f, -40f));
        info.bold = true;
        body.gameObject.SetActive(false);
        var popup = root.gameObject.AddComponent<T>();
        UiParts.Modal(popup, body, overlay);
        popup.duration = 0.3f;
        return popup;
    }

    // The popup's art, drawn from plain shapes over the icon's place.
    private static void ArtAxe(SceneBuilder scene, Image art, Color blade)
    {
        // The image is made fully transparent but kept, since it is the parent that places the
        // shapes. They have colours of their own and stay visible.
        art.sprite = null;
        art.color = new Color(0f, 0f, 0f, 0f);
        UiParts.Fill(UiParts.Box(scene, "Handle", art.transform, new Vector2(0.5f), new Vector2(22f, 170f), new Vector2(-10f, 0f)), new Color(0.5f, 0.33f, 0.18f, 1f), false);
        UiParts.Fill(UiParts.Box(scene, "Blade", art.transform, new Vector2(0.5f), new Vector2(70f, 90f), new Vector2(26f, 38f)), blade, false);
    }

    private static void ArtGuns(SceneBuilder scene, Image art)
    {
        art.sprite = null;
        art.color = new Color(0f, 0f, 0f, 0f);
        var metal = new Color(0.75f, 0.78f, 0.84f, 1f);
        for (int i = 0; i < 2; i++)
        {
            // The guns mirror each other: the 80-wide barrels span -85 to -5 and 5 to 85, filling
            // the icon's 170 units with a gap of 10. Each grip is shifted 22 towards the middle,
            // to x -23 and 23, under the barrel's inner end.
            float x = i == 0 ? -45f : 45f;
            UiParts.Fill(UiParts.Box(scene, "Barrel" + i, art.transform, new Vector2(0.5f), new Vector2(80f, 30f), new Vector2(x, 25f)), metal, false);
            UiParts.Fill(UiParts.Box(scene, "Grip" + i, art.transform, new Vector2(0.5f), new Vector2(26f, 60f), new Vector2(x + (i == 0 ? 22f : -22f), -15f)), metal, false);
        }
    }

    private static void ArtMedKit(SceneBuilder scene, Image art, Color box)
    {
        art.sprite = null;
        // Unlike the axe and the guns, this art uses the icon image itself as the kit's box, so it
        // gets the box colour and only the two bars of the cross are added.
        art.color = box;
        UiParts.Fill(UiParts.Box(scene, "CrossA", art.transform, new Vector2(0.5f), new Vector2(100f, 30f)), Color.white, false);
        UiParts.Fill(UiParts.Box(scene, "CrossB", art.transform, new Vector2(0.5f), new Vector2(30f, 100f)), Color.white, false);
    }

    /// <summary>
    /// Makes a root that carries the pickup component, with the model and the zone as separate
    /// children, so that the pickup can address each alone. The caller passes in a model that has
    /// no parent yet, and it belongs to the root from here on.
    /// </summary>
    private static T Pickup<T>(SceneBuilder scene, string name, OffersTuning tuning, GameObject model)
        where T : WorldRewarded, new()
    {
        GameObject root = scene.Create(name);
        // False keeps the model's local position and scale as they are, so a scale set by the
        // caller still holds under the new parent.
        model.transform.SetParent(root.transform, false);
        GameObject zoneObject = scene.Create(name + "Zone", root.transform);
        GameObject ring = Primitives.Create(PrimitiveType.Cylinder, "Ring");
        ring.transform.SetParent(zoneObject.transform, false);
        // The cylinder primitive is one unit across, so its scale is a diameter: a zone radius of
        // 1.5 needs 3. The fill disc uses the same width, and both must follow the radius given to
        // the zone or the drawing no longer matches the area.
        ring.transform.localScale = new Vector3(tuning.pickupZoneRadius * 2f, 0.02f, tuning.pickupZoneRadius * 2f);
        ring.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        Tint(ring, new Color(1f, 1f, 1f, 0.55f));
        GameObject fillHolder = scene.Create("Fill", zoneObject.transform);
        fillHolder.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        // The fill starts with no width and so cannot be seen. The disc inside already has the
        // ring's full diameter, so a holder scale of 0.5 reaches half the radius and 1 reaches the
        // ring. Y stays 1 to keep the disc's thickness.
        fillHolder.transform.localScale = new Vector3(0f, 1f, 0f);
        GameObject disc = Primitives.Create(PrimitiveType.Cylinder, "FillDisc");
        disc.transform.SetParent(fillHolder.transform, false);
        disc.transform.localScale = new Vector3(tuning.pickupZoneRadius * 2f, 0.01f, tuning.pickupZoneRadius * 2f);
        Tint(disc, new Color(1f, 0.85f, 0.3f, 0.8f));
        var zone = zoneObject.AddComponent<Zone>();
        zone.zoneRadius = tuning.pickupZoneRadius;
        zone.zoneCompleteDuration = tuning.pickupZoneSeconds;
        zone.interactableLayers = LayerMask.GetMask("Player");
        zone.fillModel = fillHolder.transform;
        var pickup = root.AddComponent<T>();
        pickup.openingobject = model;
        pickup.zone = zoneObject;
        // Wired last, because the listeners need the pickup component as their target. The zone
        // reports entering and leaving, and the pickup decides what follows.
        zone.onZoneInteracted.AddPersistentListener(pickup, p => p.OnZoneInteracted());
        zone.onZoneUnInteracted.AddPersistentListener(pickup, p => p.OnZoneUnInteracted());
        return pickup;
    }

    // A low-poly axe: a wooden handle and a tinted blade, upright.
    private static GameObject AxeModel(Color blade)
    {
        var model = new GameObject("AxeModel");
        GameObject handle = Primitives.Create(PrimitiveType.Cylinder, "Handle");
        handle.transform.SetParent(model.transform, false);
        // The cylinder is two units tall, so a scale of 0.9 gives 1.8, and centring it at 0.9 puts
        // its foot at 0. With the origin at the foot, the scale set in Build makes the axe grow
        // upwards and not into the ground.
        handle.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        handle.transform.localScale = new Vector3(0.12f, 0.9f, 0.12f);
        Tint(handle, new Color(0.5f, 0.33f, 0.18f, 1f));
        GameObject head = Primitives.Create(PrimitiveType.Cube, "Blade");
        head.transform.SetParent(model.transform, false);
        head.transform.localPosition = new Vector3(0.25f, 1.6f, 0f);
        head.transform.localScale = new Vector3(0.55f, 0.45f, 0.08f);
        Tint(head, blade);
        // On the model and not on the pickup's root, so the axe turns while the zone's ring stays
        // still.
        model.AddComponent<SelfRotator>();
        return model;
    }

    // A low-poly med kit: a red box with a white cross on top.
    private static GameObject MedKitModel(Color box)
    {
        var model = new GameObject("MedKitModel");
        GameObject body = Primitives.Create(PrimitiveType.Cube, "Box");
        body.transform.SetParent(model.transform, false);
        body.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        body.transform.localScale = new Vector3(0.9f, 0.6f, 0.6f);
        Tint(body, box);
        GameObject across = Primitives.Create(PrimitiveType.Cube, "CrossA");
        across.transform.SetParent(model.transform, false);
        // The box is 0.6 tall around 0.35, so its lid lies at 0.65. The bars reach from 0.64 to
        // 0.68: sunk slightly into the lid, with 0.03 showing above it. A change to the box's
        // height has to move both bars.
        across.transform.localPosition = new Vector3(0f, 0.66f, 0f);
        across.transform.localScale = new Vector3(0.5f, 0.04f, 0.14f);
        Tint(across, Color.white);
        GameObject along = Primitives.Create(PrimitiveType.Cube, "CrossB");
        along.transform.SetParent(model.transform, false);
        along.transform.localPosition = new Vector3(0f, 0.66f, 0f);
        along.transform.localScale = new Vector3(0.14f, 0.04f, 0.5f);
        Tint(along, Color.white);
        return model;
    }

    private static void Tint(GameObject go, Color color) => Props.Tint(go, color);

    /// <summary>
    /// Looks at the scene's root objects only, never at their children, and needs both the exact
    /// name and the component. A root with the right name but without T is passed over and the
    /// search goes on; null means that none matched.
    /// </summary>
    private static T? FindRoot<T>(SceneBuilder scene, string name) where T : Component
    {
        var roots = new List<GameObject>();
        scene.Scene.GetRootGameObjects(roots);
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].name == name && roots[i].GetComponent<T>() is { } found)
                return found;
        return null;
    }
}
