using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Managers;
using _Game.Scripts.Scripts_Korvath.RewardedCurrencySystem;
using _Game.Scripts.Scripts_Korvath.RewardedSystem;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>The med kit's popup: a full heal for a ticket or an ad.</summary>
public sealed class RewardedMedKitPopUp : RewardedPopUp
{
    public override void SetPassGroup() =>
        passCurrencyGroup = OfferRemote.Config.medKitRemoteSettings.passCurrencyGroup is { } group
            ? new CurrencyGroup(group.currencyType, group.value)
            : new CurrencyGroup(CurrencyTypes.Ticket, 1f);

    public override void GainRewards()
    {
        if (RewardedManager.Instance is { } m && m)
            m.rewardMedKitContainer.ClaimRewarded();
        base.GainRewards();
    }
}
