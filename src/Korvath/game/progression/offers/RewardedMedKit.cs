/*
 * Links the pickup's zone callbacks to the popup held by the manager's med-kit container and
 * reports showing and stepping on to analytics; without a manager or popup, only the events are
 * sent.
 */
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>The med kit standing in the world; standing on it opens the med-kit popup, leaving closes it.</summary>
public sealed class RewardedMedKit : WorldRewarded
{
    private static RewardedMedKitPopUp? PopUp => RewardedManager.Instance is { } m && m ? m.rewardMedKitContainer.rewardedMedKitPopUp : null;

    public override void Show(System.Numerics.Vector3 position)
    {
        if (!isOpened)
            AnalyticsManager.Instance?.SendMedKitOfferShowSkipEvent(BasicEventType.Show);
        base.Show(position);
    }

    public override void OnZoneInteracted()
    {
        AnalyticsManager.Instance?.SendMedKitOfferShowSkipEvent(BasicEventType.Click);
        if (PopUp is { } popup && popup)
            popup.Open();
    }

    public override void OnZoneUnInteracted()
    {
        // Goes straight to Close, so walking off sends no Skip event, unlike the popup's close
        // button.
        if (PopUp is { } popup && popup)
            popup.Close();
    }
}
