/*
 * Load takes the adapter from its Instance property, names its engine object and hands it to
 * AdapterLoader under the interface type.
 */
using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace BrevantApplovinMax;

/// <summary>Creates the ad-mediation adapter before the first scene and registers it.</summary>
public sealed class ApplovinMaxLoader : Behaviour
{
    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Load()
    {
        BrevantLogger.Log(nameof(ApplovinMaxLoader) + " Load");
        ApplovinMaxAdapter? adapter = ApplovinMaxAdapter.Instance;
        // Without an instance, nothing is named or registered, though the Load line has already
        // been logged.
        if (adapter is null)
            return;
        adapter.gameObject.name = "BrevantApplovinMax";
        AdapterLoader.AddAdapter<IApplovinMaxAdapter>(adapter);
    }
}
