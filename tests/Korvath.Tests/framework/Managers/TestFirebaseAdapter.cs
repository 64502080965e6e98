using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.DataModels;
using Korvath.Engine;
using Korvath.Services.Firebase;

namespace Korvath.Tests.framework.Managers;

/// <summary>
/// A Firebase adapter for tests that logs events through the Firebase stand-in's analytics client, so
/// tests read what left the device from "firebase.jsonl". It dies with its host and frees its slot.
/// </summary>
internal sealed class TestFirebaseAdapter : Behaviour, IFirebaseAdapter
{
    public int Order => 0;

    public bool IsInitialized => true;

    public bool WaitForInitialize => false;

    public bool IsFinishedInitialization { get; set; } = true;

    public string? UserId { get; set; }

    public string? AnalyticsInstanceId { get; set; }

    public event Action<bool, string?>? OnInitialized
    {
        add { }
        remove { }
    }

    public event Action<Tag, float>? OnProgressChanged
    {
        add { }
        remove { }
    }

    public static void Register() => AdapterLoader.AddAdapter<IFirebaseAdapter>(new GameObject("BrevantFirebase").AddComponent<TestFirebaseAdapter>());

    public void Initialize(Action<bool, string?>? onInitialized, Action<Tag, float>? onProgressChanged) => onInitialized?.Invoke(true, null);

    public void UpdateUserProperties()
    {
    }

    public void SetRemoteConfigClass(Type type)
    {
    }

    public T? GetRemoteConfigs<T>()
        where T : class => null;

    public void SendEvent(string eventName, IDictionary<string, object?>? parameters) => FirebaseAnalytics.LogEvent(eventName);
}
