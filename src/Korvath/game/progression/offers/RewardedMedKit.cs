using _Game.Scripts.Scripts_Korvath.RewardedSystem;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>The med kit standing in the world; standing on it opens the med-kit popup, leaving closes it.</summary>
public sealed class RewardedMedKit : WorldRewarded
{
    private static RewardedMedKitPopUp? PopUp => RewardedManager.Instance is { } m && m ? m.rewardMedKitContainer.rewardedMedKitPopUp : null;

    public override void OnZoneInteracted()
    {
        if (PopUp is { } popup && popup)
            popup.Open();
    }

    public override void OnZoneUnInteracted()
    {
        if (PopUp is { } popup && popup)
            popup.Close();
    }
}
