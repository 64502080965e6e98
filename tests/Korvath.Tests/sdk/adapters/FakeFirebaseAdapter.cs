/*
 * Stands in for the Firebase adapter: analytics events are queued for the test, and the
 * remote-config object is whatever the test assigned. It counts as initialised from construction
 * and its Initialize invokes no callback.
 */
using System.Collections.Concurrent;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;

namespace Korvath.Tests.Sdk.Adapters;

/// <summary>A Firebase adapter that records analytics events and hands out a chosen remote-config record.</summary>
internal sealed class FakeFirebaseAdapter : IFirebaseAdapter
{
    public ConcurrentQueue<(string Name, IDictionary<string, object?>? Parameters)> Events { get; } = new();

    public object? RemoteConfig { get; set; }

    public int Order => 0;

    public bool IsInitialized { get; set; } = true;

    public bool WaitForInitialize => true;

    public bool IsFinishedInitialization { get; set; } = true;

    public string? UserId { get; set; }

    public string? AnalyticsInstanceId { get; set; } = "instance-1";

    public event Action<bool, string?>? OnInitialized { add { } remove { } }

    public event Action<Tag, float>? OnProgressChanged { add { } remove { } }

    public void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged)
    {
    }

    public void UpdateUserProperties()
    {
    }

    public void SetRemoteConfigClass(Type type)
    {
    }

    /// <summary>
    /// Gives null when no record was set or when the record is not a T, so a wrong type looks the
    /// same as a missing config.
    /// </summary>
    public T? GetRemoteConfigs<T>()
        where T : class => RemoteConfig as T;

    /// <summary>
    /// The parameters are copied, so a caller that reuses its dictionary cannot alter a recorded
    /// event; null stays null.
    /// </summary>
    public void SendEvent(string eventName, IDictionary<string, object?>? parameters) =>
        Events.Enqueue((eventName, parameters is null ? null : new Dictionary<string, object?>(parameters)));
}
