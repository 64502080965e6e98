/*
 * Builds the store's object tree in code and wires it together by assigning component fields and
 * click listeners. Build drives everything: it creates the canvases, fills the shop section by
 * section, then hands the same offer objects to the top-up and popup panels, and finally registers
 * the panels and the spinner with an IAPManager. Small factories (Panel, Section, Offer, Group,
 * CloseButton) give the parts a common layout, and most add their components to an inactive object
 * that is activated once its fields are filled. The list of OfferGroups is threaded through the
 * Section calls, whose order is the order on screen. ShopAtStart is created only when an
 * environment variable asks for it, and reaches the panels through IAPManager.
 */
using System.Numerics;
using _Game.Scripts.Scripts_Korvath;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath.IAPShop.SpecialCharacters;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using _Game.Scripts.Scripts_Korvath.WeaponShop;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.Scenes;
using Korvath.Engine.UI;
using OlvoStudio.UIElements;

namespace Korvath.Content.Scenes;

/// <summary>
/// The in-game store of Level1: the toast panel and the purchase spinner, the shop (free rewards, power-ups,
/// no-ads, do-not-disturb and the second gun, the subscription, ruby and ticket packs, trades) behind the HUD's
/// SHOP button, the top-up panel that lends the packs, the popup offer panel with the no-ads bundle and the
/// shop's do-not-disturb and second-gun tiles, and the HUD's NO ADS button.
/// </summary>
public static class Level1Store
{
    public const int StoreSortingOrder = 150;
    /// <summary>
    /// Higher than StoreSortingOrder (950 against 150), so a toast is drawn over an open shop,
    /// popup or purchase spinner instead of behind it.
    /// </summary>
    public const int ToastSortingOrder = 950;

    /// <summary>
    /// Set to "1" to open the shop a second after start, "purchase" to also start buying a ruby pack, "double_gun"
    /// to pop up the permanent second gun's offer instead (screenshots).
    /// </summary>
    public const string OpenAtStartVariable = "KORVATH_OPEN_SHOP";

    /// <summary>
    /// Each section gets this fixed height from Section, and the scroll content is sized from it.
    /// The 250-high tiles sit 30 below the section's centre, which leaves the top of the section to
    /// the 60-high header.
    /// </summary>
    private const float SectionHeight = 330f;
    private const float SectionSpacing = 24f;
    /// <summary>
    /// Must equal the number of Section calls made during Build, including those inside Characters
    /// and Subscription. The content height is computed from it and not measured, so a section
    /// added without raising it would lie past the end of the scroll range.
    /// </summary>
    private const int SectionCount = 9;
    /// <summary>
    /// Nine sections have eight gaps between them: 9 * 330 + 8 * 24 = 3162. With a view 1480 high,
    /// that leaves 1682 units to scroll.
    /// </summary>
    private const float SectionsHeight = SectionCount * SectionHeight + (SectionCount - 1) * SectionSpacing;

    // The skins sold one by one, with the names the player sees.
    [ProcessWide("constant table: written only by its initialiser")]
    private static readonly (ProductTypes Product, string Name, Color Color)[] Characters4 =
    [
        (ProductTypes.HarleeQuien, "JESTER", new Color(0.9f, 0.3f, 0.45f, 1f)),
        (ProductTypes.CyberSamurai, "NEON BLADE", new Color(0.3f, 0.8f, 0.95f, 1f)),
        (ProductTypes.GhostRider, "FLAME RIDER", new Color(0.95f, 0.55f, 0.2f, 1f)),
        (ProductTypes.DevilWoman, "RED HORN", new Color(0.8f, 0.15f, 0.2f, 1f)),
    ];

    /// <summary>
    /// Panel takes only the red, green and blue from here; the alpha comes from its dim argument,
    /// whose default is the same 0.94.
    /// </summary>
    private static readonly Color Backdrop = new(0.07f, 0.08f, 0.12f, 0.94f);
    private static readonly Color Tile = new(0.18f, 0.2f, 0.27f, 1f);
    private static readonly Color Header = new(0.96f, 0.74f, 0.25f, 1f);

