/*
 * Stands in for the attribution adapter by queueing each tracked event, ad revenue and purchase
 * for the test to read back. It reports itself initialised from construction, so code that checks
 * the flags uses it without a start-up.
 */
using System.Collections.Concurrent;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;

namespace Korvath.Tests.Sdk.Adapters;

/// <summary>An attribution adapter that records what it is asked to track (from any thread).</summary>
internal sealed class FakeAdjustAdapter : IAdjustAdapter
{
    /// <summary>
    /// Concurrent queues keep the call order and accept reports from worker threads without a lock.
    /// </summary>
    public ConcurrentQueue<AdRevenue> AdRevenues { get; } = new();

    public ConcurrentQueue<string> Events { get; } = new();

    public ConcurrentQueue<(string ProductId, string TransactionId, double Amount, string Currency)> Purchases { get; } = new();

    public int Order => 3;

    public bool IsInitialized { get; set; } = true;

    public bool WaitForInitialize => false;

    public bool IsFinishedInitialization { get; set; } = true;

    public event Action<bool, string?>? OnInitialized { add { } remove { } }

    public event Action<Tag, float>? OnProgressChanged { add { } remove { } }

    /// <summary>
    /// Neither callback is invoked, and the events above discard their handlers, so nothing may
    /// wait for a signal from this fake.
    /// </summary>
    public void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
    {
    }

    public void SetAdjustThirdPartySharingOptions()
    {
    }

    public void TrackEvent(string eventToken) => Events.Enqueue(eventToken);

    public void TrackAdRevenue(AdRevenue adRevenue) => AdRevenues.Enqueue(adRevenue);

    public void TrackPurchaseEvent(string productId, string transactionId, double amount, string currency) =>
        Purchases.Enqueue((productId, transactionId, amount, currency));
}
