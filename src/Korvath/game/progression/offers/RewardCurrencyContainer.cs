using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>The currency offer's references. Its reward is the currency itself, so the container only marks and tells.</summary>
[Serializable]
public sealed class RewardCurrencyContainer : RewardedContainer
{
    public RewardedCurrencyController? rewardedCurrencyController;
    public RewardedCurrencyPopUp? rewardedCurrencyPopUp;
    public RewardedCurrencyButtonController? rewardedCurrencyButtons;

    public override void ClaimRewarded()
    {
        isActive = true;
        RaiseClaimed();
    }

    public override void ReleaseRewarded()
    {
        isActive = false;
        RaiseReleased();
    }
}
