using _Game.Scripts.Scripts_Korvath.Managers;

namespace _Game.Scripts.Scripts_Korvath.IAPShop;

/// <summary>The remote configuration the shop reads, or the shipped defaults when there is none.</summary>
internal static class ShopRemote
{
    private static KorvathRemoteConfig? _defaults;

    public static KorvathRemoteConfig Config => RemoteManager.Instance?.KorvathRemoteConfig ?? (_defaults ??= new KorvathRemoteConfig());

    public static IAPRemoteSettings Iap => Config.iapRemoteSettings;
}
