using _Game.Scripts.Scripts_Korvath.IAP;
using BrevantSDK.Core.RemoteConfig;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// The HUD hub: the HUD parts by kind, the currency bars of the HUD and of the shop screens, the currency
/// sprites of rewarded buttons and the price-button backgrounds, and every panel and popup with the
/// queries whether any of them is open, the toast, and the guides' widgets (the screen's circular mask,
/// the spotlights, the pointing hand) with the cinematic bars.
/// </summary>
public sealed class GameUIManager : Singleton<GameUIManager>
{
    public List<UIPart> uiParts = [];
    public List<VerticalLayoutGroup> currencyLayoutGroups = [];

    /// <summary>The screen's circular mask transition.</summary>
    public _Game.Scripts.Scripts_Korvath.UI.CircleMaskEffectHandler? circleMaskEffectHandler;

    /// <summary>The HUD button that opens the developer panel; shown to testers only.</summary>
    public GameObject? editorButton;

    public List<RewardedCurrencySpriteContainer> rewardedCurrencySpriteContainers = [];
    public List<CurrencyBar> defaultCurrencyBars = [];
    public List<CurrencyBar> shopCurrencyBars = [];
    public List<CurrencyBar> topUpCurrencyBars = [];
    public List<CurrencyBar> offerGroupCurrencyBars = [];
    public List<UIPanel> panels = [];
    public List<UIPopup> popUps = [];

    /// <summary>Background of price buttons in tickets.</summary>
    public Sprite? ticketSprite;

    /// <summary>Background of every other price button.</summary>
    public Sprite? normalSprite;

    /// <summary>The toast panel of this HUD; published as <see cref="UITextFeedBacker"/> when the hub wakes.</summary>
    public _Game.Scripts.Scripts_Korvath.IAPShop.UITextFeedBacker? uiTextFeedBacker;

    /// <summary>The toast panel every subsystem shows its short messages through (the panel also publishes itself when it wakes).</summary>
    public static _Game.Scripts.Scripts_Korvath.IAPShop.UITextFeedBacker? UITextFeedBacker;

    [StaticReset]
    private static void ResetToastPanel() => UITextFeedBacker = null;

    public UICamObjectHandler? uiCamObjectHandler;

    /// <summary>The popup the inactivity watcher opens.</summary>
    public _Game.Scripts.Scripts_Korvath.UI.FreeRewardPopUp? freeRewardPopUp;

    /// <summary>The guides' screen spotlight.</summary>
    public _Game.Scripts.Scripts_Korvath.UI.UISpotLighter? uiSpotLighter;

    /// <summary>The guides' pointing hand.</summary>
    public _Game.Scripts.Scripts_Korvath.UI.UIHandOnBoarding? uiHandOnBoarding;

    /// <summary>The guides' spotlight on a world object.</summary>
    public _Game.Scripts.Scripts_Korvath.UI.UIObjectSpotLighter? uiObjectSpotLighter;

    /// <summary>The cinematic bars of camera shots.</summary>
    public CinematicEffectHandler? cinematicEffectHandler;

    public readonly Dictionary<CurrencyTypes, CurrencyBar> defaultCurrencyBarsMap = [];
    public readonly Dictionary<CurrencyTypes, CurrencyBar> shopCurrencyBarsMap = [];
    public readonly Dictionary<CurrencyTypes, CurrencyBar> topUpCurrencyBarsMap = [];
    public readonly Dictionary<CurrencyTypes, CurrencyBar> offerGroupCurrencyBarsMap = [];

    private readonly Dictionary<CurrencyTypes, RewardedCurrencySpriteContainer> _rewardedCurrencySpriteContainersMap = [];

