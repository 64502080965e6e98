using _Game.Scripts.Scripts_Korvath.RewardedSystem;

namespace _Game.Scripts.Scripts_Korvath.RewardedAxe;

/// <summary>The special axe standing in the world; standing on it opens the axe popup.</summary>
public sealed class RewardedSpecialAxe : WorldRewarded
{
    private static RewardAxeContainer? Container => RewardedManager.Instance is { } m && m ? m.rewardAxeContainer : null;

    public override void OnZoneInteracted()
    {
        if (Container?.rewardedAxePopUp is { } popup && popup)
            popup.Open();
    }

    public override void OnZoneUnInteracted()
    {
        if (Container?.rewardedAxePopUp is { } popup && popup)
            popup.Close();
    }
}
