using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath.Managers;

/// <summary>The remote record the ads and offers read: the fetched one, else the shipped defaults (logged once per host).</summary>
public static class OfferRemote
{
    private static KorvathRemoteConfig? _fallback;

    public static KorvathRemoteConfig Config
    {
        get
        {
            if (RemoteManager.Instance is { } remote && remote && remote.KorvathRemoteConfig is { } config)
                return config;
            if (_fallback is null)
            {
                Log.Warning("Offers: no remote configuration; the shipped defaults are used.");
                _fallback = new KorvathRemoteConfig();
            }
            return _fallback;
        }
    }

    [StaticReset]
    public static void Reset() => _fallback = null;
}
