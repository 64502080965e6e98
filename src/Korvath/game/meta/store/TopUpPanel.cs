using _Game.Scripts.Scripts_Korvath.IAP;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

[Serializable]
public sealed class ShopOffersByCurrencyType
{
    public CurrencyTypes currencyTypes;
    public List<ShopOffer> shopOffers = [];
}

/// <summary>
/// A small panel that borrows the shop's offers of one currency when a screen finds that currency short,
/// and returns them to the top of their shop section when it has closed.
/// </summary>
public sealed class TopUpPanel : PurchaseGuardedPanel
{
    public Transform? offerParent;
    public List<ShopOffersByCurrencyType> shopOffersByCurrencyTypes = [];

    private readonly Dictionary<CurrencyTypes, List<ShopOffer>> _shopOfferMap = [];
    private readonly List<ShopOffer> _currentOffers = [];
    private Transform? _lastLeechedPanelParent;
    private bool _safety;
    private Action? onTopUpClosed;

    public IReadOnlyList<ShopOffer> CurrentOffers => _currentOffers;

    protected override void Awake()
    {
        for (int i = 0; i < shopOffersByCurrencyTypes.Count; i++)
            _shopOfferMap.TryAdd(shopOffersByCurrencyTypes[i].currencyTypes, shopOffersByCurrencyTypes[i].shopOffers);
    }

    public bool IsTopUpAble(CurrencyTypes type) => _shopOfferMap.TryGetValue(type, out List<ShopOffer>? offers) && offers.Count > 0;

    public void OpenTopUp(CurrencyTypes type, Action? onClosed)
    {
        if (isOpened || _safety || IsOpen(IAPManager.Shop) || !IsTopUpAble(type))
            return;
        _safety = true;
        if (GameUIManager.Instance is { } ui)
        {
            foreach (CurrencyBar bar in ui.topUpCurrencyBarsMap.Values)
            {
                if (bar)
                    bar.gameObject.SetActive(bar.CurrencyTypes == type);
            }
        }
        List<ShopOffer> offers = _shopOfferMap[type];
        _lastLeechedPanelParent = offers[0] ? offers[0].transform.parent : null;
        for (int i = 0; i < offers.Count; i++)
        {
            if (!offers[i])
                continue;
            _currentOffers.Add(offers[i]);
            offers[i].transform.SetParent(offerParent, false);
        }
        onTopUpClosed += onClosed;
        Open();
    }

    public override void OnCompletelyClosed()
    {
        base.OnCompletelyClosed();
        // Last to first, each made the first child: the section gets them back in their order, on top.
        for (int i = _currentOffers.Count - 1; i >= 0; i--)
        {
            if (!_currentOffers[i])
                continue;
            _currentOffers[i].transform.SetParent(_lastLeechedPanelParent, false);
            _currentOffers[i].transform.SetAsFirstSibling();
        }
        _currentOffers.Clear();
        _safety = false;
        Action? closed = onTopUpClosed;
        onTopUpClosed = null;
        closed?.Invoke();
    }
}