    /// <summary>
    /// Order matters here: the offers must exist before the top-up and popup panels can refer to
    /// them, and the panels before the manager receives them. The HUD canvas is supplied by the
    /// caller and gets only the two buttons; the rest goes on canvases created here.
    /// </summary>
    public static void Build(SceneBuilder scene, Canvas hud)
    {
        Toasts(scene);
        Canvas canvas = UiParts.Canvas(scene, "StoreCanvas", StoreSortingOrder);

        IAPShopIndicator spinner = Spinner(scene, canvas.transform);

        // Filled by the Section calls below and given to the shop once all of them have run.
        var sections = new List<OfferGroups>();
        // The shop covers the screen fully: a guide's dim with its hole under it must not show through.
        IAPShop shop = Panel<IAPShop>(scene, "Shop", canvas.transform, out RectTransform body, dim: 1f);
        // Panel returns the shop already active, so what is assigned to it from here on (scroll
        // view, offer groups, close button) arrives after its activation.
        Text title = UiParts.Label(scene, "Title", body.transform, new Vector2(0.5f, 1f), new Vector2(900f, 90f), 64f, "SHOP", new Vector2(0f, -90f));
        title.bold = true;
        // The sections scroll inside a masked view under the title; the content's top stays at the view's top.
        RectTransform view = UiParts.Box(scene, "View", body.transform, new Vector2(0.5f, 0.5f), new Vector2(1000f, 1480f), new Vector2(0f, 20f));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<LockableScrollRect>();
        // Leaves vertical scrolling only; Clamped below stops the list at its ends instead of
        // letting it be pulled past them.
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        RectTransform list = UiParts.Box(scene, "Sections", view.transform, new Vector2(0.5f, 1f), new Vector2(980f, SectionsHeight));
        // With the pivot on the top edge, a zero anchored position puts the list's top exactly at
        // the view's top. The position is reset after the pivot changes because it is measured
        // from the pivot.
        list.pivot = new Vector2(0.5f, 1f);
        list.anchoredPosition = Vector2.Zero;
        scroll.content = list;
        shop.scrollRect = scroll;
        // The layout group only positions the sections, by child order and spacing. Controlling
        // and expanding child sizes is turned off so that each section keeps the 980 by 330 given
        // by Section, which the computed content height relies on.
        var layoutGroup = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layoutGroup.spacing = SectionSpacing;
        layoutGroup.childControlWidth = false;
        layoutGroup.childControlHeight = false;
        layoutGroup.childForceExpandWidth = false;
        layoutGroup.childForceExpandHeight = false;

        // Runs first, so the carousel becomes the top section. It needs the scroll view as well,
        // because its tile handles drags inside a list that is itself dragged.
        Characters(scene, list, sections, scroll);
        RectTransform free = Section(scene, list, "FREE REWARDS", PanelTypes.FreeRewards, sections);
        Offer<FreeRewardOffer>(scene, free, 0, "Stone", o => { o.currencyTypes = CurrencyTypes.Stone; o.index = 0; });
        Offer<FreeRewardOffer>(scene, free, 1, "Wood", o => { o.currencyTypes = CurrencyTypes.Wood; o.index = 1; o.random = true; });

        RectTransform powers = Section(scene, list, "POWER-UPS", PanelTypes.PowerUps, sections);
        Offer<PowerUpOffer>(scene, powers, 0, "Coin", o => o.powerUpType = PowerUpType.BonusCoin);
        Offer<PowerUpOffer>(scene, powers, 1, "Rifle", o => o.powerUpType = PowerUpType.BonusDamage);
        Offer<PowerUpOffer>(scene, powers, 2, "Ticket", o => o.powerUpType = PowerUpType.BonusExp);

        RectTransform noAds = Section(scene, list, "NO ADS", PanelTypes.NoAds, sections);
        // The set-up action can write to valueText because Offer assigns the text fields before
        // calling it. The same holds for the other tiles that put a caption here.
        Offer<NoAdsOffer>(scene, noAds, 0, "Rewarded", o => { o.productType = ProductTypes.NoAds; o.valueText!.text = "NO ADS"; });
        // Kept in a variable, as is the second gun's offer below, because the popup panel later
        // refers to this very tile and not to a copy.
        DoNotDisturbOffer doNotDisturb = Offer<DoNotDisturbOffer>(scene, noAds, 1, "DefaultBazooka", o => { o.productType = ProductTypes.DoNotDisturb; o.valueText!.text = "NO RAIDS"; });
        InfiniteDualWeaponOffer doubleGun = Offer<InfiniteDualWeaponOffer>(scene, noAds, 2, "Pistol", o =>
        {
            o.productType = ProductTypes.InfiniteDoubleGun;
            o.valueText!.text = "2ND GUN";
            // The "was" price is a child of the tile, so it has to be made inside the set-up
            // action, where the tile's transform is available and the tile is still inactive.
            o.discountText = WasPrice(scene, o.transform);
        });

        Subscription(scene, list, sections);

        RectTransform rubies = Section(scene, list, "RUBIES", PanelTypes.Rubies, sections);
        // The packs are collected because the top-up panel gets these same objects further down.
        // Index 0 is also the pack that the start-up purchase clicks, so reordering the list
        // changes what is bought there.
        var rubyPacks = new List<ShopOffer>
        {
            Offer<ConsumableOffer>(scene, rubies, 0, "Ruby", o => { o.productType = ProductTypes.RubyPack1; o.currencyTypes = CurrencyTypes.Ruby; }),
            Offer<ConsumableOffer>(scene, rubies, 1, "Ruby", o => { o.productType = ProductTypes.RubyPack3; o.currencyTypes = CurrencyTypes.Ruby; }),
            Offer<ConsumableOffer>(scene, rubies, 2, "Ruby", o => { o.productType = ProductTypes.RubyPack5; o.currencyTypes = CurrencyTypes.Ruby; }),
        };

        RectTransform tickets = Section(scene, list, "TICKETS", PanelTypes.Tickets, sections);
        var ticketPacks = new List<ShopOffer>
        {
            Offer<ConsumableOffer>(scene, tickets, 0, "Ticket", o => { o.productType = ProductTypes.TicketPack1; o.currencyTypes = CurrencyTypes.Ticket; }),
            Offer<ConsumableOffer>(scene, tickets, 1, "Ticket", o => { o.productType = ProductTypes.TicketPack2; o.currencyTypes = CurrencyTypes.Ticket; }),
            Offer<ConsumableOffer>(scene, tickets, 2, "Ticket", o => { o.productType = ProductTypes.TicketPack3; o.currencyTypes = CurrencyTypes.Ticket; }),
        };

        RectTransform weapons = Section(scene, list, "SPECIAL WEAPONS", PanelTypes.SpecialWeapons, sections);
        Offer<WeaponOffer>(scene, weapons, 0, "SpecialWeapon1", o => { o.productType = ProductTypes.SpecialGun1; o.weaponTypes = WeaponTypes.SpecialWeapon1; });
        Offer<WeaponOffer>(scene, weapons, 1, "SpecialWeapon2", o => { o.productType = ProductTypes.SpecialGun2; o.weaponTypes = WeaponTypes.SpecialWeapon2; });

        RectTransform trades = Section(scene, list, "COINS", PanelTypes.CoinsAndTags, sections);
        // Collected like the ruby and ticket packs, for the top-up panel's Coin entry. The index
        // matches the slot here, 0 to 2, and tells three otherwise equal trades apart.
        var coinTrades = new List<ShopOffer>
        {
            Offer<TradeOffer>(scene, trades, 0, "Coin", o => { o.currencyType = CurrencyTypes.Coin; o.index = 0; }),
            Offer<TradeOffer>(scene, trades, 1, "Coin", o => { o.currencyType = CurrencyTypes.Coin; o.index = 1; }),
            Offer<TradeOffer>(scene, trades, 2, "Coin", o => { o.currencyType = CurrencyTypes.Coin; o.index = 2; }),
        };
        // All nine groups are in the list by now, in the order in which they appear on screen.
        shop.offerGroups = sections;
        shop.closeButton = CloseButton(scene, body, shop.Close);

        TopUpPanel topUp = Panel<TopUpPanel>(scene, "TopUp", canvas.transform, out RectTransform topUpBody);
        UiParts.Label(scene, "Title", topUpBody.transform, new Vector2(0.5f, 1f), new Vector2(900f, 90f), 56f, "NOT ENOUGH?", new Vector2(0f, -300f));
        // An empty box: no offers are built for this panel. It serves as the parent for offers
        // taken from the lists below, which start out as tiles of the shop's sections.
        topUp.offerParent = UiParts.Box(scene, "Offers", topUpBody.transform, new Vector2(0.5f), new Vector2(980f, 320f)).transform;
        // Maps the currency the player lacks to the offers that provide it. Only Ruby, Coin and
        // Ticket have an entry, and a new currency needs both a list of offers above and an entry
        // here.
        topUp.shopOffersByCurrencyTypes =
        [
            new ShopOffersByCurrencyType { currencyTypes = CurrencyTypes.Ruby, shopOffers = rubyPacks },
            new ShopOffersByCurrencyType { currencyTypes = CurrencyTypes.Coin, shopOffers = coinTrades },
            new ShopOffersByCurrencyType { currencyTypes = CurrencyTypes.Ticket, shopOffers = ticketPacks },
        ];
        CloseButton(scene, topUpBody, topUp.Close);

        // Its message starts empty and its slot starts without a child; the text and the tile for
        // each panel type come from panelOfferDatas.
        OfferGroupPanel popup = Panel<OfferGroupPanel>(scene, "OfferPopup", canvas.transform, out RectTransform popupBody);
        popup.messageText = UiParts.Label(scene, "Message", popupBody.transform, new Vector2(0.5f, 1f), new Vector2(900f, 90f), 56f, "", new Vector2(0f, -300f));
        popup.parent = UiParts.Box(scene, "Slot", popupBody.transform, new Vector2(0.5f), new Vector2(980f, 320f)).transform;
        // Unlike the other offers, the bundle has no place in a shop section: it is built straight
        // under the popup's content. Slot 1 is the middle one, so its horizontal offset is -320 +
        // 320 * 1 = 0.
        NoAdsBundleOffer bundle = Offer<NoAdsBundleOffer>(scene, popupBody, 1, "Ticket", o =>
        {
            o.productType = ProductTypes.NoAdsBundle;
            // The two groups are 130 wide and centred at -70 and 70, which leaves a gap of 10
            // between the ticket and the ruby amounts.
            o.ticketCurrencyGroup = Group(scene, o.transform, "Ticket", new Vector2(-70f, 0f));
            o.rubyCurrencyGroup = Group(scene, o.transform, "Ruby", new Vector2(70f, 0f));
        });
        // Offer ends by activating its tile, so the bundle has to be switched off afterwards;
        // otherwise it would be active in the popup even when another offer is the one shown.
        bundle.gameObject.SetActive(false);
        // Each entry ties a panel type to a tile and its message. The last two tiles are still
        // children of the shop's NO ADS section at this point, so destroying or rebuilding that
        // section would leave these references stale.
        popup.panelOfferDatas =
        [
            new PanelTypeDataPair { panelType = PanelTypes.NoAdsBundle, panelOfferData = new PanelOfferData { panel = bundle.gameObject, message = "NO ADS + TICKETS + RUBIES" } },
            new PanelTypeDataPair { panelType = PanelTypes.DoNotDisturb, panelOfferData = new PanelOfferData { panel = doNotDisturb.gameObject, message = "NO MORE RAIDS ON YOUR BASE" } },
            new PanelTypeDataPair { panelType = PanelTypes.DoubleGun, panelOfferData = new PanelOfferData { panel = doubleGun.gameObject, message = "SECOND GUN FOREVER" } },
        ];
        CloseButton(scene, popupBody, popup.Close);

        // Comes after the panels and the spinner so that the references can all be filled in one
        // go. ShopAtStart gets at the shop and the popup through this manager.
        var manager = scene.Create<IAPManager>(nameof(IAPManager));
        manager.shopInstance = shop;
        manager.topUpInstance = topUp;
        manager.offerGroupPanel = popup;
        manager.indicator = spinner;

        ShopButtonOnHud(scene, hud.transform);
        NoAdsButtonOnHud(scene, hud.transform);
        string? openAtStart = Environment.GetEnvironmentVariable(OpenAtStartVariable);
        // An unset variable or any other value creates nothing. "1" leaves both fields null and
        // just opens the shop, "purchase" adds the first ruby pack, and "double_gun" sets the
        // popup offer, which takes the place of opening the shop.
        if (openAtStart is "1" or "purchase" or "double_gun")
        {
            var atStart = scene.Create<ShopAtStart>(nameof(ShopAtStart));
            atStart.purchase = openAtStart == "purchase" ? rubyPacks[0] : null;
            atStart.popupOffer = openAtStart == "double_gun" ? PanelTypes.DoubleGun : null;
        }
    }

