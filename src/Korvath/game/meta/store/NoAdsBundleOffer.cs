/*
 * Shows a ticket amount and a ruby amount on a no-ads tile and pays them out in sequence after a
 * purchase. HandleValues fills both currency groups from the remote values whenever the tile is
 * drawn, and OnPurchaseCompleted reads them again for the flights. The inherited completion step
 * calls CloseShop, which is empty here, so the screen stays up until the ruby flight runs the
 * CloseShopOrPopup callback it is given.
 */
using _Game.Scripts.Scripts_Korvath.IAP;
using Korvath.Engine.Tweening;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Managers;
using OlvoStudio.UIElements;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>No ads plus the one-time values: the tickets fly, 0.75 s later the rubies, then the screen it was bought in closes.</summary>
public sealed class NoAdsBundleOffer : NoAdsOffer
{
    public const float RubyDelay = 0.75f;

    public CurrencyUIGroup? ticketCurrencyGroup;
    public CurrencyUIGroup? rubyCurrencyGroup;
    public AnimatedButton? animatedButton;

    public override void HandleValues()
    {
        OneTimeOfferValues values = ShopRemote.Iap.oneTimeOfferValues;
        ticketCurrencyGroup?.Init(new CurrencyGroup(CurrencyTypes.Ticket, values.ticketValue), true, true);
        rubyCurrencyGroup?.Init(new CurrencyGroup(CurrencyTypes.Ruby, values.rubyValue), true, true);
        base.HandleValues();
    }

    public override void OnPurchaseCompleted()
    {
        base.OnPurchaseCompleted();
        animatedButton?.SetButton(false);
        OneTimeOfferValues values = ShopRemote.Iap.oneTimeOfferValues;
        // Both callbacks use the values read just above, so the two flights of one purchase share
        // one set of amounts.
        Tween.Sequence()
            .AppendCallback(() => UIToUICurrencySender.SendCurrencies(new CurrencyGroup(CurrencyTypes.Ticket, values.ticketValue), From(ticketCurrencyGroup), IconScale))
            .AppendInterval(RubyDelay)
            .AppendCallback(() => UIToUICurrencySender.SendCurrencies(new CurrencyGroup(CurrencyTypes.Ruby, values.rubyValue), From(rubyCurrencyGroup), IconScale, CloseShopOrPopup))
            .SetUpdate(true);
    }

    // The bundle closes its screen only after the rubies have landed.
    public override void CloseShop()
    {
    }

    /// <summary>
    /// Without a group or its icon, the flight starts from the tile's own icon position.
    /// </summary>
    private System.Numerics.Vector2 From(CurrencyUIGroup? group) =>
        group && group!.icon ? Korvath.Engine.UI.RectTransformUtility.WorldToScreenPoint(null, group.icon!.transform.position) : IconScreenPosition();
}
