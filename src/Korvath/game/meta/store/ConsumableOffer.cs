/*
 * Sells a pack of one currency whose size is looked up by productType in the remote
 * consumableItems table. HandleValues prints that size and leaves the prices to IAPOffer;
 * OnPurchaseCompleted, reached through IAPOffer's product filter, lets the base report the sale
 * and then sends the currency.
 */
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.IAP;
using Korvath.Engine;
using OlvoStudio.Utilities.Extensions;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>A pack of rubies or tickets: the remote amount, flown to its bar and credited per icon.</summary>
public sealed class ConsumableOffer : IAPOffer
{
    public const int MissingAmount = 250;

    public CurrencyTypes currencyTypes;

    public override bool HasDiscountText => true;

    public override void HandleValues()
    {
        if (ShopRemote.Iap.consumableItems is not { } items || !items.TryGetValue(productType, out int amount))
            return;
        SetText(valueText, amount.ToKiloFormat() + " " + IAPShop.GetCurrencyString(currencyTypes));
        base.HandleValues();
    }

    public override void OnPurchaseCompleted()
    {
        // The purchase has already succeeded here, so a missing remote entry is logged and still
        // pays out this amount.
        int amount = MissingAmount;
        if (ShopRemote.Iap.consumableItems is { } items && items.TryGetValue(productType, out int remote))
            amount = remote;
        else
            Log.Error("no remote data on IAP", this);
        base.OnPurchaseCompleted();
        UIToUICurrencySender.SendCurrencies(new CurrencyGroup(currencyTypes, amount), IconScreenPosition(), IconScale, CloseTopUpUnlessShopOpen);
    }
}