    /// <summary>Opens the shop (or pops up an offer) a second into the level, for a look at it without a respawn first.</summary>
    public sealed class ShopAtStart : Behaviour
    {
        /// <summary>
        /// Clicked about a second and a half after the shop opens; null means the shop is only
        /// opened.
        /// </summary>
        public ShopOffer? purchase;
        /// <summary>
        /// When set, it wins over the shop and the purchase: Update shows this offer and stops
        /// before reaching either.
        /// </summary>
        public PanelTypes? popupOffer;

        /// <summary>
        /// Seconds left until the first action. It keeps counting below zero, and the negative part
        /// times the purchase.
        /// </summary>
        private float _left = 1f;

        protected override void Update()
        {
            // Unscaled time keeps the countdown running even when the game's time scale is zero.
            _left -= Time.unscaledDeltaTime;
            if (_left > 0f)
                return;
            if (popupOffer is { } offer)
            {
                // This is tried once: the component disables itself on the next line even if there
                // was no panel to show the offer on.
                IAPManager.OfferGroupPanel?.ShowOffer(offer, 0f);
                enabled = false;
                return;
            }
            // Checked in every frame until the component is disabled, so a shop that is not there
            // yet is opened as soon as it appears, and one closed in the meantime is opened again.
            if (IAPManager.Shop is { isOpened: false } shop)
                shop.Open();
            // Waits until the countdown has gone from 1 down to -1.5, so the purchase comes about
            // 2.5 seconds after the first update and 1.5 seconds after the shop is first opened.
            if (_left > -1.5f)
                return;
            // Goes through the same handler as a tap on the tile's buy button. Disabling the
            // component right after it keeps the purchase from being repeated in the next frame.
            purchase?.OnButtonClicked();
            enabled = false;
        }
    }

