/*
 * Sells a pack of one currency for rubies, with index selecting the pack's entry in the remote
 * multiplier and price lists. Amount and Cost are computed afresh on each read, so the label and
 * the click both follow the current settings and reward value. A click either spends the rubies
 * and sends the currency, or leads to the ruby offers.
 */
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using OlvoStudio.Managers;
using OlvoStudio.Utilities.Extensions;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>Coins or military tags bought with rubies; the amount grows with the rewarded offer's value.</summary>
public sealed class TradeOffer : ShopOffer
{
    public const int FallbackCost = 999;

    public CurrencyTypes currencyType;
    public int index;

    public int Amount
    {
        get
        {
            List<float>? multipliers = ShopRemote.Iap.tradeOfferValueMultipliers;
            // An index outside the list leaves the value unscaled.
            float multiplier = multipliers is not null && index >= 0 && index < multipliers.Count ? multipliers[index] : 1f;
            float value = RewardedCurrencyController.Instance is { } rewarded ? rewarded.GetCurrentValue(currencyType) : 0f;
            // Fractions round up: a value of 10 with a multiplier of 1.25 gives 12.5, so 13.
            return (int)Math.Ceiling(value * multiplier);
        }
    }

    public int Cost
    {
        get
        {
            List<int>? prices = currencyType switch
            {
                CurrencyTypes.Coin => ShopRemote.Iap.coinPackPrices,
                CurrencyTypes.MilitaryTag => ShopRemote.Iap.dogTagPackPrices,
                _ => null,
            };
            // FallbackCost applies to other currencies, a missing list and an index outside it.
            return prices is not null && index >= 0 && index < prices.Count ? prices[index] : FallbackCost;
        }
    }

    public override void HandleValues()
    {
        SetText(valueText, Amount.ToKiloFormat() + " " + IAPShop.GetCurrencyString(currencyType));
        SetText(costText, "<sprite name=Ruby>" + Cost.ToKiloFormat());
    }

    public override void OnButtonClicked()
    {
        // The spend must succeed before anything is reported or sent.
        if (CurrencyManager.SpendCurrency(CurrencyTypes.Ruby, Cost))
        {
            AnalyticsManager.Instance?.SendTradeOfferEvent2(currencyType, index, From());
            AnalyticsManager.Instance?.SendTradeOfferEvent(currencyType, index);
            UIToUICurrencySender.SendCurrencies(new CurrencyGroup(currencyType, Amount), IconScreenPosition(), IconScale, CloseTopUpUnlessShopOpen);
        }
        else
        {
            IAPManager.Shop?.Open(PanelTypes.Rubies);
        }
        base.OnButtonClicked();
    }
}
