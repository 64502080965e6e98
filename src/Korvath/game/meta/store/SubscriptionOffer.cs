/*
 * Presents the subscription inside the shop and hands a click over to the subscription screen, so
 * no purchase starts here. HandleValues fills the ruby count and the reward groups from the remote
 * settings, and the button opens the panel with the shop placement. A completed subscription
 * purchase closes the shop.
 */
using _Game.Scripts.Scripts_Korvath.IAP;
using BrevantSDK.Core.DataModels;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine.UI;
using _Game.Scripts.Scripts_Korvath.Subscription;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>The shop's door to the subscription screen: shows the subscriber's rewards and opens the paywall screen.</summary>
public sealed class SubscriptionOffer : IAPOffer
{
    public const string PlacementId = "shop";

    public List<CurrencyUIGroup> repeatableRewardCurrencyGroups = [];
    public Text? rubyCountText;

    protected override void OnEnable()
    {
        // Without an initialised subscription service the offer switches itself off and skips the
        // base enabling.
        if (!IAPManager.IsSubscriptionInit)
        {
            gameObject.SetActive(false);
            return;
        }
        base.OnEnable();
    }

    public override void HandleValues()
    {
        SubscriptionRemoteSettings settings = ShopRemote.Config.subscriptionRemoteSettings;
        SetText(rubyCountText, (settings.subscriptionRewards.rubyCount).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Hiding comes first because Show also switches the parent: a parent shared by several
        // groups ends up active if one of them has a reward.
        for (int i = 0; i < repeatableRewardCurrencyGroups.Count; i++)
            Show(repeatableRewardCurrencyGroups[i], false);
        List<CurrencyGroup>? rewards = settings.subscriptionRewards.repeatableRewards;
        // The shorter list sets the limit: with 4 groups and 2 rewards, groups 0 and 1 show and
        // the others stay hidden.
        for (int i = 0; rewards is not null && i < rewards.Count && i < repeatableRewardCurrencyGroups.Count; i++)
        {
            Show(repeatableRewardCurrencyGroups[i], true);
            repeatableRewardCurrencyGroups[i].Init(rewards[i], true, true);
        }
        SetText(costText, "SUBSCRIBE");
    }

    public override void OnButtonClicked() => IAPManager.SubscriptionPanel?.OpenWithPlacementId(PlacementId);

    public override void OnPurchaseCompleted(IAPProduct product)
    {
        // Products of other types are ignored, so they leave the shop open.
        if (product.Type == IAPProductType.Subscription)
            OnPurchaseCompleted();
    }

    public override void OnPurchaseCompleted() => CloseShop();

    public override void SendEvent(bool state)
    {
    }

    public void CloseShop() => IAPManager.Shop?.Close();

    private static void Show(CurrencyUIGroup group, bool state)
    {
        if (!group)
            return;
        group.gameObject.SetActive(state);
        if (group.transform.parent is { } parent)
            parent.gameObject.SetActive(state);
    }
}