    /// <summary>
    /// Builds the toast line on its own canvas. The root stays inactive until its canvas group and
    /// text are assigned, so the feedback component is not activated with missing references.
    /// </summary>
    private static void Toasts(SceneBuilder scene)
    {
        Canvas canvas = UiParts.Canvas(scene, "ToastCanvas", ToastSortingOrder);
        RectTransform root = UiParts.Box(scene, "Toasts", canvas.transform, new Vector2(0.5f, 0.62f), new Vector2(900f, 120f));
        root.gameObject.SetActive(false);
        var toasts = root.gameObject.AddComponent<UITextFeedBacker>();
        toasts.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        // Toasts lie above everything in the store, so they must let touches through to the
        // buttons under them.
        toasts.canvasGroup.blocksRaycasts = false;
        Text prototype = UiParts.Label(scene, "ToastText", root.transform, new Vector2(0.5f), new Vector2(900f, 110f), 55f, "");
        prototype.bold = true;
        prototype.outlineWidth = 0.25f;
        prototype.outlineColor = new Color(0f, 0f, 0f, 0.85f);
        // The text is a template for the feedback component, not a message, so it stays inactive
        // even after the root is switched on.
        prototype.gameObject.SetActive(false);
        toasts.feedbackText = prototype;
        root.gameObject.SetActive(true);
    }

