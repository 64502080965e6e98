using _Game.Scripts.Scripts_Korvath.RewardedAxe;

namespace _Game.Scripts.Scripts_Korvath.RewardedSystem.RewardedMedKit;

/// <summary>The med kit's references; claiming hides the kit, closes the popup, tells the listeners (the player heals) and stops the watch.</summary>
[Serializable]
public sealed class RewardMedKitContainer : RewardedContainer
{
    public RewardedMedKitController? rewardedMedKitController;
    public RewardedMedKitPopUp? rewardedMedKitPopUp;
    public RewardedAxe.RewardedMedKit? rewardedMedKit;

    public override void ClaimRewarded()
    {
        if (rewardedMedKit)
            rewardedMedKit!.Hide();
        if (rewardedMedKitPopUp)
            rewardedMedKitPopUp!.Close();
        RaiseClaimed();
        if (rewardedMedKitController)
            rewardedMedKitController!.KillLogic();
    }

    public override void ReleaseRewarded() => RaiseReleased();
}
