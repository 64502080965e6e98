/*
 * Moves the special axe's popup, button, controller and pickup together on a claim and on a
 * release, skipping whichever reference is missing. The button opened by a claim counts down and
 * calls ReleaseRewarded at the end if isActive is still set.
 */
namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>The special axe's references; claiming equips the axe for its use time, releasing gives the old weapon back.</summary>
[Serializable]
public sealed class RewardAxeContainer : RewardedContainer
{
    public RewardedAxeController? rewardedAxeController;
    public RewardedAxePopUp? rewardedAxePopUp;
    public RewardedSpecialAxe? rewardedSpecialAxe;
    public RewardedAxeButton? rewardedAxeButton;

    public override void ClaimRewarded()
    {
        if (rewardedAxePopUp)
            rewardedAxePopUp!.Close();
        if (rewardedAxeButton)
            rewardedAxeButton!.Open();
        if (rewardedAxeController)
            rewardedAxeController!.UseRewardedAxe();
        if (rewardedSpecialAxe)
            rewardedSpecialAxe!.Hide();
        // Set before the event, so a listener that reads isActive already sees the claim.
        isActive = true;
        RaiseClaimed();
    }

    public override void ReleaseRewarded()
    {
        if (rewardedAxePopUp)
            rewardedAxePopUp!.Close();
        if (rewardedAxeButton)
            rewardedAxeButton!.Close();
        if (rewardedAxeController)
            rewardedAxeController!.BreakRewardedAxe();
        isActive = false;
        RaiseReleased();
    }
}