    /// <summary>
    /// Uses Panel with a half-transparent backdrop, so the shop stays visible behind the dots while
    /// the backdrop still takes the touches.
    /// </summary>
    private static IAPShopIndicator Spinner(SceneBuilder scene, Transform canvas)
    {
        IAPShopIndicator spinner = Panel<IAPShopIndicator>(scene, "PurchaseSpinner", canvas, out RectTransform body, dim: 0.5f);
        var dots = new GameObject[3];
        for (int i = 0; i < dots.Length; i++)
        {
            // The offsets come out as -70, 0 and 70: three dots 44 wide, centred on the screen,
            // with gaps of 26.
            RectTransform dot = UiParts.Box(scene, "Dot" + i, body.transform, new Vector2(0.5f), new Vector2(44f, 44f), new Vector2(-70f + 70f * i, 0f));
            UiParts.Fill(dot, Color.white, catchesPointer: false);
            dots[i] = dot.gameObject;
        }
        var animator = body.gameObject.AddComponent<DotLoadingAnimator>();
        animator.dots = dots;
        animator.upDistance = 18f;
        spinner.dotLoadingAnimator = animator;
        return spinner;
    }

    // A full-screen panel: a dimmed backdrop that takes the touches, the content under it.
    private static T Panel<T>(SceneBuilder scene, string name, Transform canvas, out RectTransform body, float dim = 0.94f)
        where T : UIPanel, new()
    {
        RectTransform root = UiParts.Stretched(scene, name, canvas);
        // The root is inactive while the panel component and its canvas group are added, and is
        // activated last, so the panel wakes with the fields set here. Fields that belong to a
        // particular panel type are set by the caller after the return.
        root.gameObject.SetActive(false);
        var panel = root.gameObject.AddComponent<T>();
        panel.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        panel.fadeDuration = 0.2f;
        body = UiParts.Stretched(scene, "Content", root.transform);
        UiParts.Fill(body, new Color(Backdrop.r, Backdrop.g, Backdrop.b, dim));
        // The panel's component sits on the root, while the object given to it for closing is the
        // content child. Callers therefore add their parts to body, so that they go away together
        // with the backdrop.
        panel.closingObj = body.gameObject;
        root.gameObject.SetActive(true);
        return panel;
    }

