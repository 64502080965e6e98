/*
 * Makes purchases available to the SDK by registering the adapter's single instance under
 * IIAPAdapter, before any scene code can ask for it.
 */
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace BrevantIAP;

/// <summary>Creates the in-app purchase adapter before the first scene and registers it.</summary>
public sealed class BrevantIAPLoader : Behaviour
{
    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Load()
    {
        BrevantLogger.Log(nameof(BrevantIAPLoader) + " Load");
        BrevantIAPAdapter? adapter = BrevantIAPAdapter.Instance;
        // Without an instance nothing is registered and start-up simply goes on.
        if (adapter is null)
            return;
        adapter.gameObject.name = "BrevantIAP";
        AdapterLoader.AddAdapter<IIAPAdapter>(adapter);
    }
}
