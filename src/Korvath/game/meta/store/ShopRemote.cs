using _Game.Scripts.Scripts_Korvath.Managers;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>The remote configuration the shop reads, or the shipped defaults when there is none.</summary>
internal static class ShopRemote
{
    private static KorvathRemoteConfig? _defaults;

    [StaticReset]
    private static void ResetStatics()
    {
        _defaults = null;
    }

    public static KorvathRemoteConfig Config => RemoteManager.Instance?.KorvathRemoteConfig ?? (_defaults ??= new KorvathRemoteConfig());

    public static IAPRemoteSettings Iap => Config.iapRemoteSettings;
}
