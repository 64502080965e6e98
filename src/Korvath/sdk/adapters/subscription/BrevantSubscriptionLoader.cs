/*
 * Registers the subscription adapter with AdapterLoader under ISubscriptionAdapter, the type other
 * code must pass to GetAdapter to find it. The engine calls Load before the first scene loads.
 */
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace BrevantSubscription;

/// <summary>Creates the subscription adapter before the first scene and registers it.</summary>
public sealed class BrevantSubscriptionLoader : Behaviour
{
    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Load()
    {
        BrevantLogger.Log(nameof(BrevantSubscriptionLoader) + " Load");
        BrevantSubscriptionAdapter? adapter = BrevantSubscriptionAdapter.Instance;
        // Without an instance there is nothing to name, and AddAdapter throws on null.
        if (adapter is null)
            return;
        adapter.gameObject.name = "BrevantSubscription";
        AdapterLoader.AddAdapter<ISubscriptionAdapter>(adapter);
    }
}