    // The character carousel: the name slides between neighbours, the dots show which one is in the middle.
    private static void Characters(SceneBuilder scene, RectTransform list, List<OfferGroups> sections, ScrollRect scroll)
    {
        RectTransform section = Section(scene, list, "CHARACTERS", PanelTypes.SpecialCharacters, sections);
        RectTransform tile = UiParts.Box(scene, "SpecialCharacterOffer", section.transform, new Vector2(0.5f), new Vector2(940f, 250f), new Vector2(0f, -30f));
        // Follows the same pattern as Offer: the tile stays inactive until the slider, the
        // character list, the cost text and the drag handler are all in place.
        tile.gameObject.SetActive(false);
        UiParts.Sliced(tile, "PanelDark").color = Tile;
        var offer = tile.gameObject.AddComponent<SpecialCharacterOffer>();
        Text name = UiParts.Label(scene, "Name", tile.transform, new Vector2(0.5f), new Vector2(600f, 70f), 50f, "", new Vector2(-120f, 40f));
        name.bold = true;
        var names = tile.gameObject.AddComponent<TextSlider>();
        names.text = name;
        offer.specialCharacterSliders.descriptionSlider = names;
        for (int i = 0; i < Characters4.Length; i++)
        {
            // Four dots at -165, -135, -105 and -75 are centred on -120, the same horizontal
            // offset as the name above them. The -165 is tied to four entries, so adding a
            // character shifts the row off centre unless it is changed too.
            RectTransform dot = UiParts.Box(scene, "Dot" + i, tile.transform, new Vector2(0.5f), new Vector2(24f, 24f), new Vector2(-165f + 30f * i, -40f));
            UiParts.Fill(dot, UiParts.Muted, catchesPointer: false);
            RectTransform fill = UiParts.Box(scene, "Fill", dot.transform, new Vector2(0.5f), new Vector2(24f, 24f));
            UiParts.Fill(fill, Characters4[i].Color, catchesPointer: false);
            var circle = dot.gameObject.AddComponent<SliderCircle>();
            circle.fill = fill.gameObject;
            // Data and dot are added together, which keeps the character list in the order of the
            // table and each character paired with the dot in its own colour.
            offer.characterList.Add(new SpecialCharacterIapOfferData { productTypes = Characters4[i].Product, description = Characters4[i].Name, sliderCircle = circle });
        }
        Button buy = UiParts.Button(scene, "Buy", tile.transform, new Vector2(0.5f), new Vector2(250f, 90f), "ButtonGreen", "", new Vector2(300f, 0f));
        offer.costText = buy.GetComponentInChildren<Text>(true);
        // The button belongs to the whole carousel, so one listener on the offer serves all the
        // characters; the offer has to know which one is selected.
        buy.onClick.AddListener(offer.OnButtonClicked);
        var drag = tile.gameObject.AddComponent<SpecialCharacterDragHandler>();
        // The handler and the offer refer to each other, and the handler also gets the list's
        // scroll view, since the tile lies inside it and a drag may be meant for either.
        drag.specialCharacterOffer = offer;
        drag.parentScrollRect = scroll;
        offer.specialCharacterDragHandler = drag;
        tile.gameObject.SetActive(true);
    }

    /// <summary>
    /// Adds one captioned block to the scroll list and registers its OfferGroups in the shared
    /// list. Both happen in call order, so the position on screen and the index in the list agree.
    /// The returned box is the parent for the section's tiles.
    /// </summary>
    private static RectTransform Section(SceneBuilder scene, RectTransform list, string caption, PanelTypes type, List<OfferGroups> sections)
    {
        RectTransform section = UiParts.Box(scene, caption + "Section", list.transform, new Vector2(0.5f, 1f), new Vector2(980f, SectionHeight));
        Text header = UiParts.Label(scene, "Header", section.transform, new Vector2(0.5f, 1f), new Vector2(900f, 60f), 44f, caption, new Vector2(0f, -30f));
        header.color = Header;
        header.bold = true;
        var group = section.gameObject.AddComponent<OfferGroups>();
        group.panelType = type;
        sections.Add(group);
        return section;
    }

