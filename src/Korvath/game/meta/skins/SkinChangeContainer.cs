/*
 * Drives one skin's entry: its label, its click and its preview. Fill works out the label from
 * ownership and the worn skin, on enable and on each skin change while enabled. A click tests
 * ownership again and then wears the skin, opens the subscription screen or starts a purchase.
 * Purchase results come back through the purchase events and are turned into analytics here.
 */
using _Game.Scripts.Scripts_Korvath.Extensions;
using _Game.Scripts.Scripts_Korvath.IAP;
using _Game.Scripts.Scripts_Korvath.IAPShop;
using _Game.Scripts.Scripts_Korvath.SkinSystem.CharacterSkinSystem;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using OlvoStudio.Managers;
using OlvoStudio.UIElements;
using _Game.Scripts.Scripts_Korvath.Subscription;

namespace _Game.Scripts.Scripts_Korvath.SkinSystem.SkinChangeUI;

/// <summary>
/// One skin of the skin popup. An obtained skin reads "SELECTED" while worn and "SELECT" otherwise; a store
/// skin not bought yet shows its price and buys it, the subscription skin opens the subscription screen.
/// </summary>
public class SkinChangeContainer : Behaviour
{
    public const string SelectedText = "SELECTED";
    public const string SelectText = "SELECT";
    public const string SubscribeText = "SUBSCRIBE";

    public CharacterSkinTypes skinType;
    public SkinChangeAnimatedButton? skinChangeAnimatedButton;
    /// <summary>Where the magnifier shows the skin without wearing it (the popup's display character).</summary>
    public CharacterSkinChanger? previewCharacter;

    /// <summary>
    /// The three delegates are kept because two separately created lambdas do not compare equal;
    /// OnDisable must remove the same instances that OnEnable added.
    /// </summary>
    private Action<CharacterSkinTypes>? _onSkinChanged;
    private Action<IAPProduct>? _onSuccess;
    private Action<IAPProduct?>? _onFailed;

    protected override void OnEnable()
    {
        Fill();
        SkinManager.onSkinChanged += _onSkinChanged ??= _ => Fill();
        IAPManager.OnPurchaseSuccess += _onSuccess ??= p => OnPurchaseResult(p, true);
        IAPManager.OnPurchaseFailed += _onFailed ??= p => OnPurchaseResult(p, false);
    }

    protected override void OnDisable()
    {
        SkinManager.onSkinChanged -= _onSkinChanged;
        IAPManager.OnPurchaseSuccess -= _onSuccess;
        IAPManager.OnPurchaseFailed -= _onFailed;
    }

    /// <summary>
    /// False while there is no skin manager, so the entry then reads as not owned.
    /// </summary>
    private bool IsOwned => SkinManager.Instance is { } manager && manager.IsOwned(skinType);

    public void Fill()
    {
        if (skinChangeAnimatedButton is not { } button)
            return;
        button.MakeSelectable(true);
        bool worn = SkinManager.LastSelectedCharacterSkin == skinType;
        string text;
        if (IsOwned)
            text = worn ? SelectedText : SelectText;
        else if (StoreCatalogue.IsSubscriptionSkin(skinType))
            text = SubscribeText;
        else
            text = StoreCatalogue.GetProductCost(StoreCatalogue.GetProductTypeFromSkinType(skinType));
        // False only for a skin that is both worn and owned. One that is worn but not owned gets
        // true, as does any skin that is not worn.
        button.SetButton(!worn || !IsOwned);
        button.SetText(text);
    }

    public void OnButtonClick()
    {
        if (IsOwned)
        {
            SkinManager.Instance?.ChangeCharacterSkin(skinType);
            return;
        }
        // A skin that is neither a subscription skin nor a store skin does nothing when clicked
        // unowned.
        if (StoreCatalogue.IsSubscriptionSkin(skinType))
            IAPManager.SubscriptionPanel?.OpenWithPlacementId(SubscriptionPlacements.SkinShop);
        else if (StoreCatalogue.IsIAPSkin(skinType))
            IAPManager.Purchase(StoreCatalogue.GetProductTypeFromSkinType(skinType), null, true);
    }

    /// <summary>Shows the skin on the popup's display character and puppet without wearing it.</summary>
    public void OnMagnifyingButtonClicked()
    {
        // A missing or destroyed hub or handler gives null here, and the lines below then fall
        // back or skip.
        UICamObjectHandler? handler = GameUIManager.Instance is { } ui && ui && ui.uiCamObjectHandler is { } h && h ? h : null;
        // The fallback is used when there is no handler, and also when the handler returns nothing
        // or another type.
        CharacterSkinChanger? character = handler?.GetCharacterSkinChanger(UICamObjectType.SkinPanel) as CharacterSkinChanger ?? previewCharacter;
        // This changes only the display character; the selected skin that Fill compares against is
        // not touched.
        if (character != null)
            character.ChangeSkin(skinType);
        if (handler?.puppetCharacterHandler is { } puppetObject && puppetObject
            && puppetObject.GetComponent<PuppetCharacter.SkinPuppet.PuppetCharacterHandler>() is { } puppet)
            puppet.ChangeSkin(skinType);
    }

    private void OnPurchaseResult(IAPProduct? product, bool success)
    {
        // The events carry whichever product was bought, so each entry keeps only its own;
        // otherwise each enabled entry would report the same purchase. A result without a product
        // is dropped.
        if (product is null || IAPManager.GetProductType(product.Id) != StoreCatalogue.GetProductTypeFromSkinType(skinType))
            return;
        AnalyticsManager.Instance?.SendIapEvent(IAPManager.GetProductType(product.Id), success ? BasicEventType.Buy : BasicEventType.Fail, IAPEventFromTypes.inventory);
    }
}
