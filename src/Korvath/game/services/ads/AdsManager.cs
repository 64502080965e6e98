using BrevantSDK.Core;
using Korvath.Engine;
using Korvath.Engine.Persistence;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath;

// Stand-in: only what the callers need until the full component lands.
/// <summary>The game's advertisement pacing.</summary>
public static class AdsManager
{
    /// <summary>The player has respawned at least once since installation.</summary>
    public static bool isPlayerEverReSpawned => Preferences.HasKey(PlayerPrefKeys.IsPlayerRespawned);

    /// <summary>True when the user earned the reward.</summary>
    public static void ShowRewardedAd(Action<bool> onComplete)
    {
        if (Brevant.ApplovinMaxAdapter is { IsInitialized: true } ads)
            ads.ShowRewardedAd(onComplete);
        else
            onComplete(false);
    }

    public static void HideBannerAd() => Brevant.ApplovinMaxAdapter?.HideBannerAd();

    public static void ShowBannerAd() => Brevant.ApplovinMaxAdapter?.ShowBannerAd();
}
