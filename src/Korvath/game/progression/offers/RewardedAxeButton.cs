using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>The countdown of the special axe in use; when it ends the axe is given back.</summary>
public sealed class RewardedAxeButton : RewardedButton
{
    public override int GetTimerDuration() => OfferRemote.Config.specialAxeRemoteSettings.useDuration;

    public override void OnCountDownFinished()
    {
        base.OnCountDownFinished();
        if (RewardedManager.Instance is { } m && m && m.rewardAxeContainer.isActive)
            m.rewardAxeContainer.ReleaseRewarded();
    }
}