    /// <summary>
    /// Builds one tile with an icon, a value text and a buy button, and leaves what is special to
    /// the offer type to setUp. Slots 0, 1 and 2 land at -320, 0 and 320; with tiles 300 wide that
    /// spans -470 to 470 and fits the 980-wide section, while a slot 3 would fall outside it.
    /// </summary>
    private static T Offer<T>(SceneBuilder scene, RectTransform section, int slot, string iconSprite, Action<T> setUp)
        where T : ShopOffer, new()
    {
        RectTransform tile = UiParts.Box(scene, typeof(T).Name + slot, section.transform, new Vector2(0.5f, 0.5f), new Vector2(300f, 250f), new Vector2(-320f + 320f * slot, -30f));
        tile.gameObject.SetActive(false);
        UiParts.Sliced(tile, "PanelDark").color = Tile;
        RectTransform iconRect = UiParts.Box(scene, "Icon", tile.transform, new Vector2(0.5f, 1f), new Vector2(80f, 80f), new Vector2(0f, -55f));
        Image icon = UiParts.Fill(iconRect, Color.white, catchesPointer: false);
        icon.sprite = Sprites.Get(iconSprite);
        Text value = UiParts.Label(scene, "Value", tile.transform, new Vector2(0.5f), new Vector2(290f, 50f), 34f, "", new Vector2(0f, 0f));
        value.richText = true;
        value.bold = true;
        Button buy = UiParts.Button(scene, "Buy", tile.transform, new Vector2(0.5f, 0f), new Vector2(250f, 80f), "ButtonGreen", "", new Vector2(0f, 55f));
        Text cost = buy.GetComponentInChildren<Text>(true)!;
        cost.richText = true;
        var offer = tile.gameObject.AddComponent<T>();
        offer.icon = icon;
        offer.valueText = value;
        offer.costText = cost;
        // Runs after the icon and the texts are assigned and before the tile is activated. Set-up
        // actions may therefore use those fields, and the offer already has its product or
        // currency when it becomes active.
        setUp(offer);
        buy.onClick.AddListener(offer.OnButtonClicked);
        tile.gameObject.SetActive(true);
        return offer;
    }

    // An icon and an amount side by side (the bundle's contents).
    private static _Game.Scripts.Scripts_Korvath.Exchange.CurrencyUIGroup Group(SceneBuilder scene, Transform tile, string sprite, Vector2 offset) =>
        Group(scene, tile, sprite, offset, sprite);

    /// <summary>
    /// The name is separate from the sprite so that callers can number the groups: the subscription
    /// passes "Coin0" with the sprite "Coin" and gets an object called "Coin0Group". The amount
    /// starts empty and is left for the owning offer to fill.
    /// </summary>
    private static _Game.Scripts.Scripts_Korvath.Exchange.CurrencyUIGroup Group(SceneBuilder scene, Transform tile, string name, Vector2 offset, string sprite)
    {
        RectTransform root = UiParts.Box(scene, name + "Group", tile, new Vector2(0.5f), new Vector2(130f, 60f), offset);
        var group = root.gameObject.AddComponent<_Game.Scripts.Scripts_Korvath.Exchange.CurrencyUIGroup>();
        RectTransform iconRect = UiParts.Box(scene, "Icon", root.transform, new Vector2(0f, 0.5f), new Vector2(50f, 50f), new Vector2(25f, 0f));
        group.icon = UiParts.Fill(iconRect, Color.white, catchesPointer: false);
        group.icon.sprite = Sprites.Get(sprite);
        group.text = UiParts.Label(scene, "Amount", root.transform, new Vector2(1f, 0.5f), new Vector2(80f, 50f), 34f, "", new Vector2(-40f, 0f));
        group.text.bold = true;
        return group;
    }

    /// <summary>
    /// The AnimatedButton is returned for the shop, which keeps it as its closeButton; the top-up
    /// and popup panels ignore it and rely on the click listener alone.
    /// </summary>
    private static AnimatedButton CloseButton(SceneBuilder scene, RectTransform body, Action close)
    {
        Button button = UiParts.Button(scene, "Close", body.transform, new Vector2(0.5f, 0f), new Vector2(360f, 110f), "ButtonGrey", "CLOSE", new Vector2(0f, 140f));
        button.onClick.AddListener(close);
        return button.gameObject.AddComponent<AnimatedButton>();
    }

    // The HUD's SHOP button on the right edge, under the currency bars' height.
    private static void ShopButtonOnHud(SceneBuilder scene, Transform hud)
    {
        // The holder has no width and sits on the screen's right edge. The face is centred 110 to
        // the left of it, so with a half width of 85 it keeps 25 units clear of the edge.
        RectTransform holder = UiParts.Box(scene, "ShopButtonHolder", hud, new Vector2(1f, 0.5f), new Vector2(0f, 160f), new Vector2(0f, 160f));
        RectTransform face = UiParts.Box(scene, "ShopButton", holder.transform, new Vector2(0.5f), new Vector2(170f, 170f), new Vector2(-110f, 0f));
        UiParts.Sliced(face, "ButtonGreen");
        var click = face.gameObject.AddComponent<Button>();
        Text caption = UiParts.Label(scene, "Label", face.transform, new Vector2(0.5f), new Vector2(170f, 60f), 46f, "SHOP");
        caption.bold = true;
        var button = face.gameObject.AddComponent<ShopButton>();
        button.rectTrans = face;
        // The engine's Button detects the click and passes it on to ShopButton, which holds the
        // behaviour and is given the face to work on.
        click.onClick.AddListener(button.OnButtonClicked);
    }

