using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Nakama;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace BrevantNakama;

/// <summary>Creates the game-server adapter before the first scene and registers it under <see cref="INakamaAdapter"/>.</summary>
public sealed class BrevantNakamaLoader : Behaviour
{
    /// <summary>The name of the adapter's persistent object.</summary>
    public const string ObjectName = "BrevantNakama";

    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Load()
    {
        BrevantLogger.Log("BrevantNakamaLoader Load");
        LoadAdapter();
    }

    /// <summary>Makes (or finds) the adapter, renames its object and registers it; the first registration of the interface wins.</summary>
    public static void LoadAdapter()
    {
        BrevantNakamaAdapter? adapter = MonoSingleton<BrevantNakamaAdapter>.Instance;
        if (adapter is null)
            return;
        adapter.gameObject.name = ObjectName;
        AdapterLoader.AddAdapter<INakamaAdapter>(adapter);
    }
}
