using System.Numerics;
using _Game.Scripts.Scripts_Korvath.IAP;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>What a popup offer shows: the offer's object (usually a shop tile), its headline and its bars.</summary>
[Serializable]
public sealed class PanelOfferData
{
    public GameObject? panel;
    public string message = "";
    public List<CurrencyTypes> currencyBars = [];
}

[Serializable]
public sealed class PanelTypeDataPair
{
    public PanelTypes panelType;
    public PanelOfferData panelOfferData = new();
}

/// <summary>
/// One popup offer at a time, borrowed from the shop and put back when closed; offers asked for while one
/// is current wait in a queue. Offers asked for while the shop or this popup is open, or during an
/// invasion, are dropped.
/// </summary>
public sealed class OfferGroupPanel : PurchaseGuardedPanel
{
    public List<PanelTypeDataPair> panelOfferDatas = [];
    public Transform? parent;
    public CurrencyBarOpener? currencyBarOpener;
    public Text? messageText;

    /// <summary>A popup offer is incoming or shown; the tutorial waits while it is set.</summary>
    public static bool isOfferIncomingOrActive;

    private readonly Dictionary<PanelTypes, PanelOfferData> _panelOfferDataMap = [];
    private readonly Queue<PanelTypes> _showQueue = new();
    private (GameObject Object, Transform? Parent, int Sibling, Vector2 Position)? _lastObjectParentSibling;
    private PanelTypes? _currentPanelType;
    private bool _willShowNoAdsOffer;
    private Action? _onRespawn;

    public PanelTypes? CurrentPanelType => _currentPanelType;

    public int QueuedCount => _showQueue.Count;

    [StaticReset]
    private static void ResetFlag() => isOfferIncomingOrActive = false;

    protected override void Awake()
    {
        for (int i = 0; i < panelOfferDatas.Count; i++)
            _panelOfferDataMap.TryAdd(panelOfferDatas[i].panelType, panelOfferDatas[i].panelOfferData);
    }

    protected override void OnEnable() => Player.onPlayerRespawn += _onRespawn ??= OnPlayerRespawn;

    protected override void OnDisable() => Player.onPlayerRespawn -= _onRespawn;

    protected override void Start()
    {
        base.Start();
        if (!Preferences.HasKey(PlayerPrefKeys.isFirstSessionEnded))
        {
            Preferences.SetInt(PlayerPrefKeys.isFirstSessionEnded, 1);
            Preferences.Save();
            return;
        }
        ShowOffer(PanelTypes.NoAdsBundle, 2f);
        if (Preferences.HasKey(PlayerPrefKeys.isFirstDoubleGunUsed))
            ShowOffer(PanelTypes.DoubleGun, 3f);
    }

    /// <summary>After the first interstitial of the player's life: the bundle is offered at the next respawn.</summary>
    public void OnFirstInterPassed()
    {
        if (Preferences.HasKey(PlayerPrefKeys.isFirstInterShowed))
            return;
        _willShowNoAdsOffer = true;
        Preferences.SetInt(PlayerPrefKeys.isFirstInterShowed, 1);
        Preferences.Save();
    }

    public void ShowOffer(PanelTypes type, float delay)
    {
        if (_currentPanelType is { } current)
        {
            if (current != type)
                _showQueue.Enqueue(type);
            return;
        }
        if (isOpened || IsOpen(IAPManager.Shop) || InvadeController.hasInvade || !_panelOfferDataMap.TryGetValue(type, out PanelOfferData? data))
            return;
        // A tile that is not on sale now (its remote switch is off) would show an empty popup: nothing to offer.
        if (data.panel && data.panel!.GetComponent<ShopOffer>() is { IsOnSale: false })
            return;
        _currentPanelType = type;
        isOfferIncomingOrActive = true;
        StartCoroutine(ShowAfter(data, delay));
    }

    private System.Collections.IEnumerator ShowAfter(PanelOfferData data, float delay)
    {
        if (delay > 0f)
            yield return new WaitForSeconds(delay);
        if (messageText)
            messageText!.text = data.message;
        if (currencyBarOpener)
        {
            currencyBarOpener!.CloseAll();
            for (int i = 0; i < data.currencyBars.Count; i++)
                currencyBarOpener.SetBar(true, data.currencyBars[i]);
        }
        if (data.panel && parent)
        {
            Transform borrowed = data.panel!.transform;
            RectTransform? rect = data.panel.GetComponent<RectTransform>();
            _lastObjectParentSibling = (data.panel, borrowed.parent, borrowed.GetSiblingIndex(), rect?.anchoredPosition ?? Vector2.Zero);
            borrowed.SetParent(parent, false);
            // A shop tile stands in the middle of the popup, wherever it stands in its section.
            if (rect is not null)
                rect.anchoredPosition = Vector2.Zero;
            data.panel.SetActive(true);
        }
        Open();
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        PutBack();
        bool hadOffer = _currentPanelType is not null;
        _currentPanelType = null;
        isOfferIncomingOrActive = false;
        if (hadOffer && _showQueue.Count > 0)
            ShowOffer(_showQueue.Dequeue(), 0f);
    }

    // The borrowed tile goes back where it came from, at its old place in its section.
    private void PutBack()
    {
        if (_lastObjectParentSibling is { } last && last.Object)
        {
            last.Object.transform.SetParent(last.Parent, false);
            last.Object.transform.SetSiblingIndex(last.Sibling);
            if (last.Object.GetComponent<RectTransform>() is { } rect)
                rect.anchoredPosition = last.Position;
        }
        _lastObjectParentSibling = null;
    }

    private void OnPlayerRespawn()
    {
        if (!_willShowNoAdsOffer)
            return;
        _willShowNoAdsOffer = false;
        ShowOffer(PanelTypes.NoAdsBundle, 1f);
    }
}