    // The HUD's NO ADS button on the right edge, under the VIP button.
    private static void NoAdsButtonOnHud(SceneBuilder scene, Transform hud)
    {
        // Uses the same zero-width holder as the SHOP button, 540 units lower (160 against -380),
        // so the two faces line up along the right edge.
        RectTransform holder = UiParts.Box(scene, "NoAdsButtonHolder", hud, new Vector2(1f, 0.5f), new Vector2(0f, 160f), new Vector2(0f, -380f));
        RectTransform face = UiParts.Box(scene, "NoAdsButton", holder.transform, new Vector2(0.5f), new Vector2(170f, 150f), new Vector2(-110f, 0f));
        Image icon = UiParts.Sliced(face, "ButtonRed");
        var click = face.gameObject.AddComponent<Button>();
        Text caption = UiParts.Label(scene, "Label", face.transform, new Vector2(0.5f), new Vector2(170f, 60f), 42f, "NO ADS");
        caption.bold = true;
        var button = face.gameObject.AddComponent<NoAdsButton>();
        button.rectTrans = face;
        // NoAdsButton also gets the face's image, which here is the red button background and not
        // a separate icon.
        button.iconImage = icon;
        click.onClick.AddListener(button.OnButtonClicked);
    }

    // The struck-through "was" price over a tile's buy button.
    private static Text WasPrice(SceneBuilder scene, Transform tile)
    {
        // Anchored to the tile's top right corner and left empty; the offer receives it as
        // discountText. Rich text is on so that markup in the price is rendered instead of shown
        // as characters.
        Text was = UiParts.Label(scene, "WasPrice", tile, new Vector2(1f, 1f), new Vector2(110f, 36f), 26f, "", new Vector2(-62f, -26f));
        was.color = UiParts.Muted;
        was.richText = true;
        return was;
    }

    // The subscription's tile: what a subscriber gets, and the door to the subscription screen.
    private static void Subscription(SceneBuilder scene, RectTransform list, List<OfferGroups> sections)
    {
        RectTransform section = Section(scene, list, "VIP", PanelTypes.Subscription, sections);
        RectTransform tile = UiParts.Box(scene, "SubscriptionOffer", section.transform, new Vector2(0.5f), new Vector2(940f, 250f), new Vector2(0f, -30f));
        tile.gameObject.SetActive(false);
        UiParts.Sliced(tile, "PanelDark").color = Tile;
        var offer = tile.gameObject.AddComponent<SubscriptionOffer>();
        offer.productType = ProductTypes.WeeklyContent;
        RectTransform rubyIcon = UiParts.Box(scene, "RubyIcon", tile.transform, new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(80f, 40f));
        UiParts.Fill(rubyIcon, Color.white, catchesPointer: false).sprite = Sprites.Get("Ruby");
        offer.rubyCountText = UiParts.Label(scene, "Rubies", tile.transform, new Vector2(0f, 0.5f), new Vector2(160f, 70f), 46f, "", new Vector2(210f, 40f));
        offer.rubyCountText.bold = true;
        RectTransform rewards = UiParts.Box(scene, "Rewards", tile.transform, new Vector2(0f, 0.5f), new Vector2(480f, 70f), new Vector2(290f, -55f));
        // Names both the sprites and the order of the reward groups. The groups are added to the
        // offer in this order, so whatever fills in the amounts by position depends on it.
        string[] sprites = ["Coin", "MilitaryTag", "Bolt"];
        for (int i = 0; i < sprites.Length; i++)
            offer.repeatableRewardCurrencyGroups.Add(Group(scene, rewards.transform, sprites[i] + i, new Vector2(-150f + 150f * i, 0f), sprites[i]));
        Button open = UiParts.Button(scene, "Subscribe", tile.transform, new Vector2(0.5f), new Vector2(290f, 100f), "ButtonYellow", "", new Vector2(290f, 0f));
        offer.costText = open.GetComponentInChildren<Text>(true);
        open.onClick.AddListener(offer.OnButtonClicked);
        tile.gameObject.SetActive(true);
    }
}