    /// <summary>Whether any listed popup is open.</summary>
    public static bool IsAnyPopUpOpened
    {
        get
        {
            if (Instance is not { } hub)
                return false;
            for (int i = 0; i < hub.popUps.Count; i++)
            {
                if (hub.popUps[i] is { } popup && popup && popup.isOpened)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Whether any listed panel is open.</summary>
    public static bool IsAnyPanelOpened
    {
        get
        {
            if (Instance is not { } hub)
                return false;
            for (int i = 0; i < hub.panels.Count; i++)
            {
                if (hub.panels[i] is { } panel && panel && panel.isOpened)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Whether any listed panel or popup is open.</summary>
    public static bool IsAnyPopUpOrPanelOpened => IsAnyPanelOpened || IsAnyPopUpOpened;

    protected override void Awake()
    {
        base.Awake();
        if (uiTextFeedBacker is { } toasts && toasts)
            UITextFeedBacker = toasts;
        _rewardedCurrencySpriteContainersMap.Clear();
        for (int i = 0; i < rewardedCurrencySpriteContainers.Count; i++)
        {
            RewardedCurrencySpriteContainer container = rewardedCurrencySpriteContainers[i];
            if (!_rewardedCurrencySpriteContainersMap.TryAdd(container.currencyTypes, container))
                Log.Warning("GameUIManager: two sprite sets are listed for " + container.currencyTypes + "; the first is used.", this);
        }
        MapBars(defaultCurrencyBars, defaultCurrencyBarsMap);
        MapBars(shopCurrencyBars, shopCurrencyBarsMap);
        MapBars(topUpCurrencyBars, topUpCurrencyBarsMap);
        MapBars(offerGroupCurrencyBars, offerGroupCurrencyBarsMap);
    }

    protected override void Start()
    {
        if (editorButton)
            editorButton!.SetActive(RemoteDebugger.Instance.IsPremiumUser);
    }

    /// <summary>Fades every HUD part of a kind in or out (the currency bars, the screen buttons…); a kind without a part changes nothing.</summary>
    public void SetActiveWithFadePart(UIPartTypes uiPartTypes, bool state)
    {
        for (int i = 0; i < uiParts.Count; i++)
        {
            if (uiParts[i] is { } part && part && part.uiPartTypes == uiPartTypes)
                part.SetActivateWithFade(state);
        }
    }

    /// <summary>Moves the HUD settings button to its shooting-range place (true) or back (false); nothing without one.</summary>
    public void SetSettingsButtonForPolygon(bool state)
    {
        for (int i = 0; i < uiParts.Count; i++)
        {
            if (uiParts[i] is _Game.Scripts.Scripts_Korvath.UI.SettingsPart.SettingsButtonUIPart settings && settings)
                settings.AdjustPositionForPolygon(state);
        }
    }

    /// <summary>Shows or hides the UI-camera preview of <paramref name="type"/>.</summary>
    public void SetActiveUiCamObjects(bool state, UICamObjectType type)
    {
        if (uiCamObjectHandler)
            uiCamObjectHandler!.SetCamObject(state, type);
    }

    /// <summary>Lays the currency bars out again now.</summary>
    public void RefreshCurrencyLayoutGroup()
    {
        for (int i = 0; i < currencyLayoutGroups.Count; i++)
        {
            if (currencyLayoutGroups[i] is not { } group || !group)
                continue;
            group.CalculateLayoutInputHorizontal();
            group.SetLayoutHorizontal();
            group.CalculateLayoutInputVertical();
            group.SetLayoutVertical();
        }
    }

    /// <summary>Forces an immediate rebuild of every currency layout.</summary>
    public void RebuildCurrencyLayoutGroup()
    {
        for (int i = 0; i < currencyLayoutGroups.Count; i++)
        {
            if (currencyLayoutGroups[i] is { } group && group)
                LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform.Of(group.gameObject));
        }
    }

    public Sprite? GetCurrencySprite(CurrencyTypes type) =>
        _rewardedCurrencySpriteContainersMap.TryGetValue(type, out RewardedCurrencySpriteContainer c) ? c.normalSprite : null;

    public Sprite? GetRewardedCurrencySprite(CurrencyTypes type) =>
        _rewardedCurrencySpriteContainersMap.TryGetValue(type, out RewardedCurrencySpriteContainer c) ? c.enabledSprite : null;

    public Sprite? GetRewardedDisabledCurrencySprite(CurrencyTypes type) =>
        _rewardedCurrencySpriteContainersMap.TryGetValue(type, out RewardedCurrencySpriteContainer c) ? c.disabledSprite : null;

    /// <summary>The price-button background of a currency: the ticket one for tickets, the normal one otherwise.</summary>
    public Sprite? GetButtonBgSprite(CurrencyTypes type) => type == CurrencyTypes.Ticket ? ticketSprite : normalSprite;

    /// <summary>
    /// The icon of the currency's bar on the screen in front: the offer popup's when it is open, else the
    /// shop's, else the top-up panel's, else the plain HUD's; null when that screen has no bar for it.
    /// </summary>
    public Image? GetActiveCurrencyBarIcon(CurrencyTypes type)
    {
        Dictionary<CurrencyTypes, CurrencyBar> map =
            IsOpen(IAPManager.OfferGroupPanel) ? offerGroupCurrencyBarsMap
            : IsOpen(IAPManager.Shop) ? shopCurrencyBarsMap
            : IsOpen(IAPManager.TopUp) ? topUpCurrencyBarsMap
            : defaultCurrencyBarsMap;
        return map.TryGetValue(type, out CurrencyBar? bar) && bar ? bar.icon : null;
    }

    /// <summary>Lists every panel and popup of the loaded scenes.</summary>
    public void CollectUIPanels()
    {
        panels = [.. FindObjectsByType<UIPanel>()];
        popUps = [.. FindObjectsByType<UIPopup>()];
    }

    private static bool IsOpen(UIPanel? panel) => UIPanel.IsOpen(panel);

    private static bool IsOpen(UIPopup? popup) => popup is not null && popup && popup.isOpened;

    private void MapBars(List<CurrencyBar> bars, Dictionary<CurrencyTypes, CurrencyBar> map)
    {
        map.Clear();
        for (int i = 0; i < bars.Count; i++)
        {
            if (bars[i] is { } bar && bar && !map.TryAdd(bar.CurrencyTypes, bar))
                Log.Warning("GameUIManager: two bars of one screen show " + bar.CurrencyTypes + "; the first is used.", this);
        }
    }
}
