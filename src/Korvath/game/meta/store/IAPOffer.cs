using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using BrevantSDK.Core.DataModels;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>
/// A tile bought with real money: its store price (and a struck-through "was" price), a purchase through the
/// purchase manager, and the result picked out of the shared purchase events by product type. Only the tile
/// whose button started the purchase reports it to analytics.
/// </summary>
public abstract class IAPOffer : ShopOffer
{
    public ProductTypes productType;
    public Text? discountText;
    protected bool _sendEvent;

    private Action<IAPProduct>? _onSuccess;
    private Action<IAPProduct?>? _onFailed;

    protected override void OnEnable()
    {
        IAPManager.OnPurchaseSuccess += _onSuccess ??= OnPurchaseCompleted;
        IAPManager.OnPurchaseFailed += _onFailed ??= FilterFailure;
        HandleValues();
    }

    protected override void OnDisable()
    {
        IAPManager.OnPurchaseSuccess -= _onSuccess;
        IAPManager.OnPurchaseFailed -= _onFailed;
    }

    public virtual bool HasDiscountText => false;

    public override void HandleValues()
    {
        if (HasDiscountText)
            SetDiscountedPrice();
        SetText(costText, StoreCatalogue.GetProductCost(productType));
    }

    /// <summary>"Was" price: the store price times the remote discount factor, after the currency's symbol.</summary>
    public void SetDiscountedPrice() => SetText(discountText, DiscountedPrice(IAPManager.GetProduct(productType), ShopRemote.Iap.discountPercentage));

    public static string DiscountedPrice(IAPProduct? product, float discountPercentage)
    {
        if (product is null || string.IsNullOrEmpty(product.PriceString))
            return "NaN";
        decimal was = product.Price * (decimal)discountPercentage;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1:F2}",
            CurrencySymbolExtensions.GetCurrencySymbol(product.CurrencyCode), was);
    }

    public override void OnButtonClicked()
    {
        if (!IAPManager.CanIAP())
            return;
        _sendEvent = true;
        IAPManager.Purchase(productType, null, true);
        base.OnButtonClicked();
    }

    public virtual void OnPurchaseCompleted(IAPProduct product)
    {
        if (IAPManager.GetProductType(product.Id) == productType)
            OnPurchaseCompleted();
    }

    public virtual void OnPurchaseCompleted()
    {
        if (!_sendEvent)
            return;
        _sendEvent = false;
        SendEvent(true);
    }

    public virtual void OnPurchaseFailed()
    {
        if (!_sendEvent)
            return;
        _sendEvent = false;
        SendEvent(false);
    }

    public virtual void SendEvent(bool state) =>
        AnalyticsManager.Instance?.SendIapEvent(productType, state ? BasicEventType.Buy : BasicEventType.Fail, From());

    // A failure the store could not tie to a product is nobody's.
    private void FilterFailure(IAPProduct? product)
    {
        if (product is not null && IAPManager.GetProductType(product.Id) == productType)
            OnPurchaseFailed();
    }
}
