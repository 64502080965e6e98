using _Game.Scripts.Scripts_Korvath.Managers;
using OlvoStudio.Utilities;

namespace _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;

// Stand-in: only what the callers need until the full component lands.
/// <summary>The rewarded currency offer: what one offer of a currency is worth now.</summary>
public sealed class RewardedCurrencyController : Singleton<RewardedCurrencyController>
{
    public float GetCurrentValue(CurrencyTypes type)
    {
        var config = RemoteManager.Instance?.KorvathRemoteConfig ?? new KorvathRemoteConfig();
        return config.rewardedRemoteCurrencySettings.rewards is { } rewards && rewards.TryGetValue(type, out var data) ? data.baseValue : 0f;
    }
}
