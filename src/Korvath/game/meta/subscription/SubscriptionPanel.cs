namespace _Game.Scripts.Scripts_Korvath.IAPShop;

// Stand-in: only what the callers need until the full component lands.
/// <summary>The subscription store screen; opened on a paywall placement.</summary>
public class SubscriptionPanel : UIPanel
{
    public string? placementId;

    public void OpenWithPlacementId(string id)
    {
        placementId = id;
        Open();
    }
}
