/*
 * Simulates a subscription service for tests, answering within the call itself with no waiting. A
 * test calls Install to register it with AdapterLoader, sets Succeeds or RewardDue to choose the
 * outcome, and reads Paywalls and Subscribed to see what the game asked for.
 */
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;

namespace Korvath.Tests.game.meta;

/// <summary>A subscription service that answers at once: ready, and every subscription succeeds unless told otherwise.</summary>
internal sealed class FakeSubscriptions : ISubscriptionAdapter
{
    public bool Succeeds = true;
    public bool RewardDue;
    public readonly List<string> Paywalls = [];
    public readonly List<string> Subscribed = [];

    /// <summary>
    /// Returns the registered instance, so the test can change its answers later.
    /// </summary>
    public static FakeSubscriptions Install()
    {
        var fake = new FakeSubscriptions();
        AdapterLoader.AddAdapter<ISubscriptionAdapter>(fake);
        return fake;
    }

    public int Order => 10;
    public bool IsInitialized => true;
    public bool WaitForInitialize => false;
    public bool IsFinishedInitialization { get; set; } = true;
    public bool HasOnGoingSubscriptionPurchase { get; set; }
    public bool IsRepeatableRewardAvailable => RewardDue;

    public event Action<bool, string?>? OnInitialized;
    public event Action<Tag, float>? OnProgressChanged;
    public event Action? OnSubscriptionPurchaseStarted;
    public event Action<bool>? OnSubscriptionPurchaseEnded;
    public event Action? OnRepeatableRewardClaimed;

    /// <summary>
    /// The caller's callback runs before the subscribers of OnInitialized, and progress is then
    /// reported as complete.
    /// </summary>
    public void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
    {
        onInitialized?.Invoke(true, null);
        OnInitialized?.Invoke(true, null);
        OnProgressChanged?.Invoke(default, 1f);
    }

    /// <summary>
    /// Reports false, meaning that nothing was restored, whatever Succeeds says.
    /// </summary>
    public void RestoreSubscription(Action<bool>? onCompleted) => onCompleted?.Invoke(false);

    public void Subscribe(string productId, PurchaseCallback callback)
    {
        // Recorded before the outcome is known, so failed attempts are listed too. The callback
        // comes last, after both purchase events.
        Subscribed.Add(productId);
        OnSubscriptionPurchaseStarted?.Invoke();
        OnSubscriptionPurchaseEnded?.Invoke(Succeeds);
        callback(Succeeds);
    }

    public void ShowPaywall(string placementId) => Paywalls.Add(placementId);

    public DateTime GetNextRepeatableRewardDate() => DateTime.Now;

    public bool TryClaimRepeatableReward()
    {
        if (!RewardDue)
            return false;
        // Cleared before the event is raised, so a handler that asks again finds no reward due;
        // one RewardDue pays out once.
        RewardDue = false;
        OnRepeatableRewardClaimed?.Invoke();
        return true;
    }

    public void SetRepeatableRewardCooldown(TimeSpan cooldown)
    {
    }
}
