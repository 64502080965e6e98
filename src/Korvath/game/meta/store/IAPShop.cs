using System.Numerics;
using _Game.Scripts.Scripts_Korvath.IAP;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.Tweening;
using Korvath.Engine.UI;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>
/// The full shop: a vertical scroll of sections. It shields the player while open, can open on a section,
/// refuses to close while a purchase runs, and at its first opening ever scrolls to the free rewards and
/// spotlights them until the first one is claimed.
/// </summary>
public partial class IAPShop : PurchaseGuardedPanel
{
    /// <summary>Held from a close until the next full opening.</summary>
    public const int ClosedLock = 32;
    /// <summary>Held while a scroll runs.</summary>
    public const int ScrollLock = 42;
    /// <summary>Held from the first opening's scroll until the first free reward is claimed.</summary>
    public const int FirstRewardLock = 123321;
    /// <summary>Key of the player's shield while the shop is open.</summary>
    public const int ShieldKey = 61235;
    public const float ScrollSeconds = 1f;

    public LockableScrollRect? scrollRect;
    public VerticalLayoutGroup? verticalLayoutGroup;
    public AnimatedButton? closeButton;
    public List<OfferGroups> offerGroups = [];
    /// <summary>The screen dimmer of the guides; found in the scene at the first opening when not set.</summary>
    public UI.UISpotLighter? spotLighter;

    public bool isFirstFreeRewardClaimed;
    public bool hasShopEverOpened;

    public static event Action? onFirstRewardGained;

    private readonly Dictionary<PanelTypes, OfferGroups> _offerGroupsMap = [];
    private PanelTypes? _scrollingPanel;

    /// <summary>The player has claimed the shop's first free reward (read from the preferences when no shop is loaded).</summary>
    public static bool IsFirstFreeRewardClaimed =>
        IAPManager.Shop is { } shop && shop ? shop.isFirstFreeRewardClaimed : Preferences.HasKey(PlayerPrefKeys.IsFirstFreeRewardClaimed);

    [StaticReset]
    private static void ResetEvents() => onFirstRewardGained = null;

    protected override void Awake()
    {
        for (int i = 0; i < offerGroups.Count; i++)
        {
            if (offerGroups[i] is { } group && group)
                _offerGroupsMap.TryAdd(group.panelType, group);
        }
        isFirstFreeRewardClaimed = Preferences.HasKey(PlayerPrefKeys.IsFirstFreeRewardClaimed);
        hasShopEverOpened = Preferences.HasKey(PlayerPrefKeys.hasShopEverOpened);
    }

    protected override void Start()
    {
        scrollRect?.SetLock(true, ClosedLock);
        base.Start();
    }

    public override void Open()
    {
        if (isOpened)
            return;
        if (IAPManager.TopUp is { } topUp && topUp && topUp.isOpened)
            topUp.CloseImmediately();
        if (IAPManager.OfferGroupPanel is { } popup && popup && popup.isOpened)
            popup.CloseImmediately();
        Shield(true);
        if (scrollRect && scrollRect!.content is { } content)
            content.anchoredPosition = Vector2.Zero;
        base.Open();
    }

    public void Open(CurrencyTypes currencyTypes) => Open(_Game.Scripts.Scripts_Korvath.IAP.StoreCatalogue.GetPanelType(currencyTypes));

    public void Open(PanelTypes panelTypes)
    {
        _scrollingPanel = panelTypes;
        if (isOpened)
            Scroll(panelTypes, null);
        else
            Open();
    }

    public void Scroll(CurrencyTypes currencyTypes) => Scroll(_Game.Scripts.Scripts_Korvath.IAP.StoreCatalogue.GetPanelType(currencyTypes), null);

    /// <summary>Glides the scroll to the section's top in 1 s; a section already at the top neither moves nor calls back.</summary>
    public void Scroll(PanelTypes panelTypes, Action? onComplete)
    {
        scrollRect?.SetLock(true, ScrollLock);
        float offset = SectionOffset(panelTypes);
        RectTransform? content = scrollRect ? scrollRect!.content : null;
        if (offset == 0f || content is null)
        {
            scrollRect?.SetLock(false, ScrollLock);
            _scrollingPanel = null;
            return;
        }
        Tween.KillTarget(content);
        content.TweenAnchorPos(new Vector2(content.anchoredPosition.X, offset), ScrollSeconds).SetEase(Ease.OutQuad).SetTarget(content).OnComplete(() =>
        {
            scrollRect?.SetLock(false, ScrollLock);
            _scrollingPanel = null;
            onComplete?.Invoke();
        });
    }

    /// <summary>Height of the active sections above the first section of the type (all of them when none has it).</summary>
    public float SectionOffset(PanelTypes panelTypes)
    {
        float spacing = verticalLayoutGroup ? verticalLayoutGroup!.spacing : 0f;
        float offset = 0f;
        for (int i = 0; i < offerGroups.Count; i++)
        {
            OfferGroups group = offerGroups[i];
            if (!group)
                continue;
            if (group.panelType == panelTypes)
                break;
            if (group.gameObject.activeInHierarchy)
                offset += (group.GetComponent<RectTransform>() is { } rect ? rect.rect.height : 0f) + spacing;
        }
        return offset;
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        scrollRect?.SetLock(false, ClosedLock);
        if (_scrollingPanel is { } section)
        {
            Scroll(section, null);
            return;
        }
        if (hasShopEverOpened || isFirstFreeRewardClaimed)
            return;
        hasShopEverOpened = true;
        Preferences.SetInt(PlayerPrefKeys.hasShopEverOpened, 1);
        Preferences.Save();
        closeButton?.SetButton(false);
        Scroll(PanelTypes.FreeRewards, () =>
        {
            scrollRect?.SetLock(true, FirstRewardLock);
            if (_offerGroupsMap.TryGetValue(PanelTypes.FreeRewards, out OfferGroups? rewards) && rewards)
                SpotLighter()?.SetSpotLight(true, rewards.GetComponent<RectTransform>());
        });
    }

    /// <summary>The free reward offer's first claim: closing comes back, the guide goes.</summary>
    public void OnFirstFreeRewardClaimed()
    {
        closeButton?.SetButton(true);
        onFirstRewardGained?.Invoke();
        isFirstFreeRewardClaimed = true;
        scrollRect?.SetLock(false, FirstRewardLock);
        SpotLighter()?.SetSpotLight(false, null);
        Preferences.SetInt(PlayerPrefKeys.IsFirstFreeRewardClaimed, 1);
        Preferences.Save();
    }

    public override void Close()
    {
        if (IAPManager.HasOngoingPurchaseProcess || !isOpened)
            return;
        scrollRect?.SetLock(true, ClosedLock);
        base.Close();
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        Shield(false);
    }

    private UI.UISpotLighter? SpotLighter()
    {
        if (spotLighter is null || !spotLighter)
            spotLighter = FindObjectsByType<UI.UISpotLighter>(true) is { Length: > 0 } found ? found[0] : null;
        return spotLighter;
    }

    private static void Shield(bool state)
    {
        if (MiniGameManager.Instance is { } hub && hub.playerRef is { } player && player && player.shieldEffectHandler is { } effects && effects)
            effects.SetEffect(state, ShieldKey);
    }
}
