using BrevantSDK.Core;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
public static class AdsManager
{
    /// <summary>The player has respawned at least once since installation.</summary>
    public static bool isPlayerEverReSpawned => Preferences.HasKey(PlayerPrefKeys.IsPlayerRespawned);

    /// <summary>Rewarded advertisements report success without showing.</summary>
    public static bool byPassRewarded;

    /// <summary>Interstitials asked for since start (for the developer and the tests).</summary>
    public static int InterstitialRequests { get; private set; }

    /// <summary>Times the interstitial frequency timer was restarted.</summary>
    public static int InterFreqResets { get; private set; }

    public static void ShowRewardedAd(Action<bool> callback)
    {
        if (byPassRewarded)
        {
            callback(true);
            return;
        }
        if (Brevant.ApplovinMaxAdapter is { IsRewardedAdReady: true } ads)
        {
            ads.ShowRewardedAd(callback);
            return;
        }
        Log.Info("Ads: Ad is not ready!");
        callback(false);
    }

    public static void ShowInterstitialAd(Action<bool> callback)
    {
        InterstitialRequests++;
        if (Brevant.ApplovinMaxAdapter is { IsInterstitialAdReady: true } ads)
        {
            ads.ShowInterstitialAd(callback);
            return;
        }
        callback(false);
    }

    public static void ResetInterFreq() => InterFreqResets++;

    /// <summary>The zone named by the remote first-interstitial condition completed.</summary>
    public static void FirstInterConditionPassed()
    {
    }
}
