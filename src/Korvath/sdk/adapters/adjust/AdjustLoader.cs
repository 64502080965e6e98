using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace BrevantAdjust;

/// <summary>
/// Before the first scene: makes the attribution service's start-up object (once per process, when the build
/// carries it) and makes and registers the attribution adapter.
/// </summary>
public sealed class AdjustLoader : Behaviour
{
    /// <summary>Name of the adapter's persistent object.</summary>
    public const string ObjectName = "BrevantAdjust";

    private const string LogTag = "BrevantAdjust";

    /// <summary>Prefab path of the service's start-up object in the build's resources (tests point it elsewhere).</summary>
    public static string PrefabResourcePath { get; internal set; } = "Adjust";

    private static bool _isPrefabInstantiated;

    [StaticReset]
    private static void ResetStatics()
    {
        PrefabResourcePath = "Adjust";
        _isPrefabInstantiated = false;
    }

    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Load()
    {
        BrevantLogger.Log(nameof(AdjustLoader) + " Load");
        SetupPrefab();
        AdjustAdapter? adapter = AdjustAdapter.Instance;
        if (adapter == null)
            return;
        adapter.gameObject.name = ObjectName;
        AdapterLoader.AddAdapter<IAdjustAdapter>(adapter);
    }

    /// <summary>Forgets that the start-up object was made (a new engine host in tests stands for a new process).</summary>
    internal static void ResetForNewProcess() => _isPrefabInstantiated = false;

    private static void SetupPrefab()
    {
        BrevantLogger.Log("SetupPrefab is called", LogTag);
        GameObject? prefab = Prefabs.Get(PrefabResourcePath);
        if (prefab == null)
        {
            BrevantLogger.LogWarning("Adjust prefab not found at path: " + PrefabResourcePath, LogTag);
            return;
        }
        if (_isPrefabInstantiated)
            return;
        EngineObject.Instantiate(prefab);
        _isPrefabInstantiated = true;
    }
}
