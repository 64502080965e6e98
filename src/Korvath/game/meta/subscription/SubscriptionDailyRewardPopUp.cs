namespace _Game.Scripts.Scripts_Korvath.IAPShop;

// Stand-in: only what the callers need until the full component lands.
/// <summary>The subscriber's daily reward popup.</summary>
public class SubscriptionDailyRewardPopUp : UIPanel
{
}
