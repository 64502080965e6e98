/*
 * Sells one product from a button and hides the button once that product is owned. A click starts
 * the purchase and sets _sendEvent; the outcome arrives through the purchase manager's static
 * events, which are heard from the moment the button is completely open until it closes or is
 * destroyed. A success that contains no-ads closes the button wherever it was bought, but Report
 * sends analytics only when a click here set the flag.
 */
using _Game.Scripts.Scripts_Korvath.IAP;
using BrevantSDK.Core.DataModels;
using Korvath.Engine.UI;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>The HUD button that sells no-ads; it goes away once advertisements are removed.</summary>
public sealed class NoAdsButton : IAPButton
{
    public Image? iconImage;

    private bool _sendEvent;
    private bool _listening;
    private Action<IAPProduct>? _onSuccess;
    private Action<IAPProduct?>? _onFailed;

    public override void Open()
    {
        if (!IsOpened)
            base.Open();
    }

    public override void Close()
    {
        if (!IsOpened)
            return;
        base.Close();
        Listen(false);
    }

    public override void OnCompletelyOpened()
    {
        base.OnCompletelyOpened();
        Listen(true);
    }

    protected override void OnDestroy()
    {
        Listen(false);
        base.OnDestroy();
    }

    public override void OnButtonClicked()
    {
        if (IAPManager.CanIAP())
        {
            _sendEvent = true;
            SetAlpha(0.6f);
            // The callback ignores its argument, so the icon returns to full alpha whatever result
            // it is called with.
            IAPManager.Purchase(ProductTypes.NoAds, _ => SetAlpha(1f), false);
        }
        base.OnButtonClicked();
    }

    private void OnSuccess(IAPProduct product)
    {
        if (!product.ContainsNoAds)
            return;
        Close();
        Report(BasicEventType.Buy);
    }

    private void OnFailed(IAPProduct? product) => Report(BasicEventType.Fail);

    private void Report(BasicEventType type)
    {
        if (!_sendEvent)
            return;
        // Cleared before sending, so one click yields at most one Buy or Fail event.
        _sendEvent = false;
        AnalyticsManager.Instance?.SendIapEvent(ProductTypes.NoAds, type, IAPEventFromTypes.Button);
    }

    private void Listen(bool state)
    {
        // Repeated calls with the same state do nothing, so the handlers are never subscribed
        // twice and a close followed by a destroy unsubscribes once.
        if (state == _listening)
            return;
        _listening = state;
        if (state)
        {
            IAPManager.OnPurchaseSuccess += _onSuccess ??= OnSuccess;
            IAPManager.OnPurchaseFailed += _onFailed ??= OnFailed;
        }
        else
        {
            IAPManager.OnPurchaseSuccess -= _onSuccess;
            IAPManager.OnPurchaseFailed -= _onFailed;
        }
    }

    private void SetAlpha(float alpha)
    {
        if (iconImage)
            OlvoStudio.UIElements.UITweens.SetAlpha(iconImage!, alpha);
    }
}
