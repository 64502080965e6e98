using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;
using Korvath.Engine.Json;
using Newtonsoft.Json;

namespace BrevantFirebase;

/// <summary>
/// Makes and registers the Firebase adapter before the first scene loads, and installs the process-wide
/// defaults of the JSON serializer that remote configuration and the game's JSON are read with.
/// </summary>
public sealed class FirebaseLoader : Behaviour
{
    /// <summary>Name of the adapter's persistent object.</summary>
    public const string ObjectName = "BrevantFirebase";

    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Load()
    {
        BrevantLogger.Log(nameof(FirebaseLoader) + " Load");
        LoadAdapter();
    }

    public static void LoadAdapter()
    {
        JsonConvert.DefaultSettings = CreateDefaultJsonSettings;
        FirebaseAdapter? adapter = FirebaseAdapter.Instance;
        if (adapter == null)
            return;
        adapter.gameObject.name = ObjectName;
        AdapterLoader.AddAdapter<IFirebaseAdapter>(adapter);
    }

    /// <summary>
    /// A fresh settings object for every use of the serializer without settings of its own (so no caller can
    /// change another's): ISO dates in local time, unknown members ignored, members without value left out,
    /// snake_case names for members without an explicit key, table keys as they are.
    /// </summary>
    public static JsonSerializerSettings CreateDefaultJsonSettings() => new()
    {
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
        DateTimeZoneHandling = DateTimeZoneHandling.Local,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
        // The resolver only caches member contracts; sharing it keeps the reflection cost to once per type.
        ContractResolver = SnakeCaseContractResolver.Instance,
    };
}
