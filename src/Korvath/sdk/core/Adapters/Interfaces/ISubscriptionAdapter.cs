/*
 * Adds subscription purchases, paywalls and a claimable reward to IAdapter's start-up contract.
 * BrevantSubscriptionLoader registers its adapter under this type, so AdapterLoader.GetAdapter
 * must be asked for this interface.
 */
namespace BrevantSDK.Core.Adapters.Interfaces;

/// <summary>Subscriptions, their paywalls and the subscriber's repeatable reward.</summary>
public interface ISubscriptionAdapter : IAdapter
{
    event Action OnSubscriptionPurchaseStarted;

    event Action<bool> OnSubscriptionPurchaseEnded;

    bool HasOnGoingSubscriptionPurchase { get; set; }

    /// <summary>
    /// The callback is optional here, unlike the one Subscribe takes.
    /// </summary>
    void RestoreSubscription(Action<bool>? onCompleted);

    void Subscribe(string productId, PurchaseCallback callback);

    void ShowPaywall(string placementId);

    DateTime GetNextRepeatableRewardDate();

    bool IsRepeatableRewardAvailable { get; }

    event Action OnRepeatableRewardClaimed;

    bool TryClaimRepeatableReward();

    void SetRepeatableRewardCooldown(TimeSpan cooldown);
}
