using BrevantSDK.Core.Adapters;
using BrevantSDK.Core.Adapters.Interfaces;
using BrevantSDK.Core.Utilities;
using Korvath.Engine;

namespace BrevantFacebook;

/// <summary>Makes and registers the social platform's adapter before the first scene loads.</summary>
public sealed class FacebookLoader : Behaviour
{
    /// <summary>Name of the adapter's persistent object.</summary>
    public const string ObjectName = "BrevantFacebook";

    [RuntimeInitialize(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Load()
    {
        BrevantLogger.Log(nameof(FacebookLoader) + " Load");
        FacebookAdapter? adapter = FacebookAdapter.Instance;
        if (adapter == null)
            return;
        adapter.gameObject.name = ObjectName;
        AdapterLoader.AddAdapter<IFacebookAdapter>(adapter);
    }
}
