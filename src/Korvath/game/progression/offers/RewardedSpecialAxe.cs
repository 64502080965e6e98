/*
 * Forwards the axe pickup's zone callbacks to the popup in the manager's axe container, with
 * analytics events for showing and stepping on; the rise and sink come from WorldRewarded.
 */
using _Game.Scripts.Scripts_Korvath.RewardedSystem;
using OlvoStudio.Managers;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>The special axe standing in the world; standing on it opens the axe popup.</summary>
public sealed class RewardedSpecialAxe : WorldRewarded
{
    private static RewardAxeContainer? Container => RewardedManager.Instance is { } m && m ? m.rewardAxeContainer : null;

    public override void Show(System.Numerics.Vector3 position)
    {
        // Tested before base.Show, which sets isOpened, so a repeated Show while the axe is up
        // sends no event.
        if (!isOpened)
            AnalyticsManager.Instance?.SendSpecialAxeOfferShowSkipEvent(BasicEventType.Show);
        base.Show(position);
    }

    public override void OnZoneInteracted()
    {
        AnalyticsManager.Instance?.SendSpecialAxeOfferShowSkipEvent(BasicEventType.Click);
        if (Container?.rewardedAxePopUp is { } popup && popup)
            popup.Open();
    }

    public override void OnZoneUnInteracted()
    {
        if (Container?.rewardedAxePopUp is { } popup && popup)
            popup.Close();
    }
}
